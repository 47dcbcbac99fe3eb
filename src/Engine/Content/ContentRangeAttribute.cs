using System.Globalization;

namespace Engine.Content;

/// <summary>
/// Marks a number field content may only set from <see cref="Min"/> to <see cref="Max"/>: the loader refuses any other
/// value (and NaN) when the file is read, naming the file and the field, so a value the game cannot use never reaches it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;

    /// <summary>What is wrong with <paramref name="value"/>, or null when it is in range.</summary>
    internal string? Problem(object? value)
    {
        var v = Convert.ToDouble(value, CultureInfo.InvariantCulture);
        return v >= Min && v <= Max ? null
            : string.Create(CultureInfo.InvariantCulture, $"{v} must be a number from {Min} to {Max}");
    }
}
