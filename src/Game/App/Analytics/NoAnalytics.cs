/*
 * Stands in at the level of IAnalyticsManager, above any client: each method has an empty body, so
 * callers can report levels, heroes, ads and payments as usual without a null check, while nothing
 * is formatted, buffered or written and no argument is read.
 */
namespace Game.App.Analytics;

/// <summary>Analytics that go nowhere: a watched run is no play of the player's.</summary>
public sealed class NoAnalytics : IAnalyticsManager
{
    public void SendLevelStart(int level, string waveName) { }
    public void SendLevelEnd(int level, string waveName, LevelEndResult result) { }
    public void SendHeroBuy(int complitedLevels, int heroId) { }
    public void SendHeroUpgrade(int complitedLevels, int heroId, int upgradeLevel) { }
    public void SendVideoAdsAvailable(AdsPlacement placement, bool isReady, bool isWaited) { }
    public void SendVideoAdsStarted(AdsPlacement placement, bool isAdStarted) { }
    public void SendVideoAdsEvent(AdsPlacement placement, AdsResult result, string object_id) { }
    public void SendVideoAdsLoaded(string placement, float seconds) { }
    public void SendPaymentEvent(string inapp_id, string currency, float local_price, string transaction_id) { }
}
