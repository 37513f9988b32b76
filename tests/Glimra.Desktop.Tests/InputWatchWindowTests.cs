/*
 * Sends real pointer and key input to the display and checks the two effects of an X11InputWatch:
 * the call back handed to TryStart and the value of LastInput. One test uses a gap of zero and
 * waits for a call, the other a gap of an hour and counts calls. Both need a display and skip
 * without one.
 */
using System.Numerics;
using Glimra.Desktop.Hosting;
using Glimra.Desktop.Tests.Harness;

namespace Glimra.Desktop.Tests;

/// <summary>
/// The watch that ends a resting window's sleep: pointer motion, clicks and keys sent through the X
/// server reach it, and input close after the last only moves its time.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class InputWatchWindowTests
{
    private static readonly TimeSpan WaitLimit = TimeSpan.FromSeconds(30);

    [SkippableTheory]
    [InlineData("motion")]
    [InlineData("click")]
    [InlineData("key")]
    public void InputThroughTheXServerCallsTheWatchBack(string input)
    {
        TestDisplay.RequireOrSkip();
        using var called = new SemaphoreSlim(0);
        using var watch = X11InputWatch.TryStart(() => called.Release(), TimeSpan.Zero);
        Assert.NotNull(watch);

        Send(input);

        Assert.True(called.Wait(WaitLimit), $"no call back for the {input}");
        Assert.NotEqual(0, watch.LastInput);
    }

    [SkippableFact]
    public void InputWithinTheGapAfterTheLastOnlyMovesItsTime()
    {
        TestDisplay.RequireOrSkip();
        var calls = 0;
        using var watch = X11InputWatch.TryStart(() => Interlocked.Increment(ref calls), TimeSpan.FromHours(1));
        Assert.NotNull(watch);

        Send("key");
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref calls) == 1, WaitLimit), "no call back for the first key");
        // Read before the click is sent, so a later change can only come from newer input. Waiting
        // for that change matters: without it a count of 1 could just mean the click had not
        // arrived yet.
        var first = watch.LastInput;
        Send("click");
        Assert.True(SpinWait.SpinUntil(() => watch.LastInput != first, WaitLimit), "the click was not seen");

        Assert.Equal(1, Volatile.Read(ref calls));
    }

    private static void Send(string input)
    {
        switch (input)
        {
            case "motion":
                // Two different places, so at least one move changes the position even if the
                // pointer already rests at the first.
                SystemPointer.MoveTo(new Vector2(40, 40));
                SystemPointer.MoveTo(new Vector2(60, 50));
                break;
            case "click":
                SystemPointer.Click();
                break;
            default:
                SystemKeyboard.Tap(SystemKeyboard.kBackSpace);
                break;
        }
    }
}
