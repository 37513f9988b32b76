/*
 * Listens for the end of the startup sequence from Awake on, and then takes itself off the root
 * modals navigator, where that sequence had enqueued it.
 */
using Glimra.Engine.Injection;
using Glimra.Engine.Signals;
using Glimra.Frame.Signals;
using Glimra.Frame;
using Glimra.Navigation;

namespace Services.Bootstrap;

/// <summary>The start-up screen: up from the first step until the sequence has finished.</summary>
public sealed partial class BootstrapScreen : QueueScreen
{
    [Inject]
    private readonly SignalBus _signalBus = null!;

    [Inject(Id = NavigatorIds.RootModalsNavigator)]
    private readonly QueueNavigator _modalsNavigator = null!;

    protected override void Awake() => _signalBus.Subscribe<AppBootstrappedSignal>(OnAppBootstrapped);

    /// <summary>
    /// In the normal course the handler has already unsubscribed; this covers a screen destroyed
    /// before the signal came.
    /// </summary>
    protected override void OnDestroy() => _signalBus.TryUnsubscribe<AppBootstrappedSignal>(OnAppBootstrapped);

    private void OnAppBootstrapped()
    {
        _signalBus.Unsubscribe<AppBootstrappedSignal>(OnAppBootstrapped);
        _modalsNavigator.Dequeue();
    }
}
