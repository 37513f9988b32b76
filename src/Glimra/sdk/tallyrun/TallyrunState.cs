using System.Globalization;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;

namespace CorvelSdk;

/// <summary>The collector behind <see cref="Tallyrun"/>: its sending loop and error count.</summary>
internal sealed class TallyrunState
{
    private int _collectingErrorsCounter;
    private bool _collectingRunning;
    private TallyrunApi? _api;
    private Task? _loop;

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
        SetUserProperty("__last_session__", Tallyrun.GetTimestamp());
        RunDataCollecting();
    }

    public void TrackEvent(string eventName, IReadOnlyDictionary<string, object?>? eventParams)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        if (!CanQueue(eventName))
            return;
        var time = Tallyrun.GetTimestamp();
        TallyrunStorage.PushEvent(KeyOf(time), new EventData(eventName, SdkJson.ToObject(eventParams), time));
        Corvel.UserProps.TrackEvent(eventName);
    }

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
        var eventKeys = TallyrunStorage.Events.Keys.ToArray();
        var events = TallyrunStorage.Events.Values.ToArray();
        var userPropKeys = TallyrunStorage.UserProps.Keys.ToArray();
        var userProps = TallyrunStorage.UserProps.Values.ToArray();
        var sends = new List<Task<bool>>(2);
        if (events.Length > 0)
            sends.Add(Deliver(() => api.TryCollectEvents(events), () => TallyrunStorage.RemoveEvents(eventKeys), "events"));
        if (userProps.Length > 0)
            sends.Add(Deliver(() => api.TryCollectUserProps(userProps), () => TallyrunStorage.RemoveUserProps(userPropKeys), "user properties"));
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

    private static async Task<bool> Deliver(Func<Task> request, Action removeDelivered, string what)
    {
        try
        {
            await request();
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
