/*
 * Declares one typed call per kind of game event (levels, heroes, video ads, payments), so callers
 * pass plain values instead of building the event name and parameter dictionary that
 * IAnalyticsClient takes.
 */
namespace Game.App.Analytics;

public interface IAnalyticsManager
{
    void SendLevelStart(int level, string waveName);
    void SendLevelEnd(int level, string waveName, LevelEndResult result);
    void SendHeroBuy(int complitedLevels, int heroId);
    void SendHeroUpgrade(int complitedLevels, int heroId, int upgradeLevel);
    void SendVideoAdsAvailable(AdsPlacement placement, bool isReady, bool isWaited);
    void SendVideoAdsStarted(AdsPlacement placement, bool isAdStarted);
    void SendVideoAdsEvent(AdsPlacement placement, AdsResult result, string object_id);
    void SendVideoAdsLoaded(string placement, float seconds);
    void SendPaymentEvent(string inapp_id, string currency, float local_price, string transaction_id);
}
