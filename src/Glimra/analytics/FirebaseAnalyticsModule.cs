/*
 * Passes facade calls on to the app-analytics SDK, turning each event's loosely typed values into
 * SDK parameters. Initialize registers the module with the facade, and only then do calls arrive
 * through it. Neither a permitted-events filter nor the options map is consulted, so an event
 * marked "optional" is still sent.
 */
using Glimra.Platform;

namespace Quillmoor.Analytics;

/// <summary>The app-analytics service. A parameter whose value is none is left out of the event.</summary>
public sealed class FirebaseAnalyticsModule : IUserIdTracker, IUserPropsTracker, IScreensTracker, IEventsTracker
{
    private readonly IAppAnalyticsSdk _sdk;

    public FirebaseAnalyticsModule(IAppAnalyticsSdk sdk) => _sdk = sdk ?? throw new ArgumentNullException(nameof(sdk));

    public void Initialize() => Analytics.RegisterAnalyticsModule(this);

    public void SetUserId(string userId) => _sdk.SetUserId(userId);

    public void SetUserProperty(string name, object? value) => _sdk.SetUserProperty(name, TextForms.Of(value));

    public void TrackScreenView(string screenName) => _sdk.SetCurrentScreen(screenName, screenName);

    public void TrackEvent(string category, string action, IDictionary<string, object?>? parameters, IDictionary<string, object?>? options)
    {
        var converted = new List<AppAnalyticsParameter>(parameters?.Count ?? 0);
        foreach (var (name, value) in parameters ?? Enumerable.Empty<KeyValuePair<string, object?>>())
        {
            // ToParameter gives null for a null value, and the pattern then skips that entry.
            if (ToParameter(name, value) is { } parameter)
                converted.Add(parameter);
        }

        _sdk.LogEvent(category + "_" + action, converted);
    }

    /// <summary>
    /// Numbers of the four listed types stay numeric; others, such as bool or decimal, become text.
    /// The facade's "session_number" is already a string, so it arrives as text.
    /// </summary>
    private static AppAnalyticsParameter? ToParameter(string name, object? value) => value switch
    {
        null => null,
        int number => new AppAnalyticsParameter(name, number),
        long number => new AppAnalyticsParameter(name, number),
        float number => new AppAnalyticsParameter(name, number),
        double number => new AppAnalyticsParameter(name, number),
        string text => new AppAnalyticsParameter(name, text),
        _ => new AppAnalyticsParameter(name, TextForms.Of(value)),
    };
}
