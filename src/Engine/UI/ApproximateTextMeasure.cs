using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Text size without a font: every character half the font size wide, lines one font size high.</summary>
public sealed class ApproximateTextMeasure : ITextMeasure
{
    public const float CharacterWidth = 0.5f;

    public Vector2 Measure(string text, float fontSize)
    {
        int lines = 1, longest = 0, current = 0;
        foreach (var ch in text)
        {
            if (ch == '\n')
            {
                lines++;
                current = 0;
                continue;
            }
            current++;
            if (current > longest) longest = current;
        }
        return new Vector2(longest * fontSize * CharacterWidth, lines * fontSize);
    }
}
