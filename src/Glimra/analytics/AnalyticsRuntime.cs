using System.Runtime.CompilerServices;
using Glimra.Engine.Loop;
using Glimra.Engine.Storage;

namespace Quillmoor.Analytics;

/// <summary>
/// The analytics facade's state on one main loop: the registered modules, this run's session and
/// the store of the analytics keys. <see cref="Analytics"/>, <see cref="Session"/> and
/// <see cref="Storage"/> act on the runtime of the loop they are called on, so two apps in one
/// process, each on its loop, share nothing. The app makes one with its composition and disposes
/// it with the app.
/// </summary>
public sealed class AnalyticsRuntime : IDisposable
{
    private static readonly ConditionalWeakTable<MainLoop, AnalyticsRuntime> _runtimes = new();

    private readonly MainLoop _loop;

    public AnalyticsRuntime(MainLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        _loop = loop;
        if (!_runtimes.TryAdd(loop, this))
            throw new InvalidOperationException("This main loop already has an analytics runtime.");
    }

    internal List<IUserIdTracker> UserIdTrackers { get; } = [];

    internal List<IUserPropsTracker> UserPropsTrackers { get; } = [];

    internal List<IScreensTracker> ScreensTrackers { get; } = [];

    internal List<IEventsTracker> EventsTrackers { get; } = [];

    internal List<INotificationsTracker> NotificationsTrackers { get; } = [];

    internal int SessionNumber { get; set; }

    internal int RetentionDay { get; set; }

    /// <summary>Set by <see cref="Storage.Use"/>.</summary>
    internal PrefixedStore? Store { get; set; }

    /// <summary>The runtime of the calling flow's loop.</summary>
    /// <exception cref="InvalidOperationException">No loop, or a loop without a runtime.</exception>
    internal static AnalyticsRuntime Current
    {
        get
        {
            var loop = MainLoop.CurrentOrNull ?? throw new InvalidOperationException("Analytics runs on a main loop: use it from the loop's flow.");
            return _runtimes.TryGetValue(loop, out var runtime)
                ? runtime
                : throw new InvalidOperationException("This main loop has no analytics runtime: the app makes one with its composition.");
        }
    }

    /// <summary>The loop forgets the modules, the session and the store of this app.</summary>
    public void Dispose()
    {
        if (_runtimes.TryGetValue(_loop, out var runtime) && ReferenceEquals(runtime, this))
            _runtimes.Remove(_loop);
    }
}
