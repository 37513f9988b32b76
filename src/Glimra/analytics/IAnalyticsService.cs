namespace Quillmoor.Analytics;

public interface IAnalyticsService
{
    /// <summary>Brings analytics up, once, after the SDK core is initialised; includes a wait of at most 8 seconds for the attribution.</summary>
    Task Bootstrap();

    /// <summary>
    /// The one way to fire an app event; the services see it as category + "_" + action. Events
    /// tracked before bootstrap ends are held back and sent, in order, once it has.
    /// </summary>
    void TrackEvent(string category, string action, IDictionary<string, object?>? parameters = null, IDictionary<string, object?>? options = null);
}
