using Glimra.Engine.Loop;

namespace CorvelSdk;

/// <summary>
/// The SDK's state on one main loop: the core, the collector and its queues, the experiments
/// client and its store, the user-property saves. The static entry points act on the runtime of
/// the loop they are called on, so two apps in one process, each on its loop, share nothing.
/// The app makes one with its composition and disposes it with the app.
/// </summary>
public sealed class CorvelRuntime : IDisposable
{
    private static readonly LoopLocal<CorvelRuntime> _runtimes = new("SDK runtime");

    private readonly MainLoop _loop;
    private bool _disposed;

    /// <param name="random">Where experiment draws come from; the platform's generator when none is given.</param>
    public CorvelRuntime(MainLoop loop, IUniformRandom? random = null)
    {
        ArgumentNullException.ThrowIfNull(loop);
        _loop = loop;
        Experiments = new TunekitState(random ?? SystemUniformRandom.Shared);
        Queues = new TallyrunStorageState(loop);
        _runtimes.Add(loop, this);
    }

    internal CorvelState Core { get; private set; } = new(null);

    internal TallyrunState Collector { get; } = new();

    internal TallyrunStorageState Queues { get; }

    internal TunekitState Experiments { get; }

    /// <summary>The enrolment decisions, once Tunekit's storage is initialised.</summary>
    internal TunekitStorageState? ExperimentStore { get; set; }

    internal UserPropsStorageState UserPropsSaves { get; } = new();

    /// <summary>The runtime of the calling flow's loop.</summary>
    /// <exception cref="InvalidOperationException">No loop, or a loop without a runtime.</exception>
    internal static CorvelRuntime Current => _runtimes.Current;

    /// <exception cref="InvalidOperationException">The SDK is already configured.</exception>
    internal void Configure(CorvelSettings settings)
    {
        if (Core.IsConfigured)
            throw new InvalidOperationException("The SDK is already configured.");
        Core = new CorvelState(settings);
    }

    /// <summary>
    /// Ends the SDK of this app: the collector stops and the loop forgets the runtime. What was
    /// queued stays in storage for the next run: the writes still waiting out their delay are made
    /// now, so that nothing changed in the run's last moments is lost or sent again. Call it on the
    /// loop's flow, where the writes find their store.
    /// </summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        try
        {
            Collector.StopDataCollecting();
            Queues.Flush();
            UserPropsSaves.Flush();
            ExperimentStore?.Flush();
        }
        finally
        {
            _runtimes.Remove(_loop, this);
        }
    }
}
