/*
 * Follows a review request from RateUsService through to the system opener. The desktop has no
 * in-app review, so the service passes the store address to a UrlOpener, whose start delegate here
 * records the launch instead of running a program. The constructor builds the alert queue that the
 * service reports to, and the log is captured to check what was written. One test has an opener
 * and expects a launch with no alert; the other has none and expects warnings and an alert.
 */
using System.Diagnostics;
using Glimra.Desktop.Platform;
using Glimra.Engine.Device;
using Glimra.Engine.Logging;
using Glimra.Engine.Storage;
using Glimra.Engine.Injection;
using Glimra.Engine.UI;
using Glimra.Flow;
using Glimra.Navigation;
using Glimra.Testing;
using Glimra.UI;
using Quillmoor.Analytics;

namespace Glimra.Desktop.Tests.Platform;

/// <summary>A five-star rating on the desktop: no in-app review there, so the store page goes to the system opener.</summary>
public sealed class DesktopStoreReviewTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("glimra-review-").FullName;
    /// <summary>
    /// Start requests caught by the delegates; no process is run.
    /// </summary>
    private readonly List<ProcessStartInfo> _launched = [];
    private readonly HeadlessHost _host = new();
    private readonly UISystem _ui;
    private readonly DiContainer _container = new();
    private readonly QueueNavigator _alerts;

    /// <summary>
    /// The order matters: the canvas needs the UI system, the installer needs the alerts layer, and
    /// the navigator is resolved after the container is built.
    /// </summary>
    public DesktopStoreReviewTests()
    {
        _ui = new UISystem(_host.Loop);
        var layers = NavigatorLayers.Create(_ui.CreateCanvas("UI").RectTransform);
        // Registers the InfoAlert template, the one alert these tests expect the queue to show.
        _container.Install(new QueueNavigatorInstaller(NavigatorIds.RootAlertsNavigator, new QueueNavigatorSettings([new InfoAlert.Template()]), layers.Alerts));
        _container.Build();
        _alerts = _container.Resolve<QueueNavigator>(NavigatorIds.RootAlertsNavigator);
    }

    public void Dispose()
    {
        // Released in the reverse order of building, with the folder last.
        _container.Dispose();
        _ui.Dispose();
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void TheStorePageAddressGoesToTheOpenerAsOneArgument()
    {
        // Capture has to begin before the request, or its messages would be missed.
        using var log = Log.Capture();
        var service = Service(new UrlOpener("/usr/bin/xdg-open", start =>
        {
            _launched.Add(start);
            return true;
        }));

        service.RequestReview(4);

        var launch = Assert.Single(_launched);
        Assert.Equal("/usr/bin/xdg-open", launch.FileName);
        // One entry in ArgumentList reaches the program whole, with no quoting of the ? and =
        // needed.
        Assert.Equal(["market://details?id=com.glimra.app"], launch.ArgumentList);
        Assert.True(log.Contains(LogLevel.Information, "no in-app review flow on the desktop"));
        Assert.Equal(0, _alerts.QueueSize);
    }

    [Fact]
    public void WithoutAnOpenerTheStorePageIsLoggedAndNothingOpens()
    {
        using var log = Log.Capture();
        // The delegate would report success if called, so the empty list shows that the null path
        // stops the launch before it.
        var service = Service(new UrlOpener(null, start =>
        {
            _launched.Add(start);
            return true;
        }));

        service.RequestReview(4);

        Assert.Empty(_launched);
        Assert.True(log.Contains(LogLevel.Warning, "Cannot open market addresses"));
        Assert.True(log.Contains(LogLevel.Warning, "Nothing on this system opens market://details?id=com.glimra.app"));
        // The user is told through an alert, since no page opens.
        Assert.IsType<InfoAlert>(_alerts.Current);
    }

    private RateUsService Service(UrlOpener opener) =>
        new(new DroppedEvents(), new DesktopStoreReview(), new DeviceInfo(new DataDirectory(_dir), new DeviceInfoOptions { UrlOpener = opener }), _alerts);

    /// <summary>
    /// Lets the service track events with no effect: Bootstrap is complete at once and TrackEvent
    /// ignores its input.
    /// </summary>
    private sealed class DroppedEvents : IAnalyticsService
    {
        public Task Bootstrap() => Task.CompletedTask;

        public void TrackEvent(string category, string action, IDictionary<string, object?>? parameters = null, IDictionary<string, object?>? options = null)
        {
        }
    }
}
