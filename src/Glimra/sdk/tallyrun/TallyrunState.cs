using System.Globalization;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;

namespace CorvelSdk;

/// <summary>The collector behind <see cref="Tallyrun"/>: its sending loop and error count.</summary>
internal sealed class TallyrunState
{
    /// <summary>
    /// Largest events body sent at once: well below the 5 MB the collector takes, and small enough
    /// to go within a JSON call's time-out on a slow link.
    /// </summary>
    public const int MaxBatchBytes = 256 * 1024;

    private const long kPayloadTooLarge = 413;

    private int _collectingErrorsCounter;
    private bool _collectingRunning;
    private TallyrunApi? _api;
    private Task? _loop;
    private bool _deviceFactsChanged;

    public void Initialize()
    {
        if (!Corvel.IsInitialized)
        {
            Log.Error("Tallyrun require CorvelSdk initialization");
            return;
        }

        if (_api is not null)
        {
            Log.Warning("Tallyrun already initialized");
            return;
        }

        TallyrunStorage.Initialize();
        _api = new TallyrunApi(Corvel.Token, Corvel.State.Settings.CollectorServiceAddress, Corvel.DeviceProps);
        // The device facts travel with the user properties: late geo facts go with the next cycle even when nothing else changed.
        Corvel.DeviceProps.LateGeoFactsArrived += () => _deviceFactsChanged = true;
        SetUserProperty("__last_session__", Tallyrun.GetTimestamp());
        RunDataCollecting();
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the collector's state, where the facade sends every call.")]
    public void TrackEvent(string eventName, IReadOnlyDictionary<string, object?>? eventParams)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (!CanQueue(eventName))
            return;
        var time = Tallyrun.GetTimestamp();
        TallyrunStorage.PushEvent(KeyOf(time), new EventData(eventName, SdkJson.ToObject(eventParams), time));
        Corvel.UserProps.TrackEvent(eventName);
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Part of the collector's state, where the facade sends every call.")]
    public void SetUserProperty(string propName, object? propValue)
    {
        ArgumentNullException.ThrowIfNull(propName);
        // The device facts travel under these names; a queued one would make every request of its kind fail.
        if (TallyrunApi.ReservedUserPropertyNames.Contains(propName))
        {
            Log.Error($"Tallyrun: the user property name \"{propName}\" is reserved; the property was not set");
            return;
        }

        if (!CanQueue(propName))
            return;
        TallyrunStorage.PushUserProp(KeyOf(Tallyrun.GetTimestamp()), new UserPropData(propName, SdkJson.ToNode(propValue)));
        Corvel.UserProps.SetUserProperty(propName, propValue);
    }

    public void RunDataCollecting()
    {
        _collectingRunning = true;
        if (_loop is { IsCompleted: false })
            return;
        _loop = CollectingLoop();
        _loop.Forget("Tallyrun's sending loop stopped");
    }

    public void StopDataCollecting() => _collectingRunning = false;

    public async Task CollectData()
    {
        if (_api is not { } api)
            return;
        // What is queued while the requests are in flight waits for the next cycle.
        var events = TallyrunStorage.Events.ToArray();
        var userPropKeys = TallyrunStorage.UserProps.Keys.ToArray();
        var userProps = TallyrunStorage.UserProps.Values.ToArray();
        var sends = new List<Task<bool>>(2);
        if (events.Length > 0)
            sends.Add(DeliverEvents(api, events));
        if (userProps.Length > 0 || _deviceFactsChanged)
            sends.Add(DeliverUserProps(api, userPropKeys, userProps));
        var delivered = await Task.WhenAll(sends);
        _collectingErrorsCounter = delivered.All(d => d) ? 0 : _collectingErrorsCounter + 1;
    }

    private async Task CollectingLoop()
    {
        while (_collectingRunning)
        {
            await CollectData();
            await MainLoop.Current.Delay(Tallyrun.CollectingInterval * (1 + Math.Min(_collectingErrorsCounter, 5)));
        }
    }

    private async Task<bool> DeliverUserProps(TallyrunApi api, string[] keys, UserPropData[] userProps)
    {
        _deviceFactsChanged = false;
        var delivered = await Deliver(() => api.TryCollectUserProps(userProps), () => TallyrunStorage.RemoveUserProps(keys), "user properties");
        // What failed stays queued anyway; the facts go again with it or on their own.
        _deviceFactsChanged |= !delivered;
        return delivered;
    }

    // The collector refuses a body over its size limit, and a refused body would be sent again
    // unchanged for good: a long queue goes in bounded batches, oldest first, up to the first failure.
    // Each body after the first is written while the one before it is in flight.
    private static async Task<bool> DeliverEvents(TallyrunApi api, KeyValuePair<string, EventData>[] events)
    {
        using var bodies = api.EventsBodies(events, MaxBatchBytes).GetEnumerator();
        var body = bodies.MoveNext() ? bodies.Current : null;
        while (body is not null)
        {
            var sending = api.TryCollectEvents(body);
            var next = bodies.MoveNext() ? bodies.Current : null;
            var sent = body;
            if (!await Deliver(() => sending, () => TallyrunStorage.RemoveEvents(sent.Keys), "events", sent.LoneEvent))
                return false;
            body = next;
        }

        return true;
    }

    /// <param name="loneEvent">The name of the one event a request carries, if it carries one: refused as too large, it can never go.</param>
    private static async Task<bool> Deliver(Func<Task> request, Action removeDelivered, string what, string? loneEvent = null)
    {
        try
        {
            await request();
            removeDelivered();
            return true;
        }
        catch (JsonWebRequestException e) when (loneEvent is not null && e.ResponseCode == kPayloadTooLarge)
        {
            Log.Error($"Tallyrun: the event \"{loneEvent}\" is larger than the collector takes and was dropped: {e.Message}");
            removeDelivered();
            return true;
        }
#pragma warning disable CA1031 // a failed delivery is retried by a later cycle
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Info($"Tallyrun: {what} were not delivered: {e.Message}");
            return false;
        }
    }

    private static string KeyOf(long time) => time.ToString(CultureInfo.InvariantCulture);

    private static bool CanQueue(string name)
    {
        if (Corvel.State.IsConfigured)
            return true;
        Log.Error($"Tallyrun: \"{name}\" was not queued: the SDK is not configured");
        return false;
    }
}
