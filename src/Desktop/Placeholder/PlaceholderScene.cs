/*
 * Fills a World with a fixed demo scene: Build sets up the camera and view, then creates the
 * shapes and text lines through Shape and Caption. Nothing is kept here, and a second Build on the
 * same world would create a second set of objects.
 */
using System.Numerics;
using Engine.Loop;
using Engine.Objects;
using Engine.Rendering;
using EColor = Engine.Color;

namespace Desktop.Placeholder;

/// <summary>
/// The scene shown until the game registers its own start scene: a camera, a few lit shapes and a caption.
/// The shapes sit so that a wrong axis shows at once: the cone is on +X (screen right), the lamp is high on +Y.
/// </summary>
public static class PlaceholderScene
{
    public static void Build(World world)
    {
        var camera = new SceneObject(world, "Camera");
        // Nine units back on -Z and four up, aimed at a point 0.8 high: a drop of 3.2 over 9, so
        // about 20 degrees downwards.
        camera.Transform.Position = new Vector3(0f, 4f, -9f);
        camera.Transform.LookAt(new Vector3(0f, 0.8f, 0f));
        var view = camera.AddComponent<CameraView>();
        view.Background = new EColor(128, 178, 224);
        view.LightDirection = new Vector3(-0.5f, -1f, 0.6f);

        Shape(world, "Ground", ShapeKind.Plane, new Vector3(0f, 0f, 0f), new Vector3(240f, 1f, 240f), new EColor(96, 160, 88));
        // For the standing shapes y is half the height, so centred on their positions they rest on
        // the ground at y = 0: the box 0.5 of 1, the cylinder 0.75 of 1.5. Change both together.
        var box = Shape(world, "Box", ShapeKind.Box, new Vector3(-3f, 0.5f, 0f), Vector3.One, new EColor(214, 72, 64));
        box.AddComponent<Spinner>();
        Shape(world, "Sphere", ShapeKind.Sphere, new Vector3(-1.5f, 0.6f, 1.5f), new Vector3(1.2f), new EColor(70, 120, 220));
        Shape(world, "Cylinder", ShapeKind.Cylinder, new Vector3(0f, 0.75f, 0f), new Vector3(1f, 1.5f, 1f), new EColor(236, 196, 64));
        Shape(world, "Capsule", ShapeKind.Capsule, new Vector3(1.5f, 1f, 1.5f), new Vector3(0.9f, 2f, 0.9f), new EColor(150, 90, 200));
        Shape(world, "Cone", ShapeKind.Cone, new Vector3(3f, 0.7f, 0f), new Vector3(1.2f, 1.4f, 1.2f), new EColor(240, 140, 50));
        var lamp = Shape(world, "Lamp", ShapeKind.Sphere, new Vector3(-0.75f, 2.1f, 3f), new Vector3(0.45f), new EColor(255, 240, 160));
        // Shape adds a ShapeVisual to what it returns, so the lookup finds one.
        lamp.GetComponent<ShapeVisual>()!.Unlit = true;

        Caption(world, "Swipe Hero", 72f, 0.12f, true, EColor.White);
        // Cyrillic, guillemets, the dash, the ellipsis and the numero sign need glyphs beyond
        // ASCII, so a font without them shows here.
        Caption(world, "Игрок — Swipe Hero… «Старт» № 1", 30f, 0.22f, false, new EColor(255, 250, 235));
        Caption(world, "The game's start scene isn't there yet", 20f, 0.94f, false, new EColor(235, 240, 245));
    }

    /// <summary>
    /// Size goes to the visual and not to the transform; the object is returned so that Build can
    /// add to it.
    /// </summary>
    private static SceneObject Shape(World world, string name, ShapeKind kind, Vector3 at, Vector3 size, EColor color)
    {
        var o = new SceneObject(world, name);
        o.Transform.Position = at;
        var v = o.AddComponent<ShapeVisual>();
        v.Shape = kind;
        v.Size = size;
        v.Color = color;
        return o;
    }

    private static void Caption(World world, string text, float size, float height, bool bold, EColor color)
    {
        var o = new SceneObject(world, "Caption");
        var c = o.AddComponent<PlaceholderCaption>();
        c.Text = text;
        c.FontSize = size;
        c.HeightFraction = height;
        c.Bold = bold;
        c.Color = color;
    }
}
