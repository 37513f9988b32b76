using Glimra.Engine.Loop;

namespace CorvelSdk;

/// <summary>
/// The event collector: events and user-property changes are queued on the device first, and a
/// loop sends the whole queue every few seconds, removing what the service accepted. Until the
/// collector starts, items still go to the queues in storage and a later run sends them.
/// Its state is the current loop's <see cref="CorvelRuntime"/>.
/// </summary>
public static class Tallyrun
{
    /// <summary>Pause between cycles in milliseconds, multiplied after failed cycles.</summary>
    public const int CollectingInterval = 4000;

    private static TallyrunState State => CorvelRuntime.Current.Collector;

    /// <summary>Starts the collector; needs the SDK core initialised.</summary>
    public static void Initialize() => State.Initialize();

    public static void TrackEvent(string eventName, IReadOnlyDictionary<string, object?>? eventParams = null) =>
        State.TrackEvent(eventName, eventParams);

    public static void SetUserProperty(string propName, object? propValue) => State.SetUserProperty(propName, propValue);

    public static void RunDataCollecting() => State.RunDataCollecting();

    /// <summary>One sending cycle.</summary>
    public static Task CollectData() => State.CollectData();

    /// <summary>The loop ends after its current cycle.</summary>
    public static void StopDataCollecting() => State.StopDataCollecting();

    /// <summary>Now, on the main loop's clock, in Unix milliseconds.</summary>
    public static long GetTimestamp() => MainLoop.Current.Clock.GetUtcNow().ToUnixTimeMilliseconds();
}
