/*
 * Times the crowd battle in a real window and prints one Markdown table row per crowd size. Run
 * reads the arguments and calls Measure for each size; Measure starts a host, plays the battle for
 * the given seconds with logic and drawing on separate stopwatches, then stops stepping the world.
 * That still frame is drawn repeatedly, first by the host's renderer and then by BareLoop, which
 * copies the shapes and camera matrices when constructed. The world must not be stepped between
 * those two timings, or they would no longer draw the same scene.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Desktop;
using Desktop.Rendering;
using Engine.Content;
using Engine.Loop;
using Engine.Rendering;
using Raylib_cs;

namespace Bench;

/// <summary>
/// The window's side: frames per second of the crowd battle drawn by the game's renderer (no frame cap),
/// then one frozen frame drawn again and again by the renderer and by a bare Raylib loop that draws the
/// same meshes with the same shader and matrices, for the renderer's own cost.
/// Usage (under a display, e.g. xvfb-run): window [enemies...] [--seconds S] [--no-msaa]
/// </summary>
public static class WindowBench
{
    private const int FrozenFrames = 240;

    public static int Run(string[] args)
    {
        var sizes = new List<int>();
        var seconds = 10f;
        var msaa = true;
        for (var i = 0; i < args.Length; i++)
        {
            // The ++i consumes the following argument as the value, so "50 --seconds 5 200" gives
            // the sizes 50 and 200 and 5 seconds.
            if (args[i] == "--seconds") seconds = float.Parse(args[++i], CultureInfo.InvariantCulture);
            else if (args[i] == "--no-msaa") msaa = false;
            else sizes.Add(int.Parse(args[i], CultureInfo.InvariantCulture));
        }
        if (sizes.Count == 0) sizes.AddRange(new[] { 10, 100 });
        Console.WriteLine($"Window 1280x720, MSAA {(msaa ? "on" : "off")}, {seconds:0} s per crowd");
        Console.WriteLine("| Live enemies | Shapes drawn | fps | Logic ms | Draw ms | Frozen frame: renderer ms | bare loop ms | ratio |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var size in sizes)
        {
            var line = Measure(size, seconds, msaa);
            // Null means no window opened, so the remaining sizes are not tried and the exit code
            // is 1.
            if (line == null) return 1;
            Console.WriteLine(line);
        }
        return 0;
    }

    private static string? Measure(int size, float seconds, bool msaa)
    {
        // The new GUID gives each measurement its own empty data directory, so nothing saved by
        // one crowd size is found by the next.
        var data = Path.Combine(Path.GetTempPath(), "swipehero-window-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        using var host = new DesktopHost(new WorldOptions
        {
            Seed = 1,
            DataDirectory = data,
            ContentDirectory = ContentPaths.FindContentDirectory(),
            LogFile = false,
            TypeAssemblies = new[] { typeof(Game.App.Core).Assembly },
        });
        if (!host.OpenWindow(false, msaa))
        {
            Console.Error.WriteLine("no window could be opened (run under a display, e.g. xvfb-run)");
            return null;
        }
        var world = host.World;
        // Declared after the host, so it is disposed before it, while the world still runs.
        using var crowd = new CrowdBattle(size, world, () => world.Step(BenchWorld.FrameTime));
        // Opening the window sets a frame-rate cap, so this has to come afterwards; otherwise the
        // wait inside EndDrawing would count as draw time.
        Raylib.SetTargetFPS(0);
        var renderer = host.Renderer;
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

        // The scripted battle, drawn.
        var logic = new Stopwatch();
        // Start after Stop resumes a Stopwatch, so logic and draw each add up over the whole
        // battle and are divided by the frame count at the end.
        var draw = new Stopwatch();
        var wall = Stopwatch.StartNew();
        long frames = 0;
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            logic.Start();
            crowd.Frame();
            logic.Stop();
            draw.Start();
            renderer.Draw(window, null);
            draw.Stop();
            frames++;
        }
        var fps = frames / wall.Elapsed.TotalSeconds;

        // One frame, frozen: the renderer against the bare loop.
        var frozen = Stopwatch.StartNew();
        for (var i = 0; i < FrozenFrames; i++) renderer.Draw(window, null);
        var rendererMs = frozen.Elapsed.TotalMilliseconds / FrozenFrames;
        var bare = new BareLoop(world, renderer.Camera);
        var shapes = bare.Count;
        // One untimed draw, so first-use costs stay out of the average; the renderer had its own
        // warm-up during the battle.
        bare.Draw();
        frozen.Restart();
        for (var i = 0; i < FrozenFrames; i++) bare.Draw();
        var bareMs = frozen.Elapsed.TotalMilliseconds / FrozenFrames;
        // Released here because its GPU resources need the window's graphics context, which the
        // host closes on return.
        bare.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }

        // Invariant formatting keeps a dot as the decimal sign. In the last column, 3 ms against 2
        // ms prints as 1.50x: the renderer takes half as long again as the bare loop.
        string F(double v, string f = "0.00") => v.ToString(f, CultureInfo.InvariantCulture);
        return $"| {size} | {shapes} | {F(fps, "0.0")} | {F(logic.Elapsed.TotalMilliseconds / frames)} | {F(draw.Elapsed.TotalMilliseconds / frames)} | " +
               $"{F(rendererMs)} | {F(bareMs)} | {F(rendererMs / bareMs)}x |";
    }

    /// <summary>The frame's shapes copied once: mesh, colour and final matrix; drawn with nothing else around them.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly ShapeMeshes _meshes = new();
        private readonly ShapeShader _shader = new();
        private readonly List<(Mesh Mesh, Raylib_cs.Color Color, bool Unlit, Matrix4x4 Model)> _draws = new();
        private readonly Matrix4x4 _view;
        private readonly Matrix4x4 _projection;
        private readonly Raylib_cs.Color _background;

        public BareLoop(World world, CameraRig rig)
        {
            var cam = rig.Camera!;
            _view = rig.View;
            _projection = rig.Projection;
            _background = Rl(cam.Background);
            _shader.SetLight(cam.LightDirection, Channels(cam.LightColor), Channels(cam.Ambient));
            foreach (var s in world.FindComponents<ShapeVisual>())
            {
                // Disabled, fully transparent and meshless shapes are left out, so Count covers
                // only what is drawn.
                if (!s.Enabled || s.Color.A == 0 || !_meshes.TryGet(s.Shape, s.Size, out var mesh, out var toSize)) continue;
                // System.Numerics applies the leftmost matrix first: size, then offset, then the
                // transform. The offset is therefore in local space, and under a transform scaled
                // by 2 an offset of 1 moves the shape 2 units.
                var model = toSize * Matrix4x4.CreateTranslation(s.Offset) * s.Transform.LocalToWorld;
                // Raylib expects the translation in the last column, System.Numerics keeps it in
                // the last row, hence the transpose here and for the view and projection in Draw.
                _draws.Add((mesh, Rl(s.Color), s.Unlit, Matrix4x4.Transpose(model)));
            }
        }

        public int Count => _draws.Count;

        private static Raylib_cs.Color Rl(Engine.Color c) => new(c.R, c.G, c.B, c.A);
        /// <summary>
        /// Maps bytes to the 0 to 1 range, so 255 becomes 1 and 51 becomes 0.2; alpha is dropped.
        /// </summary>
        private static Vector3 Channels(Engine.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

        public void Draw()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_background);
            // This camera only serves to enter 3D mode: the matrices it produces are replaced by
            // the next two calls, which must therefore follow it.
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
            Rlgl.SetCullFace(0);
            for (var i = 0; i < _draws.Count; i++)
            {
                var d = _draws[i];
                // All shapes share one material, so colour and lighting mode must be set before
                // each DrawMesh.
                _shader.Prepare(d.Color, d.Unlit);
                Raylib.DrawMesh(d.Mesh, _shader.Material, d.Model);
            }
            // Culling is graphics state that outlasts the frame, so raylib's default is restored
            // once the shapes are drawn.
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        public void Dispose()
        {
            _shader.Dispose();
            _meshes.Dispose();
        }
    }
}
