using System.Numerics;
using Engine.Rendering;

namespace Desktop.Rendering;

/// <summary>The shipped faces (content/fonts); the regular one draws and measures the interface's text.</summary>
public sealed class FontSet : ITextMeasure, IDisposable
{
    public const string RegularFile = Game.App.Startup.GameContent.RegularFont;
    public const string BoldFile = Game.App.Startup.GameContent.BoldFont;

    public FontSet(string contentDirectory) : this(Atlases.Make(contentDirectory))
    {
    }

    /// <summary>The faces of atlases already being made (<see cref="Atlases.MakeInBackground"/>); waits for them.</summary>
    public FontSet(Atlases atlases)
    {
        // The worker's own error (a missing or broken face), not one wrapped by the task.
        Regular = new FontFace(atlases.Regular.GetAwaiter().GetResult());
        Bold = new FontFace(atlases.Bold.GetAwaiter().GetResult());
    }

    public FontFace Regular { get; }
    public FontFace Bold { get; }

    /// <summary>
    /// Uses the same advances as FontFace.DrawLine, so measured and drawn widths agree for regular
    /// text.
    /// </summary>
    public Vector2 Measure(string text, float fontSize) => Regular.Measure(text, fontSize);

    public void Dispose()
    {
        Regular.Dispose();
        Bold.Dispose();
    }

    /// <summary>The two faces' atlases, made now or on worker threads.</summary>
    public sealed record Atlases(Task<FontAtlas> Regular, Task<FontAtlas> Bold)
    {
        public static Atlases Make(string contentDirectory) =>
            new(Task.FromResult(FontAtlas.Make(PathOf(contentDirectory, RegularFile))), Task.FromResult(FontAtlas.Make(PathOf(contentDirectory, BoldFile))));

        /// <summary>Starts both on worker threads: they need no window, so they are made while it opens.</summary>
        public static Atlases MakeInBackground(string contentDirectory) =>
            new(Task.Run(() => FontAtlas.Make(PathOf(contentDirectory, RegularFile))), Task.Run(() => FontAtlas.Make(PathOf(contentDirectory, BoldFile))));

        private static string PathOf(string contentDirectory, string file) => Path.Combine(contentDirectory, "fonts", file);
    }
}
