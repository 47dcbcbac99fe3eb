/*
 * Relays engine pause and quit notifications to the assigned delegates and stays alive across
 * scenes; Core.Init looks it up and passes it to AnalyticsManager.
 */
using Engine.Objects;

namespace Game.App.Startup;

/// <summary>Turns the application's pause and quit notifications into events.</summary>
public sealed class ApplicationCallbacksManager : Component
{
    public Action? ApplicationQuit { get; set; }
    public Action<bool>? ApplicationPause { get; set; }

    protected override void OnCreate() => Object.KeepAcrossScenes();

    protected override void OnAppPause(bool paused) => ApplicationPause?.Invoke(paused);

    protected override void OnAppQuit() => ApplicationQuit?.Invoke();
}
