namespace Quillmoor.Analytics;

public interface IEventsTracker : IAnalyticsModule
{
    /// <param name="parameters">Text to a text, an integer, a fraction, a boolean or none; none for no parameters.</param>
    /// <param name="options">Hints for the modules, such as "optional"; none for no hints.</param>
    void TrackEvent(string category, string action, IDictionary<string, object?>? parameters, IDictionary<string, object?>? options);
}
