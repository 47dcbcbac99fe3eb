using Engine.Loop;
using Engine.Platform;

namespace Game.App.Analytics;

/// <summary>Obtains the analytics client; tests or other builds may replace it.</summary>
public static class AnalyticsClient
{
    private static IAnalyticsClient? _client;
    private static bool _made;

    [ResetStatics]
    private static void ResetStatics()
    {
        _client = null;
        _made = false;
    }

    /// <summary>The client, or null when analytics is unavailable.</summary>
    public static IAnalyticsClient? Current
    {
        get
        {
            if (!_made)
            {
                _made = true;
                _client = new FileAnalyticsClient(World.Current.DataFolder.PathOf(FileAnalyticsClient.FileName));
            }
            return _client;
        }
        set
        {
            _made = true;
            _client = value;
        }
    }
}
