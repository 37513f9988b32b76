namespace Glimra.Platform;

/// <summary>The app-analytics service's SDK: named events with typed parameters, user properties, the current screen.</summary>
public interface IAppAnalyticsSdk
{
    void LogEvent(string name, IReadOnlyList<AppAnalyticsParameter> parameters);

    void SetUserProperty(string name, string value);

    void SetUserId(string userId);

    void SetCurrentScreen(string screenName, string screenClass);
}
