/*
 * Tests BlobShadow and WeaponTrail on parts that the test moves by hand, one frame at a time. The
 * shadow test sets a part's height and reads the disc's place, alpha and scale after each frame.
 * The trail test moves a weapon tip before, during and after a swipe and counts the visible
 * segments.
 */
using System.Numerics;
using Engine.Rendering;
using Game.Feedback;
using Game.Tests.Hero;

namespace Game.Tests.Feedback;

/// <summary>The shadow and the weapon trail on units made in code, so their parts move exactly as the test says.</summary>
public class UnitDecorationTests
{
    [Fact]
    public void TheShadowShrinksAndFadesAsItsPartRisesAndComesBackWhenItLands()
    {
        using var w = new GameWorld();
        var unit = new SceneObject("Unit");
        unit.Transform.Position = new Vector3(3, 0, 4);
        var part = new SceneObject("Torso");
        part.SetParent(unit, keepWorldPose: false);
        part.Transform.LocalPosition = new Vector3(0, 1, 0);
        var shadow = unit.AddComponent<BlobShadow>();
        shadow.follow = part.Transform;
        shadow.FadeHeight = 2f;
        shadow.SmallestScale = 0.5f;
        shadow.Color = new Color(0, 0, 0, 100);
        // In this frame the part is at height 1, which counts as no rise: the disc has its full
        // colour here.
        w.Host.Frame();
        var disc = shadow.Disc!;
        var look = disc.GetComponent<ShapeVisual>()!;
        Assert.Equal(100, look.Color.A);
        Assert.Equal(new Vector3(3, shadow.Lift, 4), disc.Transform.Position);

        // Thrown up and aside: the disc stays on the ground under the part, half as dark and three quarters the size.
        part.Transform.Position = new Vector3(5, 2, 4.5f);
        w.Host.Frame();
        Assert.Equal(new Vector3(5, shadow.Lift, 4.5f), disc.Transform.Position);
        // The part has risen 1 of the 2 units of FadeHeight, so half the alpha is left, and the
        // scale is halfway between 1 and 0.5, which is 0.75.
        Assert.InRange(look.Color.A, 49, 51);
        Assert.Equal(0.75f, disc.Transform.LocalScale.X, 3);
        part.Transform.Position = new Vector3(5, 4, 4.5f);
        w.Host.Frame();
        // A rise of 3 exceeds FadeHeight, and the alpha stops at 0.
        Assert.Equal(0, look.Color.A);
        part.Transform.Position = new Vector3(5, 0.2f, 4.5f);
        w.Host.Frame();
        // Below its starting height the part gets the full shadow, never a darker or larger one.
        Assert.Equal(100, look.Color.A);
        Assert.Equal(1f, disc.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void TheTrailStreaksBehindTheTipOnlyDuringAnAttackAndFadesAway()
    {
        using var arena = new HeroArena();
        var profile = HeroArena.Profile(10, 0.1f, HeroArena.Attack(SwipeType.Right, 0.1f, 1f, ("Right", 10, 5)));
        var hero = arena.Hero(profile);
        var tip = new SceneObject("Tip");
        tip.SetParent(hero.Object, keepWorldPose: false);
        var trail = hero.Object.AddComponent<WeaponTrail>();
        trail.tip = tip.Transform;
        trail.Segments = 6;
        // At 60 frames a second this is 12 frames, so the 8-frame swing below ends inside it and
        // the 10 frames after that run past it.
        trail.ActiveSeconds = 0.2f;
        trail.Lifetime = 0.1f;
        arena.Host.Frame();

        void Swing(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                tip.Transform.LocalPosition += new Vector3(0.3f, 0.1f, 0);
                arena.Host.Frame();
            }
        }

        Swing(10);
        // The tip has moved for ten frames, so it is the missing attack that keeps the trail
        // empty.
        Assert.Equal(0, trail.Visible);

        HeroArena.Swipe(hero, SwipeType.Right);
        Swing(8);
        Assert.True(trail.Emitting);
        // Six is the Segments limit, which the trail must not exceed although the tip moved for
        // eight frames.
        Assert.InRange(trail.Visible, 3, 6);

        // The swing is over: nothing new, and what is left fades out within its lifetime.
        Swing(10);
        Assert.False(trail.Emitting);
        // Slightly longer than the 0.1 second Lifetime, so even the last segment has expired.
        arena.Host.RunSeconds(0.12f);
        Assert.Equal(0, trail.Visible);
    }
}
