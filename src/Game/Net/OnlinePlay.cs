using Engine.Loop;

namespace Game.Net;

/// <summary>The player's setting that switches the leaderboard off: nothing is sent or fetched while it is off.</summary>
public static class OnlinePlay
{
    public const string Key = "Settings.OnlinePlay";

    public static bool IsOn(World world) => world.KeyValues.GetString(Key) != "0";

    public static void Set(World world, bool on) => world.KeyValues.SetString(Key, on ? "1" : "0");
}
