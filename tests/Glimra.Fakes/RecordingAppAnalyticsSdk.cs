/*
 * Keeps each kind of call in a list of its own, so order holds within a kind but cannot be
 * compared between, say, an event and a user id.
 */
using Glimra.Platform;

namespace Glimra.Fakes;

/// <summary>Records what the app hands the app-analytics SDK, in order.</summary>
public sealed class RecordingAppAnalyticsSdk : IAppAnalyticsSdk
{
    public List<(string Name, IReadOnlyList<AppAnalyticsParameter> Parameters)> Events { get; } = [];

    public List<(string Name, string Value)> UserProperties { get; } = [];

    public List<string> UserIds { get; } = [];

    public List<(string Name, string Class)> Screens { get; } = [];

    /// <summary>
    /// The list is copied, so a caller that refills its list later does not alter the recorded
    /// event.
    /// </summary>
    public void LogEvent(string name, IReadOnlyList<AppAnalyticsParameter> parameters) => Events.Add((name, [.. parameters]));

    public void SetUserProperty(string name, string value) => UserProperties.Add((name, value));

    public void SetUserId(string userId) => UserIds.Add(userId);

    public void SetCurrentScreen(string screenName, string screenClass) => Screens.Add((screenName, screenClass));
}
