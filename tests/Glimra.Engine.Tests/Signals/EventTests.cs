/*
 * Pins down the listener rules shared by InvokableEvent and InvokableEvent<int>. Listeners append
 * to _calls, so one list comparison checks both the order and the number of calls. xUnit creates a
 * new instance of the class for each test, so the list starts empty.
 */
using Utils.Events;

namespace Glimra.Engine.Tests.Signals;

public class EventTests
{
    private readonly List<string> _calls = [];

    [Fact]
    public void TypedEventRunsListenersInOrderTwiceWhenAddedTwiceAndRemovesTheLastEqualOne()
    {
        var changed = new InvokableEvent<int>();
        // Invoking without listeners must neither throw nor leave an entry.
        changed.Invoke(0);

        changed.AddListener(A);
        changed.AddListener(B);
        changed.AddListener(A);
        changed.Invoke(1);
        // A new delegate equals the added one by target and method. Removing the last A from A, B,
        // A leaves A, B; removing the first would give B2 before A2.
        changed.RemoveListener(new Action<int>(A));
        changed.Invoke(2);

        Assert.Equal(["A1", "B1", "A1", "A2", "B2"], _calls);
    }

    [Fact]
    public void UntypedEventFollowsTheSameRules()
    {
        var clicked = new InvokableEvent();
        clicked.Invoke();

        clicked.AddListener(C);
        clicked.AddListener(D);
        clicked.AddListener(C);
        clicked.Invoke();
        clicked.RemoveListener(new Action(C));
        clicked.Invoke();
        // This takes the remaining C, so after D is removed too the last Invoke adds nothing.
        clicked.RemoveListener(C);
        clicked.RemoveListener(D);
        clicked.Invoke();

        Assert.Equal(["C", "D", "C", "C", "D"], _calls);
    }

    private void A(int value) => _calls.Add($"A{value}");

    private void B(int value) => _calls.Add($"B{value}");

    private void C() => _calls.Add("C");

    private void D() => _calls.Add("D");
}
