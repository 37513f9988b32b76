using System.Diagnostics;
using Glimra.Desktop.Rendering;
using Glimra.Engine.Logging;
using Glimra.Engine.Loop;
using Glimra.Engine.Media;
using Glimra.Navigation;
using Glimra.Picture;
using Glimra.UI;

namespace Glimra.Desktop.App;

/// <summary>
/// Logs how long a generation takes as the user sees it: from the press of a generate button (the
/// moment its handler puts the loader up) to the first frame that shows the new picture, drawn and
/// handed to the window (noted in the draw phase; logged in the next frame's platform phase with the
/// time that frame's present returned, so the wait before the next frame is not counted).
/// </summary>
internal sealed class PictureTimingReport
{
    private readonly StackNavigator _screens;
    private readonly RaylibRenderer _renderer;
    private readonly FrameAction _draw;
    private readonly FrameAction _presented;
    private long _pressedAt;
    private Texture? _shownAtPress;
    private long _drawnAt;

    private PictureTimingReport(StackNavigator screens, RaylibRenderer renderer)
    {
        _screens = screens;
        _renderer = renderer;
        _draw = new FrameAction(OnDrawn);
        _presented = new FrameAction(OnPresented);
    }

    /// <summary>Call once the composition has started, on the main thread.</summary>
    /// <returns>The handles of its frame systems, for the scene to dispose.</returns>
    public static IDisposable[] Attach(MainLoop loop, RaylibRenderer renderer, Frame.AppComposition composition)
    {
        var screens = composition.Container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator);
        var alerts = composition.Container.Resolve<QueueNavigator>(NavigatorIds.RootAlertsNavigator);
        var report = new PictureTimingReport(screens, renderer);
        alerts.EventsProvider.AddOnActiveScreenChangeListener(report.OnAlertChanged);
        return [loop.AddSystem(LoopPhase.Draw, report._draw), loop.AddSystem(LoopPhase.Platform, report._presented)];
    }

    private Texture? ShownPicture() =>
        _screens.Current is PictureScreen screen && screen.Node.ActiveInHierarchy ? screen.Node.GetComponentInChildren<ImageLoader>()?.Shown : null;

    private void OnAlertChanged(NavigationEvent<QueueScreen> change)
    {
        // Every generation starts by putting the loader up, in the press's own click handler.
        if (change.screen is not LoaderAlert || _pressedAt != 0)
            return;
        _pressedAt = Stopwatch.GetTimestamp();
        _shownAtPress = ShownPicture();
    }

    private void OnDrawn()
    {
        if (_pressedAt == 0 || _drawnAt != 0)
            return;
        var shown = ShownPicture();
        if (shown is not null && !ReferenceEquals(shown, _shownAtPress))
            _drawnAt = Stopwatch.GetTimestamp();
    }

    private void OnPresented()
    {
        if (_drawnAt == 0)
            return;
        var presented = Stopwatch.GetElapsedTime(_pressedAt, _renderer.LastPresented).TotalMilliseconds;
        var drawn = Stopwatch.GetElapsedTime(_pressedAt, _drawnAt).TotalMilliseconds;
        var address = (_screens.Current as PictureScreen)?.Picture.image;
        Log.Info($"Picture shown {presented:0.0} ms after generate was pressed (drawn after {drawn:0.0} ms): {address}");
        (_pressedAt, _drawnAt, _shownAtPress) = (0, 0, null);
    }
}
