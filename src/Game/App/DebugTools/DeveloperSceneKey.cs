using Engine;
using Engine.Controls;
using Engine.Objects;
using Engine.UI;

namespace Game.App.DebugTools;

/// <summary>A developer's shortcut: a key (and, where given, a button) that opens another scene.</summary>
public sealed class DeveloperSceneKey : Component
{
    public Key key = Key.None;
    public string scene = "";
    public UIButton? button;

    private bool _opening;
    private UiSystem? _ui;

    protected override void OnFirstRun()
    {
        _ui = Object.World.GetSystem<UiSystem>();
        if (button != null) button.OnClick += Open;
    }

    protected override void OnDestroyed()
    {
        if (button != null) button.OnClick -= Open;
    }

    protected override void OnUpdate()
    {
        // An open dialog owns the keyboard too.
        if (key != Key.None && Input.GetKeyDown(key) && _ui?.DialogOpen != true) Open();
    }

    private void Open()
    {
        // A second press while the load runs would queue a second load.
        if (_opening || string.IsNullOrEmpty(scene)) return;
        if (!Object.World.Scenes.Exists(scene))
        {
            Log.Write($"Developer key: there is no scene '{scene}'");
            return;
        }
        _opening = true;
        Log.Write($"Developer key: opening '{scene}'");
        Object.World.Scenes.LoadAsync(scene);
    }
}
