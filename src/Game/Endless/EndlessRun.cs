using Engine.Platform;

namespace Game.Endless;

/// <summary>Whether the battle being opened is an endless run (chosen in the lobby) rather than a campaign level.</summary>
public static class EndlessRun
{
    public static bool Active { get; private set; }

    public static void Start() => Active = true;

    public static void Stop() => Active = false;

    [ResetStatics]
    private static void ResetStatics() => Active = false;
}
