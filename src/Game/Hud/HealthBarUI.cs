using Engine.Objects;
using Engine.UI;

namespace Game.Hud;

/// <summary>Holds a bar and the unit it belongs to; it does nothing itself.</summary>
public class HealthBarUI : Component
{
    public UISlider? slider;
    public UnitController? memberShip;

    protected override void OnFirstRun() { }
}
