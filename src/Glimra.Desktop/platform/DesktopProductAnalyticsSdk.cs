/*
 * Turns each product-analytics call into one log line, writing property dictionaries as JSON; it
 * keeps no state, so the calls may come in any order.
 */
using System.Text.Json;
using Glimra.Engine.Logging;
using Glimra.Platform;

namespace Glimra.Desktop.Platform;

/// <summary>The product-analytics SDK on the desktop: it logs what the app reports, never its key.</summary>
internal sealed class DesktopProductAnalyticsSdk : IProductAnalyticsSdk
{
    public void SetTrackingSessionEvents(bool enabled) => Log.Info($"Product analytics (desktop): session events {(enabled ? "on" : "off")}");

    public void SetUseAdvertisingIdForDeviceId(bool enabled) =>
        Log.Info($"Product analytics (desktop): advertising id as device id {(enabled ? "on" : "off")}");

    public void Init(string apiKey)
    {
        // The key is only checked for null, so a missing one fails here at start-up.
        ArgumentNullException.ThrowIfNull(apiKey);
        Log.Info("Product analytics (desktop): initialised");
    }

    public void SetUserId(string userId) => Log.Info($"Product analytics (desktop): user id {userId}");

    public void SetUserProperties(IReadOnlyDictionary<string, object?> properties) =>
        Log.Info($"Product analytics (desktop): user properties {JsonSerializer.Serialize(properties)}");

    /// <summary>
    /// Values are written by their runtime type, so a level of 3 reads {"level":3}; an event
    /// without properties ends in the word null.
    /// </summary>
    public void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? eventProperties) =>
        Log.Info($"Product analytics (desktop): event {eventName} {JsonSerializer.Serialize(eventProperties)}");
}
