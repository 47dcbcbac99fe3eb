namespace Engine;

/// <summary>Something that happens, with handlers added by <c>+=</c> and taken out by <c>-=</c> (see <see cref="Handlers{TDelegate}"/>).</summary>
public sealed class Signal : Handlers<Action>
{
    private static readonly Action<Action, int> Call = static (h, _) => h();

    public void Invoke() => Raise(0, Call);

    public static Signal operator +(Signal signal, Action? handler)
    {
        signal.Add(handler);
        return signal;
    }

    public static Signal operator -(Signal signal, Action? handler)
    {
        signal.Remove(handler);
        return signal;
    }
}
