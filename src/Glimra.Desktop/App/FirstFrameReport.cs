using Glimra.Desktop.Hosting;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Signals;
using Glimra.Frame.Signals;
using Glimra.Frame;
using Glimra.Navigation;
using Services.Bootstrap;

namespace Glimra.Desktop.App;

/// <summary>
/// Logs when the first frame without the start-up screen has been drawn and handed to the window:
/// noted in the draw phase (after the UI's own draw), logged in the next frame's platform phase, which
/// runs once that frame has been presented, so the logged figure includes at most one frame's pacing wait.
/// </summary>
internal sealed class FirstFrameReport
{
    private readonly SignalBus _bus;
    private readonly QueueNavigator _modals;
    private readonly FrameAction _draw;
    private readonly FrameAction _presented;
    private bool _bootstrapped;
    private double _drawnAt = -1;
    private bool _logged;

    private FirstFrameReport(SignalBus bus, QueueNavigator modals)
    {
        _bus = bus;
        _modals = modals;
        _draw = new FrameAction(OnDrawn);
        _presented = new FrameAction(OnPresented);
    }

    /// <summary>Call once the composition has started, on the main thread.</summary>
    /// <returns>The handles of its frame systems, for the scene to dispose.</returns>
    public static IDisposable[] Attach(MainLoop loop, AppComposition composition)
    {
        var bus = composition.Container.Resolve<SignalBus>();
        var modals = composition.Container.Resolve<QueueNavigator>(NavigatorIds.RootModalsNavigator);
        var report = new FirstFrameReport(bus, modals);
        bus.Subscribe<AppBootstrappedSignal>(report.OnBootstrapped);
        return [loop.AddSystem(LoopPhase.Draw, report._draw), loop.AddSystem(LoopPhase.Platform, report._presented)];
    }

    private void OnBootstrapped()
    {
        _bus.Unsubscribe<AppBootstrappedSignal>(OnBootstrapped);
        _bootstrapped = true;
    }

    private void OnDrawn()
    {
        if (_drawnAt < 0 && _bootstrapped && _modals.Current is not BootstrapScreen)
            _drawnAt = ProcessClock.MillisecondsSinceStart;
    }

    private void OnPresented()
    {
        // Stays registered once done: taking a system out while its phase runs would skip the next one.
        if (_drawnAt < 0 || _logged)
            return;
        _logged = true;
        Log.Info($"First frame after start-up: {ProcessClock.MillisecondsSinceStart:0} ms after process start (drawn by {_drawnAt:0} ms)");
    }
}
