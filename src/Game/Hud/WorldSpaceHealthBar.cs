using Engine;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Game.Hud;

/// <summary>
/// Shows a unit's health fraction: an enemy's own floating bar, hidden until it is first hurt and
/// turned towards the camera; for the hero, the screen's bar tagged "Slider".
/// </summary>
public class WorldSpaceHealthBar : Component
{
    // Made once and kept by a reused copy: a handler added at every life would be garbage at every life.
    [KeptWhenReused] private Action<float>? _onHandleHp;

    public UISlider? slider;

    protected UnitController? memberShip;
    protected Transform? _camera;
    protected Transform _transform = null!;

    protected override void OnFirstRun()
    {
        memberShip = GetComponent<UnitController>();
        if (!Object.CompareTag("Player")) slider?.Object.SetActive(false);
        else slider = Instances.FindWithTag("Slider")?.GetComponent<UISlider>();
        // A scene without the bar still plays; the health simply is not shown.
        if (slider == null) Log.Write($"WorldSpaceHealthBar on '{Object.Name}': no health bar to show");
        memberShip!.OnChangeHp += _onHandleHp ??= HandleHp;
        _transform = Transform;
        _camera = Instances.FindComponent<CameraView>()?.Transform;
    }

    protected override void OnDestroyed()
    {
        if (memberShip != null) memberShip.OnChangeHp -= _onHandleHp ??= HandleHp;
    }

    // A killing first blow shows the bar and hides it again in the same call, so it never appears.
    private void HandleHp(float v)
    {
        if (slider == null) return;
        slider.Object.SetActive(true);
        if (v <= 0)
        {
            slider.Object.SetActive(false);
            return;
        }
        slider.Value = v;
    }

    protected override void OnPhysicsStep()
    {
        if (memberShip is not { IsAlive: true } || _camera == null || slider == null) return;
        var owner = memberShip.Object;
        if (owner.CompareTag("Player") || owner.CompareTag("WP")) return;
        slider.Transform.LookAt(_camera.Position);
    }
}
