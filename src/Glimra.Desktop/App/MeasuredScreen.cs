using Glimra.Desktop.Hosting;
using Glimra.Frame;
using Glimra.Navigation;

namespace Glimra.Desktop.App;

/// <summary>
/// With --measure-frames, restarts the frame meter whenever the screen, modal or alert in front
/// changes, so that a report covers frames of one screen only (not the start-up or a transition)
/// and names that screen.
/// </summary>
internal sealed class MeasuredScreen
{
    private readonly FrameMeter _meter;
    private readonly StackNavigator _screens;
    private readonly QueueNavigator _modals;
    private readonly QueueNavigator _alerts;

    private MeasuredScreen(FrameMeter meter, AppComposition composition)
    {
        _meter = meter;
        _screens = composition.Container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator);
        _modals = composition.Container.Resolve<QueueNavigator>(NavigatorIds.RootModalsNavigator);
        _alerts = composition.Container.Resolve<QueueNavigator>(NavigatorIds.RootAlertsNavigator);
    }

    /// <summary>Call once the composition has started, on the main thread.</summary>
    public static void Attach(FrameMeter meter, AppComposition composition)
    {
        var measured = new MeasuredScreen(meter, composition);
        measured._screens.EventsProvider.AddOnActiveScreenChangeListener(_ => measured.Restart());
        measured._modals.EventsProvider.AddOnActiveScreenChangeListener(_ => measured.Restart());
        measured._alerts.EventsProvider.AddOnActiveScreenChangeListener(_ => measured.Restart());
        measured.Restart();
    }

    private void Restart()
    {
        BaseScreen? front = (BaseScreen?)_alerts.Current ?? (BaseScreen?)_modals.Current ?? _screens.Current;
        _meter.Restart(front?.GetType().Name ?? "no screen");
    }
}
