using Engine;
using Engine.Platform;
using Engine.Objects;
using Engine.Rendering;
using Engine.UI;

namespace Game.Lobby;

/// <summary>The lobby's tabs: each shows its panel and glides the camera to its viewpoint.</summary>
public sealed class ButtonsChanger : Component
{
    /// <summary>One tab: its button, its panel and where the camera goes for it.</summary>
    public sealed class PanelMenu
    {
        public UIButton? btn;
        public SceneObject? panel;
        public Transform? cameraPoint;

        /// <summary>Shows or hides the panel; the tab's button can be tapped only while its panel is hidden.</summary>
        public void SetActivate(bool isActive)
        {
            panel?.SetActive(isActive);
            if (btn != null) btn.Interactable = !isActive;
        }

        public UIButton? GetButton() => btn;

        public System.Numerics.Vector3 GetCameraPoint() => cameraPoint?.Position ?? default;
    }

    public List<PanelMenu> panelsMenu = new();
    private PanelMenu? currentPanel;
    private CameraMovement? camera;
    private bool flag = true;
    private readonly List<IMenuPanel> _hidden = new();

    public PanelMenu? CurrentPanel => currentPanel;

    private static string? _openNext;

    [ResetStatics]
    private static void ResetStatics() => _openNext = null;

    /// <summary>The next lobby opens on the tab whose button has this name (back from a watched run), not on the first.</summary>
    public static void OpenNext(string tabButtonName) => _openNext = tabButtonName;

    /// <summary>The tab the lobby being opened will show first instead of the first one, if any.</summary>
    public static string? OpeningTab => _openNext;

    protected override void OnUpdate()
    {
        if (!flag) return;
        camera = Instances.FindComponent<CameraView>()?.GetComponent<CameraMovement>();
        foreach (var tab in panelsMenu)
        {
            var t = tab;
            var button = tab.GetButton();
            if (button != null) button.OnClick += () => SwitchTo(t);
            tab.SetActivate(false);
        }
        if (panelsMenu.Count > 0)
        {
            currentPanel = panelsMenu[0];
            currentPanel.SetActivate(true);
            camera?.Move(currentPanel.GetCameraPoint());
        }
        if (_openNext != null && panelsMenu.Find(t => t.btn?.Object.Name == _openNext) is { } chosen) SwitchTo(chosen);
        _openNext = null;
        flag = false;
    }

    private void SwitchTo(PanelMenu tab)
    {
        var left = currentPanel;
        left?.SetActivate(false);
        tab.SetActivate(true);
        currentPanel = tab;
        camera?.Move(tab.GetCameraPoint());
        if (left?.panel != null) NotifyHidden(left.panel);
    }

    private void NotifyHidden(SceneObject panel)
    {
        _hidden.Clear();
        panel.GetComponentsInChildren(includeInactive: true, results: _hidden);
        foreach (var listener in _hidden) listener.OnPanelHidden();
    }
}
