using Engine.Objects;
using Engine.UI;

namespace Game.Hud;

/// <summary>The large bar of the battle's boss: shown while a boss lives, with its name; hidden otherwise.</summary>
public sealed class BossHealthBar : Component
{
    public UISlider? slider;
    public UIText? title;
    /// <summary>The object switched on while a boss fights; this component sits above it.</summary>
    public SceneObject? panel;

    private BossController? _shown;

    protected override void OnFirstRun() => panel?.SetActive(false);

    protected override void OnUpdate()
    {
        var boss = BossController.Current;
        if (boss != null && (!boss.IsAlive || boss.IsDead)) boss = null;
        if (boss != _shown)
        {
            _shown = boss;
            panel?.SetActive(boss != null);
            if (boss != null && title != null) title.Text = boss.Title;
        }
        if (boss != null && slider != null) slider.Value = Math.Clamp(boss.Hp / boss.MaxHealth, 0f, 1f);
    }
}
