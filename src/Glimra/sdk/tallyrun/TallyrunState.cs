using System.Globalization;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Storage;

namespace CorvelSdk;

/// <summary>The collector behind <see cref="Tallyrun"/>: its sending loop and error count.</summary>
internal sealed class TallyrunState
{
    /// <summary>
    /// Largest events body sent at once: well below the 5 MB the collector takes, and small enough
    /// to go within a JSON call's time-out on a slow link.
    /// </summary>
    public const int kMaxBatchBytes = 256 * 1024;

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
        // The snapshot: what is queued at this moment, up to each queue's newest place. What is queued
        // while the requests are in flight comes later and waits for the next cycle.
        var eventsSealed = TallyrunStorage.SaveEvents();
        var userPropsSealed = TallyrunStorage.SaveUserProps();
        var (eventsThrough, userPropsThrough) = (await eventsSealed, await userPropsSealed);
        var sends = new List<Task<bool>>(2);
        if (TallyrunStorage.Events.Count > 0)
            sends.Add(DeliverEvents(api, eventsThrough));
        if (TallyrunStorage.UserProps.Count > 0 || _deviceFactsChanged)
            sends.Add(DeliverUserProps(api, userPropsThrough));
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

    private async Task<bool> DeliverUserProps(TallyrunApi api, long through)
    {
        _deviceFactsChanged = false;
        var userProps = await TallyrunStorage.UserProps.OnStore(store => LatestUserProps(store, through));
        var delivered = await Deliver(() => api.TryCollectUserProps(userProps), () => TallyrunStorage.RemoveUserProps(through), "user properties");
        // What failed stays queued anyway; the facts go again with it or on their own.
        _deviceFactsChanged |= !delivered;
        return delivered;
    }

    /// <summary>The queued user properties up to the place, each name once with its latest value, where it was first queued.</summary>
    private static List<UserPropData> LatestUserProps(IRecordQueue store, long through)
    {
        var latest = new OrderedDictionary<string, UserPropData>(StringComparer.Ordinal);
        for (long after = 0; after < through && store.Read(after, 1024) is { Count: > 0 } page; after = page[^1].Place)
        {
            foreach (var record in page.Where(r => r.Place <= through))
            {
                using var stored = System.Text.Json.JsonDocument.Parse(record.Text);
                if (UserPropData.Read(stored.RootElement) is { } item)
                    latest[item.Name] = item;
                else
                    Log.Warning("Tallyrun: a stored user property is malformed and was dropped");
            }
        }

        return [.. latest.Values];
    }

    // The collector refuses a body over its size limit, and a refused body would be sent again
    // unchanged for good: a long queue goes in bounded batches, oldest first, up to the first failure.
    // Each body is made off the main loop, marked as out before it goes, and leaves the queue once
    // accepted, before the next is made: a run that ends mid-delivery leaves at most that body, whose
    // very bytes the next run sends first, so the collector can tell it has them.
    private static async Task<bool> DeliverEvents(TallyrunApi api, long through)
    {
        var queue = TallyrunStorage.Events;
        long after = 0;
        if (await queue.OnStore(store => store.Sending) is { } resend)
        {
            switch (await Send(() => api.TryCollectEvents(resend.Body), () => TallyrunStorage.RemoveEvents(resend.Through), "events"))
            {
                case Sent.Delivered:
                    after = resend.Through;
                    break;
                case Sent.Failed:
                    return false;
                case Sent.TooLarge:
                    // Made under a larger limit: the queue is split again below.
                    break;
            }
        }

        var header = api.EventsHeader();
        while (true)
        {
            var from = after;
            var body = await queue.OnStore(store =>
            {
                var next = EventsBodies.Next(store, header, from, through, kMaxBatchBytes);
                if (next is { Events: > 0 })
                    store.MarkSending(new SendingBody(next.Through, next.Json));
                return next;
            });
            if (body is null)
                return true;
            after = body.Through;
            if (body.Events == 0)
            {
                await TallyrunStorage.RemoveEvents(body.Through);
                continue;
            }

            if (!await Deliver(() => api.TryCollectEvents(body), () => TallyrunStorage.RemoveEvents(body.Through), "events", body.LoneEvent))
                return false;
        }
    }

    /// <param name="loneEvent">The name of the one event a request carries, if it carries one: refused as too large, it can never go.</param>
    private static async Task<bool> Deliver(Func<Task> request, Func<Task> removeDelivered, string what, string? loneEvent = null)
    {
        switch (await Send(request, removeDelivered, what))
        {
            case Sent.Delivered:
                return true;
            case Sent.TooLarge when loneEvent is not null:
                Log.Error($"Tallyrun: the event \"{loneEvent}\" is larger than the collector takes and was dropped");
                return await Remove(removeDelivered, what);
            default:
                return false;
        }
    }

    private enum Sent
    {
        Delivered,
        TooLarge,
        Failed,
    }

    /// <summary>Sends, and removes what was sent once it is accepted; a body refused as too large is left for the caller.</summary>
    private static async Task<Sent> Send(Func<Task> request, Func<Task> removeDelivered, string what)
    {
        try
        {
            await request();
        }
        catch (JsonWebRequestException e) when (e.ResponseCode == kPayloadTooLarge)
        {
            Log.Info($"Tallyrun: {what} were not delivered: {e.Message}");
            return Sent.TooLarge;
        }
#pragma warning disable CA1031 // a failed delivery is retried by a later cycle
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Info($"Tallyrun: {what} were not delivered: {e.Message}");
            return Sent.Failed;
        }

        return await Remove(removeDelivered, what) ? Sent.Delivered : Sent.Failed;
    }

    private static async Task<bool> Remove(Func<Task> removeDelivered, string what)
    {
        try
        {
            await removeDelivered();
            return true;
        }
#pragma warning disable CA1031 // a store that fails keeps the items, which a later cycle sends again
        catch (Exception e)
#pragma warning restore CA1031
        {
            Log.Error($"Tallyrun: delivered {what} could not be removed from the queue: {e.Message}");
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
