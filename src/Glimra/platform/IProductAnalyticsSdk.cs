namespace Glimra.Platform;

/// <summary>The product-analytics service's SDK.</summary>
public interface IProductAnalyticsSdk
{
    /// <summary>Whether the SDK sends its own session start and end events.</summary>
    void SetTrackingSessionEvents(bool enabled);

    /// <summary>Whether the SDK uses the advertising identifier as its device identifier.</summary>
    void SetUseAdvertisingIdForDeviceId(bool enabled);

    /// <param name="apiKey">A secret of the build: never log it.</param>
    void Init(string apiKey);

    void SetUserId(string userId);

    void SetUserProperties(IReadOnlyDictionary<string, object?> properties);

    void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? eventProperties);
}
