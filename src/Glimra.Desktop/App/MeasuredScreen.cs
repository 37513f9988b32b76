using Glimra.Desktop.Hosting;
using Glimra.Engine.Loop;
using Glimra.Frame;
using Glimra.Navigation;

namespace Glimra.Desktop.App;

/// <summary>
/// With --measure-frames, restarts the frame meter whenever the screen, modal or alert in front
/// changes, so that a report covers frames of one screen only (not the start-up or a transition)
/// and names that screen. Checked every frame: a queue emptied by a dequeue raises no event.
/// </summary>
internal sealed class MeasuredScreen(FrameMeter meter, StackNavigator screens, QueueNavigator modals, QueueNavigator alerts) : IFrameSystem
{
    private BaseScreen? _front;
    private bool _started;

    /// <summary>Call once the composition has started, on the main thread.</summary>
    /// <returns>The handle of its frame system, for the scene to dispose.</returns>
    public static IDisposable Attach(MainLoop loop, FrameMeter meter, AppComposition composition)
    {
        var container = composition.Container;
        return loop.AddSystem(LoopPhase.Draw, new MeasuredScreen(
            meter,
            container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator),
            container.Resolve<QueueNavigator>(NavigatorIds.RootModalsNavigator),
            container.Resolve<QueueNavigator>(NavigatorIds.RootAlertsNavigator)));
    }

    public void RunFrame(MainLoop loop)
    {
        BaseScreen? front = (BaseScreen?)alerts.Current ?? (BaseScreen?)modals.Current ?? screens.Current;
        if (_started && ReferenceEquals(front, _front))
            return;
        _started = true;
        _front = front;
        meter.Restart(front?.GetType().Name ?? "no screen");
    }
}
