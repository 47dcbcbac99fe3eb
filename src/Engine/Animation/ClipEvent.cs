namespace Engine.Animation;

public enum ClipEventArgument { None, String, Float, Int }

/// <summary>A marked moment of a clip that calls a named method on the animator's object's components.</summary>
public sealed class ClipEvent
{
    internal ClipEvent(float time, string function, ClipEventArgument argument, string? stringValue, float floatValue, int intValue)
    {
        Time = time;
        Function = function;
        Argument = argument;
        StringValue = stringValue;
        FloatValue = floatValue;
        IntValue = intValue;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }
    public string Function { get; }
    public ClipEventArgument Argument { get; }
    public string? StringValue { get; }
    public float FloatValue { get; }
    public int IntValue { get; }

    public override string ToString() => $"{Function} at {Time}s";
}
