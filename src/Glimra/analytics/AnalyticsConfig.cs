namespace Quillmoor.Analytics;

/// <summary>The analytics keys of the build, one set per platform; the desktop uses the Android set.</summary>
public sealed class AnalyticsConfig
{
    private readonly AnalyticsKeys _androidAnalyticsKeys;
    private readonly AnalyticsKeys _iOSAnalyticsKeys;

    public AnalyticsConfig(AnalyticsKeys androidAnalyticsKeys, AnalyticsKeys iOSAnalyticsKeys)
    {
        _androidAnalyticsKeys = androidAnalyticsKeys ?? throw new ArgumentNullException(nameof(androidAnalyticsKeys));
        _iOSAnalyticsKeys = iOSAnalyticsKeys ?? throw new ArgumentNullException(nameof(iOSAnalyticsKeys));
    }

    public AnalyticsKeys AndroidAnalyticsKeys => _androidAnalyticsKeys;

    public AnalyticsKeys IOSAnalyticsKeys => _iOSAnalyticsKeys;
}
