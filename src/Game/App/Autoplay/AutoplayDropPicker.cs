using System.Numerics;
using Engine;
using Engine.Loop;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;

namespace Game.App.Autoplay;

/// <summary>
/// The autoplay bot's eye for drops: a tappable coin or bonus it can see, and where it shows in the
/// window. Bonuses come before coins; of each, the one lowest in its fall, as it goes first.
/// </summary>
internal sealed class AutoplayDropPicker
{
    public bool TryPick(World world, out Vector2 pointer)
    {
        pointer = default;
        var camera = CameraMath.MainCamera(world);
        if (camera == null) return false;
        var screen = world.Input.ScreenSize;
        var ui = world.FindSystem<UiSystem>();
        var drops = TapObject.All;
        var found = false;
        var bestBonus = false;
        var bestHeight = float.MaxValue;
        for (var i = 0; i < drops.Count; i++)
        {
            var drop = drops[i];
            if (!drop.IsTapable) continue;
            var at = drop.Transform.Position;
            var area = drop.GetComponent<SphereCollider>();
            if (area != null) at += area.Center;
            // Sunk under the ground a player no longer sees it.
            if (at.Y < 0) continue;
            var bonus = drop is not MoneyTap;
            if (found && (bestBonus && !bonus || bestBonus == bonus && at.Y >= bestHeight)) continue;
            if (CameraMath.WorldToPointer(camera, at, screen) is not { } p) continue;
            if (p.X < 0 || p.Y < 0 || p.X > screen.X || p.Y > screen.Y) continue;
            if (ui != null && ui.IsPointerOverUi(p)) continue;
            (found, bestBonus, bestHeight, pointer) = (true, bonus, at.Y, p);
        }
        return found;
    }
}
