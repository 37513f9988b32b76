using Glimra.Engine.Loop;

namespace CorvelSdk;

/// <summary>
/// The event collector: events and user-property changes are queued on the device first, and a
/// loop sends the whole queue every few seconds, removing what the service accepted. Until the
/// collector starts, items still go to the queues in storage and a later run sends them.
/// </summary>
public static class Tallyrun
{
    /// <summary>Pause between cycles in milliseconds, multiplied after failed cycles.</summary>
    public const int CollectingInterval = 4000;

    private static TallyrunState _state = new();

    /// <summary>Starts the collector; needs the SDK core initialised.</summary>
    public static void Initialize() => _state.Initialize();

    public static void TrackEvent(string eventName, IReadOnlyDictionary<string, object?>? eventParams = null) =>
        _state.TrackEvent(eventName, eventParams);

    public static void SetUserProperty(string propName, object? propValue) => _state.SetUserProperty(propName, propValue);

    public static void RunDataCollecting() => _state.RunDataCollecting();

    /// <summary>One sending cycle.</summary>
    public static Task CollectData() => _state.CollectData();

    /// <summary>The loop ends after its current cycle.</summary>
    public static void StopDataCollecting() => _state.StopDataCollecting();

    /// <summary>Stores the queues' latest state now; for the end of a run.</summary>
    public static void Flush() => TallyrunStorage.Flush();

    /// <summary>Now, on the main loop's clock, in Unix milliseconds.</summary>
    public static long GetTimestamp() => MainLoop.Current.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Forgets the collector and its loaded queues, for tests that share the SDK's statics.</summary>
    internal static void ResetForTests()
    {
        _state = new TallyrunState();
        TallyrunStorage.Reset();
    }
}
