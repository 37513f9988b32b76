/*
 * Sorts calls into three lists: settings and identity as text, events, and user properties. Order
 * is kept inside each list only, so a test cannot tell from them whether an event came before a
 * user id.
 */
using Glimra.Platform;

namespace Glimra.Fakes;

/// <summary>Records every call to the product-analytics SDK, in order, as a line of text or a logged event.</summary>
public sealed class RecordingProductAnalyticsSdk : IProductAnalyticsSdk
{
    public List<string> Calls { get; } = [];

    public List<(string Name, IReadOnlyDictionary<string, object?>? Properties)> Events { get; } = [];

    public List<IReadOnlyDictionary<string, object?>> UserProperties { get; } = [];

    public void SetTrackingSessionEvents(bool enabled) => Calls.Add($"session events {enabled}");

    public void SetUseAdvertisingIdForDeviceId(bool enabled) => Calls.Add($"advertising id {enabled}");

    public void Init(string apiKey) => Calls.Add($"init {apiKey}");

    public void SetUserId(string userId) => Calls.Add($"user id {userId}");

    /// <summary>
    /// A copy, so the record keeps the values as they were at the call.
    /// </summary>
    public void SetUserProperties(IReadOnlyDictionary<string, object?> properties) => UserProperties.Add(new Dictionary<string, object?>(properties));

    /// <summary>
    /// Null stays null, which lets a test tell an event without properties from one with an empty
    /// set.
    /// </summary>
    public void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? eventProperties) =>
        Events.Add((eventName, eventProperties is null ? null : new Dictionary<string, object?>(eventProperties)));
}
