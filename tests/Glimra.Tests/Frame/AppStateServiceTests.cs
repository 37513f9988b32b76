/*
 * Checks that focus, pause and quit events become signals on the bus, and that the first network
 * test at bootstrap is bounded in time. Compose installs the service in a container with a status
 * host address, normally that of a LoopbackServer, and collects four kinds of signal in one list.
 * The server answers outside the virtual clock, so the tests run the loop until a request or task
 * is done before they rely on it.
 */
using Glimra.Engine.Application;
using Glimra.Engine.Device;
using Glimra.Engine.Injection;
using Glimra.Engine.Loop;
using Glimra.Engine.Signals;
using Glimra.Frame.Signals;
using Glimra.Frame;
using Glimra.Testing;

namespace Glimra.Tests.Frame;

public class AppStateServiceTests
{
    private sealed class Reachable : INetworkReachability
    {
        public bool IsReachable => true;
    }

    /// <summary>
    /// One list takes all four signal types, which keeps their order relative to each other.
    /// </summary>
    private static (AppStateService Service, ApplicationEvents Events, List<object> Fired, DiContainer Container) Compose(HeadlessHost host, string statusHost)
    {
        var container = new DiContainer();
        var bus = SignalBusInstaller.Install(container);
        var events = new ApplicationEvents();
        container.BindInstance(events);
        container.BindInstance(host.Scene);
        container.BindInstance(host.Loop);
        container.BindInstance(new NetworkSettings(statusHost));
        container.BindInstance<INetworkReachability>(new Reachable());
        // This budget is the three seconds that the silent status host is measured against below.
        container.BindInstance(new WaitBudget(TimeSpan.FromSeconds(3)));
        container.Install(new AppStateServiceInstaller());
        container.Build();
        var fired = new List<object>();
        bus.Subscribe<AppStateChangeSignal>(fired.Add);
        bus.Subscribe<AppPauseSignal>(fired.Add);
        bus.Subscribe<AppQuitSignal>(fired.Add);
        bus.Subscribe<AppNetworkStatusChangeSignal>(fired.Add);
        return (container.Resolve<AppStateService>(), events, fired, container);
    }

    [Fact]
    public void FocusPauseAndQuitBecomeSignals()
    {
        using var host = new HeadlessHost();
        using var server = new LoopbackServer();
        var (service, events, fired, container) = Compose(host, server.BaseUrl);
        // The connection flag is only meaningful once the bootstrap task, which includes the first
        // network test, has finished.
        host.RunUntil(service.Bootstrap());
        Assert.True(service.HasNetworkConnection);

        events.ReportFocus(false);
        events.ReportPause(true);
        events.ReportQuit();

        Assert.False(service.HasFocus);
        // Collection demands exactly these three entries, so the successful network test must not
        // have fired a status change signal.
        Assert.Collection(
            fired,
            s => Assert.False(Assert.IsType<AppStateChangeSignal>(s).HasFocus),
            s => Assert.True(Assert.IsType<AppPauseSignal>(s).PauseStatus),
            s => Assert.IsType<AppQuitSignal>(s));

        container.Dispose();
        events.ReportFocus(true);
        Assert.Equal(3, fired.Count); // late dispose removed the focus handler
    }

    [Fact]
    public void WithAStatusHostThatNeverAnswersTheFirstTestEndsAfterThreeSeconds()
    {
        using var host = new HeadlessHost();
        var never = new TaskCompletionSource();
        // The gate's task is not completed during the wait, so the server accepts the request and
        // holds back its answer.
        using var server = new LoopbackServer { DefaultResponse = new LoopbackResponse { Gate = never.Task } };
        var (service, _, fired, container) = Compose(host, server.BaseUrl);
        var started = host.Clock.GetUtcNow();

        var bootstrap = service.Bootstrap();
        // The request has to arrive before the clock is advanced; otherwise the three virtual
        // seconds could pass before the test is truly waiting for an answer.
        host.RunUntil(server.WhenReceived(1));
        host.Advance(TimeSpan.FromSeconds(3));
        host.RunUntil(bootstrap);

        Assert.False(service.HasNetworkConnection);
        // The lower bound proves the full budget was used, and the extra 0.2 seconds allow for the
        // frames needed to finish the bootstrap.
        Assert.InRange(host.Clock.GetUtcNow() - started, TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(3.2));
        container.Dispose();
        // Releases the answer the server is still holding, after the container is gone.
        never.SetResult();
    }
}
