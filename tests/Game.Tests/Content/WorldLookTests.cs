using System.Numerics;
using Engine.Effects;
using Engine.Rendering;

namespace Game.Tests.Content;

/// <summary>Each campaign world reads as a place of its own: its light, fog and ground, and its falling scenery seen against that ground.</summary>
public class WorldLookTests
{
    private sealed record Look(string World, CameraView Camera, ShapeVisual Ground, SurfacePattern? Pattern, List<ParticleEffectSettings> Scenery);

    // Every campaign world opened in turn in one game; the components are read before the next scene replaces them.
    private static List<Look> Looks()
    {
        using var w = new GameWorld();
        w.BootEmpty();
        var looks = new List<Look>();
        foreach (var world in ShippedContent.CampaignWorlds())
        {
            w.World.Scenes.LoadNow(world);
            w.Host.Frame(3);
            var camera = Instances.FindComponents<CameraView>().First(c => c.IsActiveAndEnabled);
            // The ground is the widest flat shape of the scene.
            var ground = Instances.FindComponents<ShapeVisual>().MaxBy(s => s.Size.X * s.Size.Z * s.Transform.LossyScale.X * s.Transform.LossyScale.Z)!;
            var scenery = Instances.FindComponents<ParticleEffect>().Where(p => p.Scenery).Select(p => p.ActiveSettings).ToList();
            looks.Add(new Look(world, camera, ground, ground.Pattern, scenery));
        }
        return looks;
    }

    [Fact]
    public void EachWorldHasALightAFogAndAGroundOfItsOwn()
    {
        var looks = Looks();
        Assert.True(looks.Count >= 2, "the campaign has worlds to tell apart");
        foreach (var l in looks)
        {
            Assert.True(l.Camera.FogMost > 0, $"{l.World}: the far side of the field fades into no fog");
            Assert.True(l.Pattern != null, $"{l.World}: the ground '{l.Ground.Object.Name}' is one flat colour, with no pattern");
        }
        void Distinct<T>(string what, Func<Look, T> of)
        {
            var same = looks.GroupBy(of).FirstOrDefault(g => g.Count() > 1);
            Assert.True(same == null, $"{what} is the same in {string.Join(" and ", same?.Select(l => l.World) ?? [])}");
        }
        Distinct("the light", l => (l.Camera.LightColor, l.Camera.Ambient, l.Camera.LightDirection));
        Distinct("the fog", l => (l.Camera.FogColor, l.Camera.FogStart, l.Camera.FogDepth, l.Camera.FogMost));
        Distinct("the ground", l => (l.Ground.Color, l.Pattern!.Pattern, l.Pattern.Color));
    }

    /// <summary>
    /// Snow, leaves, pollen and embers are seen against the ground they fall on: each particle, blended over the ground's
    /// own colour and over its pattern at full strength, both lit as the window lights a surface facing up, must differ
    /// from it by a luminance contrast of at least 1.4 (white snow on the old white snow field: 1.06).
    /// </summary>
    [Fact]
    public void FallingSceneryStandsOutFromTheGroundItFallsOn()
    {
        const double Least = 1.4;
        foreach (var l in Looks())
        {
            var grounds = new List<Vector3> { Lit(l.Ground.Color, l.Camera) };
            if (l.Pattern is { } p) grounds.Add(Vector3.Lerp(grounds[0], Vector3.Lerp(Lit(p.Color, l.Camera), Channels(p.Color), p.Glow), p.Amount));
            foreach (var fx in l.Scenery)
            foreach (var ground in grounds)
            {
                var a = fx.StartColor.A / 255f;
                var seen = Vector3.Lerp(ground, Channels(fx.StartColor), a);
                var contrast = Contrast(seen, ground);
                Assert.True(contrast >= Least, $"{l.World}: its falling {fx.StartColor} shows against the ground {ground} at a contrast of only {contrast:0.00}");
            }
        }
    }

    private static Vector3 Channels(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    // The window's shading of a face turned to the sky: ambient at full plus the sun by its angle.
    private static Vector3 Lit(Color c, CameraView cam)
    {
        var sun = Vector3.Normalize(cam.LightDirection);
        var light = Channels(cam.Ambient) + Channels(cam.LightColor) * MathF.Max(0, -sun.Y);
        return Vector3.Min(Channels(c) * light, Vector3.One);
    }

    private static double Contrast(Vector3 a, Vector3 b)
    {
        double L(Vector3 c) => 0.2126 * Linear(c.X) + 0.7152 * Linear(c.Y) + 0.0722 * Linear(c.Z);
        static double Linear(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        var (x, y) = (L(a) + 0.05, L(b) + 0.05);
        return Math.Max(x, y) / Math.Min(x, y);
    }
}
