namespace Quillmoor.Analytics;

/// <summary>One platform's analytics keys, settings of the build. Only the app id is shown by <see cref="ToString"/>: the rest are secrets.</summary>
public sealed class AnalyticsKeys
{
    /// <summary>The SDK token; also what the SDK core is initialised with.</summary>
    public string CorvelApiKey { get; init; } = "";

    public string AmplitudeApiKey { get; init; } = "";

    public string AppsFlyerAppId { get; init; } = "";

    public string AppsFlyerDevKey { get; init; } = "";

    public override string ToString() => $"AnalyticsKeys {{ AppsFlyerAppId = {AppsFlyerAppId}, keys hidden }}";
}
