/*
 * Pins down how SignalBus declares, subscribes, fires and unsubscribes signals identified by their
 * type. Handlers run synchronously inside Fire and write to _calls, which the tests compare as a
 * whole to check order and count. Where a test needs to know that nobody is subscribed, it sets
 * the missing-subscriber response to Throw and fires. Each test gets a new bus and an empty list,
 * because xUnit creates the class anew for it.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Signals;

namespace Glimra.Engine.Tests.Signals;

public class SignalBusTests
{
    private readonly SignalBus _bus = new();
    private readonly List<string> _calls = [];

    [Fact]
    public void HandlersRunInsideFireInSubscriptionOrderWithAFreshInstanceEachTime()
    {
        _bus.DeclareSignal<Ping>();
        _bus.DeclareSignal<Score>();
        var pings = new List<Ping>();
        // This handler takes the signal itself, while OnPing takes no argument; both forms share
        // one subscription order.
        _bus.Subscribe<Ping>(ping => pings.Add(ping));
        _bus.Subscribe<Ping>(new Listener("a", _calls).OnPing);
        _bus.Subscribe<Ping>(new Listener("b", _calls).OnPing);
        _bus.Subscribe<Score>(new Listener("c", _calls).OnScore);

        _bus.Fire<Ping>();
        _bus.Fire<Ping>();
        _bus.Fire(new Score { Value = 7 });

        Assert.Equal(["a ping", "b ping", "a ping", "b ping", "c 7"], _calls);
        Assert.Equal(2, pings.Count);
        // Fire without an argument builds the signal itself, and a handler may keep it, so a later
        // Fire must not reuse the object.
        Assert.NotSame(pings[0], pings[1]);
    }

    [Fact]
    public void AnOptionalSignalFiredToNobodyIsDroppedSilently()
    {
        using var log = Log.Capture();
        // The strictest response is set on purpose: OptionalSubscriber has to win over it, and the
        // captured log shows that no warning replaces the exception.
        _bus.MissingSubscriberResponse = MissingSubscriberResponse.Throw;
        _bus.DeclareSignal<Ping>().OptionalSubscriber();

        _bus.Fire<Ping>();

        Assert.Empty(log.Lines.Entries);
    }

    [Fact]
    public void ADefaultSignalFiredToNobodyGetsTheConfiguredResponse()
    {
        using var log = Log.Capture();
        _bus.DeclareSignal<Ping>();

        // No response has been set yet, so this shows the default, a warning that names the
        // signal.
        _bus.Fire<Ping>();
        Assert.True(log.Contains(LogLevel.Warning, "Ping"));

        _bus.MissingSubscriberResponse = MissingSubscriberResponse.Throw;
        var error = Assert.Throws<SignalBusException>(() => _bus.Fire<Ping>());
        Assert.Contains("Ping", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AFreshDelegateForTheSameObjectAndMethodUnsubscribes()
    {
        _bus.DeclareSignal<Ping>();
        _bus.DeclareSignal<Score>();
        var listener = new Listener("a", _calls);
        _bus.Subscribe<Ping>(listener.OnPing);
        _bus.Subscribe<Score>(listener.OnScore);

        // Each method group conversion creates a new delegate, so the bus must match by target and
        // method and not by reference.
        _bus.Unsubscribe<Ping>(new Action(listener.OnPing));
        _bus.Unsubscribe<Score>(new Action<Score>(listener.OnScore));
        // Throw turns an empty subscriber list into something visible: if either handler were
        // still subscribed, its Fire below would not throw.
        _bus.MissingSubscriberResponse = MissingSubscriberResponse.Throw;

        Assert.Throws<SignalBusException>(() => _bus.Fire<Ping>());
        Assert.Throws<SignalBusException>(() => _bus.Fire(new Score()));
        Assert.Empty(_calls);
    }

    [Fact]
    public void TwoObjectsOfOneClassWithTheSameMethodAreTwoSubscriptions()
    {
        _bus.DeclareSignal<Ping>();
        var first = new Listener("a", _calls);
        var second = new Listener("b", _calls);
        _bus.Subscribe<Ping>(first.OnPing);
        _bus.Subscribe<Ping>(second.OnPing);

        _bus.Fire<Ping>();
        // Only the target tells the two handlers apart. Matching by method alone could remove the
        // wrong one or both.
        _bus.Unsubscribe<Ping>(first.OnPing);
        _bus.Fire<Ping>();

        Assert.Equal(["a ping", "b ping", "b ping"], _calls);
    }

    [Fact]
    public void DeliveryUsesTheHandlersPresentWhenFiringStarted()
    {
        _bus.DeclareSignal<Ping>();
        var early = new Listener("early", _calls);
        var late = new Listener("late", _calls);
        var added = new Listener("added", _calls);
        var changed = false;
        _bus.Subscribe<Ping>(early.OnPing);
        // Subscribed between early and late, so that it runs after one has been called and before
        // the other would be.
        _bus.Subscribe<Ping>(() =>
        {
            _calls.Add("changer");
            // Without this guard the second Fire would unsubscribe early again, which throws for a
            // handler that is not subscribed.
            if (changed)
                return;
            changed = true;
            _bus.Unsubscribe<Ping>(early.OnPing);
            _bus.Unsubscribe<Ping>(late.OnPing);
            _bus.Subscribe<Ping>(added.OnPing);
        });
        _bus.Subscribe<Ping>(late.OnPing);

        _bus.Fire<Ping>();
        // A handler added during a Fire waits for the next one, while late, removed before its
        // turn, is not called even though it was present at the start.
        Assert.Equal(["early ping", "changer"], _calls);

        _calls.Clear();
        _bus.Fire<Ping>();
        Assert.Equal(["changer", "added ping"], _calls);
    }

    [Theory]
    [InlineData("fire undeclared", "Fired undeclared signal Ping.")]
    [InlineData("unsubscribe unknown", "Listener.OnPing is not subscribed to Ping.")]
    [InlineData("subscribe twice", "Listener.OnPing is already subscribed to Ping.")]
    public void ProgrammingErrorsAreRaisedToTheCaller(string misuse, string message)
    {
        // No case declares Ping. The last one still expects the message about the second
        // subscription, so subscribing has to work without a declaration.
        var listener = new Listener("a", _calls);
        Action act = misuse switch
        {
            "fire undeclared" => () => _bus.Fire<Ping>(),
            "unsubscribe unknown" => () => _bus.Unsubscribe<Ping>(listener.OnPing),
            _ => () =>
            {
                _bus.Subscribe<Ping>(listener.OnPing);
                // An equal but separate delegate counts as the same handler.
                _bus.Subscribe<Ping>(new Action(listener.OnPing));
            },
        };

        var error = Assert.Throws<SignalBusException>(act);

        Assert.Equal(message, error.Message);
    }

    [Fact]
    public void TryUnsubscribeOfAHandlerThatIsGoneDoesNothing()
    {
        _bus.DeclareSignal<Ping>();
        var listener = new Listener("a", _calls);
        _bus.Subscribe<Ping>(listener.OnPing);
        _bus.Unsubscribe<Ping>(listener.OnPing);

        _bus.TryUnsubscribe<Ping>(listener.OnPing);
        // Score was neither declared nor subscribed here, and even that must not throw.
        _bus.TryUnsubscribe<Score>(listener.OnScore);
        // Subscribing again must succeed and yield exactly one call, which shows that the attempts
        // above left nothing behind.
        _bus.Subscribe<Ping>(listener.OnPing);
        _bus.Fire<Ping>();

        Assert.Equal(["a ping"], _calls);
    }

    public sealed class Ping;

    public sealed class Score
    {
        public int Value;
    }

    /// <summary>
    /// The name marks which object was called, and the shared list keeps the calls of several
    /// listeners in one order.
    /// </summary>
    public sealed class Listener(string name, List<string> calls)
    {
        public void OnPing() => calls.Add($"{name} ping");

        public void OnScore(Score score) => calls.Add($"{name} {score.Value}");
    }
}
