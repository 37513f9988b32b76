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
    private static readonly LoopLocal<AnalyticsRuntime> _runtimes = new("Analytics runtime");

    private readonly MainLoop _loop;

    public AnalyticsRuntime(MainLoop loop)
    {
        ArgumentNullException.ThrowIfNull(loop);
        _loop = loop;
        _runtimes.Add(loop, this);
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
    internal static AnalyticsRuntime Current => _runtimes.Current;

    /// <summary>The loop forgets the modules, the session and the store of this app.</summary>
    public void Dispose() => _runtimes.Remove(_loop, this);
}
