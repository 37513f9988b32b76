/*
 * InitSdk stores the keys and the callbacks, and StartSdk only raises a flag, so no conversion
 * answer comes by itself. The test calls Callbacks when it wants one; it is null until InitSdk has
 * run.
 */
using Glimra.Platform;

namespace Glimra.Fakes;

/// <summary>Records what the app hands the attribution SDK; a test answers through <see cref="Callbacks"/> whenever it likes.</summary>
public sealed class RecordingAttributionSdk : IAttributionSdk
{
    public string? DevKey { get; private set; }

    public string? AppId { get; private set; }

    public IAttributionCallbacks? Callbacks { get; private set; }

    public bool Started { get; private set; }

    public string DeviceId { get; set; } = "af-1690000000000-4242";

    public List<(string Name, IReadOnlyDictionary<string, string> Values)> Events { get; } = [];

    public List<string> CustomerUserIds { get; } = [];

    public void InitSdk(string devKey, string appId, IAttributionCallbacks callbacks)
    {
        DevKey = devKey;
        AppId = appId;
        Callbacks = callbacks;
    }

    public void StartSdk() => Started = true;

    public string GetDeviceId() => DeviceId;

    /// <summary>
    /// Stores a copy, so later changes to the caller's dictionary do not reach the record. The copy
    /// compares keys by the default comparer, whatever the caller's used.
    /// </summary>
    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues) =>
        Events.Add((eventName, new Dictionary<string, string>(eventValues)));

    public void SetCustomerUserId(string userId) => CustomerUserIds.Add(userId);
}
