/*
 * Keeps the current focus and connectivity as properties and passes changes on as signals.
 * Bootstrap runs a first connection test, then attaches the network listener, the quit and pause
 * providers and the focus handler; before that no signal is fired from here. LateDispose stops the
 * network checks and detaches the listener and the focus handler.
 */
using Glimra.Engine.Application;
using Glimra.Engine.Device;
using Glimra.Engine.Injection;
using Glimra.Engine.Loop;
using Glimra.Engine.Scene;
using Glimra.Engine.Signals;
using Glimra.Frame.Signals;
using Glimra.Network;

namespace Glimra.Frame;

/// <summary>Turns focus, pause, quit and connectivity into signals.</summary>
public sealed class AppStateService : IAppStateService, ILateDisposable
{
    private const int kRequestTimeout = 5;
    private const int kConnectionTestInterval = 7;
    /// <summary>
    /// Shorter than the regular request time-out of 5 because the start-up waits for this test.
    /// </summary>
    private const int kFirstTestTimeout = 3;

    private readonly SignalBus _signalBus;
    private readonly DiContainer _container;
    private readonly ApplicationEvents _applicationEvents;
    private readonly SceneTree _scene;
    private readonly NetworkStatusChecker _networkStatusChecker;
    private readonly WaitBudget _startupNetworkWait;

    public AppStateService(
        SignalBus signalBus,
        DiContainer container,
        ApplicationEvents applicationEvents,
        SceneTree scene,
        NetworkSettings networkSettings,
        INetworkReachability reachability,
        MainLoop loop,
        WaitBudget startupNetworkWait)
    {
        ArgumentNullException.ThrowIfNull(networkSettings);
        _startupNetworkWait = startupNetworkWait ?? throw new ArgumentNullException(nameof(startupNetworkWait));
        _signalBus = signalBus;
        _container = container;
        _applicationEvents = applicationEvents;
        _scene = scene;
        _networkStatusChecker = new NetworkStatusChecker(kRequestTimeout, kConnectionTestInterval, networkSettings.StatusUrl, reachability, loop);
        // Both properties get a starting value here, so they can be read before Bootstrap has run.
        HasFocus = applicationEvents.HasFocus;
        HasNetworkConnection = _networkStatusChecker.IsConnected;
    }

    public bool HasFocus { get; private set; }

    public bool HasNetworkConnection { get; private set; }

    public async Task Bootstrap()
    {
        var firstTest = _networkStatusChecker.TestActualConnection(kFirstTestTimeout);
        // The test ends at its own time-out; the time it takes is spent from the start-up's network wait.
        await _startupNetworkWait.Bound(firstTest);
        // Waiting for the task itself gives the result, and it also means that a spent budget does
        // not cut the test short: the sequence goes on only once the test has ended.
        HasNetworkConnection = await firstTest;
        // The listener is added after the first test, so that result reaches the property by the
        // assignment above and fires no signal. Subscribers hear of later changes only and must
        // read HasNetworkConnection for the starting state.
        _networkStatusChecker.AddStatusChangeListener(OnNetworkStatusChange);
        _networkStatusChecker.Start();
        _container.InstantiateComponentOnNewNode<AppQuitEventProvider>(_scene.Root).SetAppQuitHandler(OnQuit);
        _container.InstantiateComponentOnNewNode<AppPauseEventProvider>(_scene.Root).SetAppPauseHandler(OnPause);
        _applicationEvents.FocusChanged += OnFocusChanged;
    }

    public Task<bool> TestNetworkConnection(int timeout) => _networkStatusChecker.TestActualConnection(timeout);

    public void LateDispose()
    {
        // Checks are stopped before the listener is removed, so no new round starts during the
        // teardown.
        _networkStatusChecker.Stop();
        _networkStatusChecker.RemoveStatusChangeListener(OnNetworkStatusChange);
        _applicationEvents.FocusChanged -= OnFocusChanged;
    }

    private void OnFocusChanged(bool hasFocus)
    {
        // The property changes before the signal is fired, so a subscriber that reads HasFocus
        // sees the new value; the network handler below keeps the same order.
        HasFocus = hasFocus;
        _signalBus.Fire(new AppStateChangeSignal { HasFocus = hasFocus });
    }

    private void OnPause(bool paused) => _signalBus.Fire(new AppPauseSignal { PauseStatus = paused });

    private void OnQuit() => _signalBus.Fire(new AppQuitSignal());

    private void OnNetworkStatusChange(bool connected)
    {
        HasNetworkConnection = connected;
        _signalBus.Fire(new AppNetworkStatusChangeSignal { IsConnected = connected });
    }
}
