using Quillmoor.Analytics;

namespace Glimra.Fakes;

/// <summary>The analytics service of a test: every event by its collector name, with its parameters.</summary>
public sealed class RecordingAnalytics : IAnalyticsService
{
    public List<(string Name, IDictionary<string, object?>? Parameters)> Events { get; } = [];

    public Task Bootstrap() => Task.CompletedTask;

    public void TrackEvent(string category, string action, IDictionary<string, object?>? parameters = null, IDictionary<string, object?>? options = null) =>
        Events.Add((category + "_" + action, parameters));
}
