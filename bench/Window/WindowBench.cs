/*
 * Opens the game's window for each crowd size and measures drawing in two stages. First the battle
 * is stepped and drawn for a set time, with logic and drawing on separate stopwatches. Then the
 * battle stops, and the renderer and BareLoop, which holds a copy of the visible shapes, draw that
 * same state in alternation. Sorted times and per-pair ratios give the medians and quartiles of
 * the table row. On request the copied shapes are also grouped and drawn with instancing, which
 * prints extra lines ahead of the row.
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
using TestSupport;

namespace Bench.Window;

/// <summary>
/// The window's side: frames per second of the crowd battle drawn by the game's renderer (no frame cap),
/// then one frozen frame drawn again and again by the renderer and by a bare Raylib loop that draws the
/// same meshes with the same shader and matrices, for the renderer's own cost.
/// The two draw one frame each in turn, frame by frame, so a shared machine's load falls on both alike.
/// Runs under a display (e.g. xvfb-run).
/// </summary>
public static class WindowBench
{
    /// <summary>
    /// Also fixes where the sorted arrays are read: 240 pairs put the median at index 120 and the
    /// quartiles at 60 and 180.
    /// </summary>
    private const int FrozenFrames = 240;
    /// <summary>
    /// Set once by Run and read by Measure.
    /// </summary>
    private static bool Instanced;

    /// <summary>
    /// Returns 1 at the first size whose window can't be opened, leaving the remaining sizes
    /// unmeasured, otherwise 0. seconds must be above 0, because the averages divide by the number
    /// of frames drawn. A null scale lets the renderer's scale change during the battle.
    /// </summary>
    public static int Run(IReadOnlyList<int> enemies, float seconds, bool msaa, bool instanced, float? scale = null)
    {
        var sizes = new List<int>(enemies);
        Instanced = instanced;
        if (sizes.Count == 0) sizes.AddRange(new[] { 10, 100 });
        Console.WriteLine($"Window 1280x720, MSAA {(msaa ? "asked for (off by itself on software GL)" : "off")}, render scale {(scale?.ToString("0.00", CultureInfo.InvariantCulture) ?? "as the game sets it")}, {seconds:0} s per crowd");
        Console.WriteLine("| Live enemies | Shapes drawn | fps | Logic ms | Draw ms | Render scale at the end | Frozen frame: renderer ms (median) | bare loop ms (median) | ratio of medians | ratio, middle half of frame pairs |");
        Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|");
        foreach (var size in sizes)
        {
            var line = Measure(size, seconds, msaa, scale);
            if (line == null) return 1;
            Console.WriteLine(line);
        }
        return 0;
    }

    /// <summary>
    /// Measures one crowd in a window and world of its own and returns its table row, or null when
    /// no window opened.
    /// </summary>
    private static string? Measure(int size, float seconds, bool msaa, float? scale)
    {
        var data = Path.Combine(Path.GetTempPath(), "swipehero-window-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        using var host = new DesktopHost(new WorldOptions
        {
            Seed = 1,
            DataDirectory = data,
            ContentDirectory = ContentPaths.FindContentDirectory(),
            LogFile = false,
            TypeAssemblies = new[] { typeof(Game.App.Startup.Core).Assembly },
        });
        if (!host.OpenWindow(false, msaa))
        {
            Console.Error.WriteLine("no window could be opened (run under a display, e.g. xvfb-run)");
            return null;
        }
        var world = host.World;
        // The step advances only the world and draws nothing, which is what lets logic and drawing
        // be timed apart. The constructor plays the default 20 s warm-up undrawn. Declared after
        // the host, the crowd is disposed before it.
        using var crowd = new CrowdBattle(size, world, () => world.Step(BenchWorld.FrameTime));
        Raylib.SetTargetFPS(0);
        var renderer = host.Renderer;
        var window = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        // Fixed when asked for; otherwise lowered as the game's window lowers it when frames run long.
        var scaler = new RenderScaler(world.Content.LoadAsset<RenderScaleSettings>("RenderScale"), scale);
        renderer.RenderScale = scaler.Scale;

        // The scripted battle, drawn.
        var logic = new Stopwatch();
        var draw = new Stopwatch();
        var wall = Stopwatch.StartNew();
        long frames = 0;
        var lastStart = 0.0;
        while (wall.Elapsed.TotalSeconds < seconds)
        {
            var start = wall.Elapsed.TotalSeconds;
            // The scaler sees the whole length of the previous frame, logic and drawing together.
            // The first second is kept from it, but lastStart still moves on, so the first length
            // it gets is one frame and not the whole second.
            if (start >= 1.0 && scaler.AfterFrame(start - lastStart)) renderer.RenderScale = scaler.Scale;
            lastStart = start;
            logic.Start();
            crowd.Frame();
            logic.Stop();
            draw.Start();
            renderer.Draw(window, null);
            draw.Stop();
            frames++;
        }
        var fps = frames / wall.Elapsed.TotalSeconds;

        // Kept for the table before the frozen comparison overwrites it with full resolution.
        var endScale = renderer.RenderScale;

        // One frame, frozen: the renderer against the bare loop at full resolution, one frame each in turn.
        renderer.RenderScale = 1f;
        // An untimed frame at the new scale, so the cost of the change doesn't land in the first
        // timed one. The crowd is not stepped from here on, so both sides draw the same state.
        renderer.Draw(window, null);
        var bare = new BareLoop(world, renderer.Camera);
        var shapes = bare.Count;
        // Untimed as well, so the bare loop's first draw stays out of its times.
        bare.Draw();
        var frozen = new Stopwatch();
        var rendererTimes = new double[FrozenFrames];
        var bareTimes = new double[FrozenFrames];
        var ratios = new double[FrozenFrames];
        for (var i = 0; i < FrozenFrames; i++)
        {
            // Which goes first swaps each pair, so neither always follows the other's flush.
            for (var k = 0; k < 2; k++)
            {
                // Pair 0 runs renderer then bare loop, pair 1 bare loop then renderer, and so on.
                var rendererTurn = (i + k) % 2 == 0;
                frozen.Restart();
                if (rendererTurn) renderer.Draw(window, null);
                else bare.Draw();
                // Flushes whatever is still batched before the clock is read, so that work is
                // charged to the side that queued it.
                Rlgl.DrawRenderBatchActive();
                if (rendererTurn) rendererTimes[i] = frozen.Elapsed.TotalMilliseconds;
                else bareTimes[i] = frozen.Elapsed.TotalMilliseconds;
            }
            // Taken before the sorts below, which break the link between the two times of a pair.
            ratios[i] = rendererTimes[i] / bareTimes[i];
        }
        Array.Sort(rendererTimes);
        Array.Sort(bareTimes);
        Array.Sort(ratios);
        var rendererMs = rendererTimes[FrozenFrames / 2];
        var bareMs = bareTimes[FrozenFrames / 2];
        var groups = 0;
        double instancedMs = 0;
        if (Instanced)
        {
            groups = bare.Group();
            // One untimed draw first. Unlike the medians above, the instanced figure is a plain
            // mean over all the frames.
            bare.DrawInstanced();
            frozen.Restart();
            for (var i = 0; i < FrozenFrames; i++) bare.DrawInstanced();
            instancedMs = frozen.Elapsed.TotalMilliseconds / FrozenFrames;
            Console.WriteLine($"instanced bare loop: {groups} groups, {instancedMs:0.00} ms; triangles {bare.Triangles}");
            Console.WriteLine(bare.ByMesh());
        }
        bare.Dispose();
        try { Directory.Delete(data, true); } catch (IOException) { }

        string F(double v, string f = "0.00") => v.ToString(f, CultureInfo.InvariantCulture);
        // The ratio of medians and the quartiles of the pair ratios are separate figures: a load
        // spike hitting both halves of a pair inflates both times but barely moves their ratio.
        return $"| {size} | {shapes} | {F(fps, "0.0")} | {F(logic.Elapsed.TotalMilliseconds / frames)} | {F(draw.Elapsed.TotalMilliseconds / frames)} | " +
               $"{F(endScale)} | {F(rendererMs)} | {F(bareMs)} | {F(rendererMs / bareMs)}x | {F(ratios[FrozenFrames / 4])}–{F(ratios[FrozenFrames * 3 / 4])}x |";
    }

    /// <summary>The frame's shapes copied once: mesh, colour and final matrix; drawn with nothing else around them.</summary>
    private sealed class BareLoop : IDisposable
    {
        /// <summary>
        /// The meshes in _draws come from here, so they can be drawn only until Dispose.
        /// </summary>
        private readonly ShapeMeshes _meshes = new();
        private readonly ShapeShader _shader = new(ShapeShading.Single);
        /// <summary>
        /// Model is stored already transposed, ready for Raylib.
        /// </summary>
        private readonly List<(Mesh Mesh, Raylib_cs.Color Color, bool Unlit, Matrix4x4 Model)> _draws = new();
        private readonly Matrix4x4 _view;
        private readonly Matrix4x4 _projection;
        private readonly Raylib_cs.Color _background;

        /// <summary>
        /// Reads the camera and the shapes once; later movement in the world does not reach this
        /// copy. The rig must already have a camera.
        /// </summary>
        public BareLoop(World world, CameraRig rig)
        {
            var cam = rig.Camera!;
            _view = rig.View;
            _projection = rig.Projection;
            _background = Rl(cam.Background);
            _shader.SetScene(cam);
            foreach (var s in world.FindComponents<ShapeVisual>())
            {
                // Round shapes are looked up by their width on screen, taken from the X size and X
                // scale; the other kinds pass the largest float instead.
                var pixels = s.Shape is ShapeKind.Sphere or ShapeKind.Cylinder or ShapeKind.Cone ? rig.PixelsAcross(s.Transform.Position, s.Size.X * s.Transform.LossyScale.X) : float.MaxValue;
                // Disabled shapes, fully transparent ones and those without a mesh are left out,
                // so Count is the number of shapes really drawn.
                if (!s.Enabled || s.Color.A == 0 || !_meshes.TryGet(s.Shape, s.Size, pixels, out var mesh, out var toSize)) continue;
                // System.Numerics multiplies row vectors, so this reads left to right: size the
                // mesh, shift it in the object's own space, then place it in the world. An offset
                // of 1 on an object scaled by 2 therefore ends up 2 units away. Raylib expects the
                // transposed layout, hence the Transpose below.
                var model = toSize * Matrix4x4.CreateTranslation(s.Offset) * s.Transform.LocalToWorld;
                _draws.Add((mesh, Rl(s.Color), s.Unlit, Matrix4x4.Transpose(model)));
            }
        }

        public int Count => _draws.Count;
        public long Triangles => _draws.Sum(d => (long)d.Mesh.TriangleCount);
        /// <summary>
        /// Groups by triangle count, not by mesh, so different meshes with equal counts merge. The
        /// heaviest total comes first: 50 draws of 100 triangles (5000) precede 2 draws of 2000
        /// (4000).
        /// </summary>
        public string ByMesh() => string.Join(", ", _draws.GroupBy(d => d.Mesh.TriangleCount).OrderByDescending(g => g.Key * g.Count()).Select(g => $"{g.Key} tris x{g.Count()}"));

        private static Raylib_cs.Color Rl(Engine.Color c) => new(c.R, c.G, c.B, c.A);

        public void Draw()
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_background);
            // This camera only serves to enter 3D mode. Its matrices are replaced by the copied
            // ones right after, so those two calls must stay below this one.
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
            // 0 culls front faces and 1 back faces. The setting outlasts the frame, so it is put
            // back to 1 after the loop for whoever draws next.
            Rlgl.SetCullFace(0);
            for (var i = 0; i < _draws.Count; i++)
            {
                var d = _draws[i];
                // The material is shared by all the shapes, so colour and lighting must be set
                // before each DrawMesh.
                _shader.Prepare(d.Color, d.Unlit);
                Raylib.DrawMesh(d.Mesh, _shader.Material, d.Model);
            }
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }

        /// <summary>
        /// One entry becomes one instanced draw call, so shapes share it only when mesh, colour and
        /// lighting flag all match.
        /// </summary>
        private readonly Dictionary<(Mesh, Raylib_cs.Color, bool), List<Matrix4x4>> _groups = new();
        private Shader _instancing;

        /// <summary>
        /// Must run once before DrawInstanced, which uses both the groups and the shader made here.
        /// A second call would add every matrix again and double the instances. Returns the number
        /// of groups.
        /// </summary>
        public int Group()
        {
            foreach (var d in _draws)
            {
                var key = (d.Mesh, d.Color, d.Unlit);
                if (!_groups.TryGetValue(key, out var list)) _groups[key] = list = new List<Matrix4x4>();
                list.Add(d.Model);
            }
            // The model matrix arrives per instance, so mvp carries only view and projection. The
            // inverse transpose keeps normals perpendicular to surfaces that are scaled unevenly.
            const string vs = """
                #version 330
                in vec3 vertexPosition;
                in vec3 vertexNormal;
                in mat4 instanceTransform;
                uniform mat4 mvp;
                out vec3 fragNormal;
                void main()
                {
                    fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
                    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
                }
                """;
            // The light vector is about 0.88 long, so brightness runs from 0.4 facing away to
            // about 0.93 facing the light. Every group is lit this way, including those flagged
            // unlit.
            const string fs = """
                #version 330
                in vec3 fragNormal;
                uniform vec4 colDiffuse;
                out vec4 finalColor;
                void main()
                {
                    vec3 n = normalize(fragNormal);
                    float lambert = max(dot(n, vec3(0.3, 0.8, 0.2)), 0.0);
                    finalColor = vec4(colDiffuse.rgb * (0.4 + 0.6 * lambert), colDiffuse.a);
                }
                """;
            _instancing = Raylib.LoadShaderFromMemory(vs, fs);
            unsafe
            {
                // DrawMeshInstanced takes the location of the per-instance matrix from the model
                // matrix slot, so the attribute's location is stored there.
                _instancing.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_instancing, "instanceTransform");
            }
            return _groups.Count;
        }

        /// <summary>
        /// Draws the copied shapes with the same camera matrices and culling as Draw, but with one
        /// call per group instead of one per shape.
        /// </summary>
        public unsafe void DrawInstanced()
        {
            var material = Raylib.LoadMaterialDefault();
            material.Shader = _instancing;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(_background);
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(_projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_view));
            Rlgl.SetCullFace(0);
            foreach (var ((mesh, color, _), list) in _groups)
            {
                material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
                // A view of the list's own storage, pinned for the native call, so no matrices are
                // copied. The list must not grow while it is in use.
                var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
                fixed (Matrix4x4* p = span) Raylib.DrawMeshInstanced(mesh, material, p, span.Length);
            }
            Rlgl.SetCullFace(1);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            // Frees only the maps that LoadMaterialDefault allocated for this frame. Unloading the
            // whole material would also unload the instancing shader, which the next call needs.
            Raylib.MemFree(material.Maps);
        }

        /// <summary>
        /// No draw may follow, since the copied shapes still refer to these meshes and this shader.
        /// Measure calls it while the host, and with it the window, is still alive.
        /// </summary>
        public void Dispose()
        {
            _shader.Dispose();
            _meshes.Dispose();
        }
    }
}
