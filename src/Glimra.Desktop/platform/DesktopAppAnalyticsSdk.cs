/*
 * Writes each analytics call to the log as a single line, with Describe formatting the parameters
 * of an event in the order they were given.
 */
using System.Globalization;
using Glimra.Engine.Logging;
using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>The app-analytics SDK on the desktop: it logs what the app reports.</summary>
internal sealed class DesktopAppAnalyticsSdk : IAppAnalyticsSdk
{
    public void LogEvent(string name, IReadOnlyList<AppAnalyticsParameter> parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        Log.Info($"App analytics (desktop): event {name} {{{string.Join(", ", parameters.Select(Describe))}}}");
    }

    public void SetUserProperty(string name, string value) => Log.Info($"App analytics (desktop): user property {name} = {value}");

    public void SetUserId(string userId) => Log.Info($"App analytics (desktop): user id {userId}");

    public void SetCurrentScreen(string screenName, string screenClass) =>
        Log.Info($"App analytics (desktop): screen {screenName} ({screenClass})");

    /// <summary>
    /// Quotes set the text "5" apart from the number 5. Numbers use the invariant culture, so 1.5
    /// keeps its point on a machine that writes decimal commas. A null value matches neither typed
    /// case and prints as nothing after the equals sign.
    /// </summary>
    private static string Describe(AppAnalyticsParameter parameter) => parameter.Value switch
    {
        string text => $"{parameter.Name} = \"{text}\"",
        IFormattable number => $"{parameter.Name} = {number.ToString(null, CultureInfo.InvariantCulture)}",
        var other => $"{parameter.Name} = {other}",
    };
}
