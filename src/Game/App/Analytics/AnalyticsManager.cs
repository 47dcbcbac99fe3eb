/*
 * Builds a parameter dictionary for each kind of game event and passes it to SendEvent, which
 * reports it and then flushes. The client is read from AnalyticsClient.Current on every call and
 * not stored, so a replacement set there takes effect at the next event, and a null client drops
 * events silently. The quit and pause handlers attached in the constructor only flush. Parameter
 * keys are literal text, so changing one changes the reported data.
 */
using System.Globalization;
using Engine.Loop;
using Engine.Platform;

namespace Game.App.Analytics;

/// <summary>Turns game events into named analytics events, written as they happen and flushed again on pause and quit.</summary>
public sealed class AnalyticsManager : IAnalyticsManager
{
    public const string EVENT_LEVEL_START = "level_start";
    public const string EVENT_LEVEL_END = "level_finish";
    public const string EVENT_HERO_BUY = "level_start";
    public const string EVENT_HERO_UPGRADE = "level_start";
    public const string EVENT_VIDEO_ADS_AVAILABLE = "video_ads_available";
    public const string EVENT_VIDEO_ADS_STARTED = "video_ads_started";
    public const string EVENT_VIDEO_ADS_WATCH = "video_ads_watch";
    public const string EVENT_VIDEO_ADS_LOADED = "video_ads_loaded";
    public const string EVENT_PAYMENT_SUCCEED = "payment_succeed";

    public AnalyticsManager(ApplicationCallbacksManager appCallbacks)
    {
        appCallbacks.ApplicationQuit -= OnExit;
        appCallbacks.ApplicationQuit += OnExit;
        appCallbacks.ApplicationPause -= OnPause;
        appCallbacks.ApplicationPause += OnPause;
    }

    /// <summary>
    /// Levels and ids are sent as strings, 12 as "12"; the invariant culture keeps a minus sign
    /// from varying with the device's locale.
    /// </summary>
    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    public void SendLevelStart(int level, string waveName) => SendEvent(EVENT_LEVEL_START, new Dictionary<string, object>
    {
        ["level_number"] = Num(level),
        ["wave_name"] = waveName,
    });

    public void SendLevelEnd(int level, string waveName, LevelEndResult result) => SendEvent(EVENT_LEVEL_END, new Dictionary<string, object>
    {
        ["level_number"] = Num(level),
        ["wave_name"] = waveName,
        ["result"] = result.ToString(),
    });

    public void SendHeroBuy(int complitedLevels, int heroId) => SendEvent(EVENT_HERO_BUY, new Dictionary<string, object>
    {
        ["complited_levels"] = Num(complitedLevels),
        ["hero_id"] = Num(heroId),
    });

    public void SendHeroUpgrade(int complitedLevels, int heroId, int upgradeLevel) => SendEvent(EVENT_HERO_UPGRADE, new Dictionary<string, object>
    {
        ["complited_levels"] = Num(complitedLevels),
        ["hero_id"] = Num(heroId),
        ["upgrade_lvl"] = Num(upgradeLevel),
    });

    /// <summary>
    /// Waiting outranks readiness: isWaited gives "waited" even when isReady is true, and isReady
    /// only decides between "success" and "not_available" otherwise.
    /// </summary>
    public void SendVideoAdsAvailable(AdsPlacement placement, bool isReady, bool isWaited) => SendEvent(EVENT_VIDEO_ADS_AVAILABLE, new Dictionary<string, object>
    {
        ["ad_type"] = AdType(placement),
        ["placement"] = placement.ToString(),
        ["result"] = (isWaited ? AdsAvailable.waited : isReady ? AdsAvailable.success : AdsAvailable.not_available).ToString(),
        ["connection"] = Connection(),
    });

    public void SendVideoAdsStarted(AdsPlacement placement, bool isAdStarted) => SendEvent(EVENT_VIDEO_ADS_STARTED, new Dictionary<string, object>
    {
        ["ad_type"] = AdType(placement),
        ["placement"] = placement.ToString(),
        ["result"] = (isAdStarted ? AdsStarted.start : AdsStarted.cancel).ToString(),
        ["connection"] = Connection(),
    });

    public void SendVideoAdsEvent(AdsPlacement placement, AdsResult result, string object_id) => SendEvent(EVENT_VIDEO_ADS_WATCH, new Dictionary<string, object>
    {
        ["ad_type"] = AdType(placement),
        ["placement"] = placement.ToString(),
        ["connection"] = Connection(),
        ["result"] = result.ToString(),
        ["object_id"] = object_id,
    });

    /// <summary>
    /// The placement is the caller's own string, not checked against AdsPlacement, and the seconds
    /// stay a boxed float, so the client decides how they are formatted.
    /// </summary>
    public void SendVideoAdsLoaded(string placement, float seconds) => SendEvent(EVENT_VIDEO_ADS_LOADED, new Dictionary<string, object>
    {
        ["placement"] = placement,
        ["sec"] = seconds,
    });

    /// <summary>
    /// The price is passed on as a float, without Num, and the currency travels beside it because
    /// the amount alone has no unit.
    /// </summary>
    public void SendPaymentEvent(string inapp_id, string currency, float local_price, string transaction_id) => SendEvent(EVENT_PAYMENT_SUCCEED, new Dictionary<string, object>
    {
        ["inapp_id"] = inapp_id,
        ["currency"] = currency,
        ["price"] = local_price,
        ["transaction_id"] = transaction_id,
    });

    /// <summary>Reports and writes at once (events are a few per level), so a crash or a kill loses none.</summary>
    public void SendEvent(string name, Dictionary<string, object> parameters)
    {
        // One read serves both calls below, so the report and its flush reach the same client. The
        // first read may create the client, which needs World.Current.
        var client = AnalyticsClient.Current;
        if (client == null) return;
        client.ReportEvent(name, parameters);
        client.SendEventsBuffer();
    }

    public void OnExit() => AnalyticsClient.Current?.SendEventsBuffer();

    public void OnPause(bool isPause)
    {
        // Flushes only on entering a pause; resuming does nothing.
        if (isPause) AnalyticsClient.Current?.SendEventsBuffer();
    }

    /// <summary>
    /// Interstitial gives "interstitial"; FreeCoins and Lobby give "rewarded", as would a placement
    /// added later unless it is handled here.
    /// </summary>
    private static string AdType(AdsPlacement p) => (p == AdsPlacement.Interstitial ? AdsType.interstitial : AdsType.rewarded).ToString();

    /// <summary>
    /// Sampled when the event is built; every reachability value except NotReachable counts as
    /// connected.
    /// </summary>
    private static bool Connection() => World.Current.Network.Reachability != NetworkReachability.NotReachable;
}
