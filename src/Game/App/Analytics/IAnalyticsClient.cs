namespace Game.App.Analytics;

/// <summary>The analytics service client: buffers reported events and sends them on demand.</summary>
public interface IAnalyticsClient
{
    void ReportEvent(string name, IReadOnlyDictionary<string, object> parameters);
    void SendEventsBuffer();
}
