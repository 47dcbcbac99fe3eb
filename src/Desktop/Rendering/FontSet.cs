using System.Numerics;
using Engine.Rendering;

namespace Desktop.Rendering;

/// <summary>The shipped faces (content/fonts); the regular one draws and measures the interface's text.</summary>
public sealed class FontSet : ITextMeasure, IDisposable
{
    public const string RegularFile = Game.App.Startup.GameContent.RegularFont;
    public const string BoldFile = Game.App.Startup.GameContent.BoldFont;

    public FontSet(string contentDirectory)
    {
        var dir = Path.Combine(contentDirectory, "fonts");
        Regular = new FontFace(Path.Combine(dir, RegularFile));
        Bold = new FontFace(Path.Combine(dir, BoldFile));
    }

    public FontFace Regular { get; }
    public FontFace Bold { get; }

    public Vector2 Measure(string text, float fontSize) => Regular.Measure(text, fontSize);

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }
}
