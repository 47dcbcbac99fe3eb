using Engine.Content;
using Engine.Objects;
using Engine.UI;

namespace Game.Lobby;

/// <summary>A tappable perk icon of the hero shop: opens the tooltip and says which slot it is.</summary>
public sealed class TooltipPerk : Component
{
    [NotContent] public Action<int>? OnActivePanel;
    public SceneObject? tooltip;
    private UIButton? btn;

    [NotContent] public int Number { get; private set; }

    public void SetNumber(int i) => Number = i;

    protected override void OnFirstRun()
    {
        btn = GetComponent<UIButton>();
        tooltip?.SetActive(false);
        if (btn != null) btn.OnClick += Open;
    }

    protected override void OnDestroyed()
    {
        if (btn != null) btn.OnClick -= Open;
    }

    private void Open()
    {
        tooltip?.SetActive(true);
        OnActivePanel?.Invoke(Number);
    }
}
