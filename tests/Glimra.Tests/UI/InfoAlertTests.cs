/*
 * Checks the info alert's slide, its content and its self-dismissal, including the case where the
 * caller removes it first. The alert can leave the queue in two ways: by its own timer, or through
 * ShowInfo, which dequeues after two seconds. The later tests make sure that only one of them
 * takes effect, so that neither a following alert nor an empty queue is touched.
 */
using Glimra.Testing;
using Glimra.Engine.Logging;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Tests.UI;

public sealed class InfoAlertTests
{
    [Fact]
    public void LeftAloneItSlidesInForPointEightSecondsHoldsTwoAndDismissesItselfInHalfASecond()
    {
        using var fixture = new ScreenRig().Build();
        var alert = fixture.Alerts.Enqueue<InfoAlert>(InfoAlert.GetContextDecorator(NotificationType.SUCCESS, "Saved to the gallery"));
        var strip = alert.Node.Find("Strip")!.RectTransform;
        var group = strip.GetComponent<CanvasGroup>()!;
        // The starting height above the edge also gives the resting place, which is its mirror
        // image: a start of +above settles at -above, after overshooting by 18 units.
        var above = strip.AnchoredPosition.Y;

        fixture.Advance(0.5);
        var overshoot = strip.AnchoredPosition.Y;
        fixture.Advance(0.35);
        var settled = (strip.AnchoredPosition.Y, group.Alpha);
        // Brings the total to 2.75 s, just short of the 2.8 s where slide-in and hold end. The
        // next stops are 3.05 s, in the middle of the exit, and 3.35 s, just past its end at 3.3
        // s.
        fixture.Advance(1.9);
        var holding = (strip.AnchoredPosition.Y, fixture.Alerts.QueueSize);
        fixture.Advance(0.3);
        var leaving = strip.AnchoredPosition.Y;
        var stillQueued = fixture.Alerts.QueueSize;
        fixture.Advance(0.3);

        Assert.True(above > 0);
        Assert.Equal(-above - 18, overshoot, 0.5f);
        Assert.Equal((-above, 1f), (settled.Item1, settled.Alpha));
        Assert.Equal((-above, 1), holding);
        Assert.InRange(leaving, -above + 1, above - 1);
        Assert.Equal(1, stillQueued);
        Assert.Equal(0, fixture.Alerts.QueueSize);
        Assert.True(alert.Node.IsDestroyed);
    }

    [Theory]
    [InlineData(NotificationType.SUCCESS)]
    [InlineData(NotificationType.ERORR)]
    public void ItShowsTheMessageWithTheIconOfItsType(NotificationType type)
    {
        using var fixture = new ScreenRig().Build();
        var alert = fixture.Alerts.Enqueue<InfoAlert>(InfoAlert.GetContextDecorator(type, "Something to say"));
        fixture.Host.RunFrames(2);

        Assert.Equal("Something to say", alert.Node.Find("Message")!.GetComponent<Text>()!.Value);
        Assert.Same(type == NotificationType.SUCCESS ? Icons.SuccessBadge : Icons.ErrorBadge, alert.Node.Find("Icon")!.GetComponent<Image>()!.Texture);
    }

    [Fact]
    public void RemovedByItsCallerAtTwoSecondsItLeavesALoaderEnqueuedMeanwhileAlone()
    {
        // Declared before the rig and therefore disposed after it, so the capture still runs while
        // the rig is torn down.
        using var log = Log.Capture();
        using var fixture = new ScreenRig().Build();
        var alerts = fixture.Alerts;
        // Not awaited: the method runs at once up to its delay, so the info alert is already
        // queued when the loader comes in behind it.
        var shown = ShowInfo(fixture, "No connection");
        fixture.Advance(1);
        var loader = alerts.Enqueue<LoaderAlert>();
        var loaderWaited = !loader.Node.ActiveSelf;

        fixture.Host.RunUntil(shown);
        // Reaches about 5 s, well past the 3.3 s at which the info alert would have dismissed
        // itself. A leftover timer that still dequeued would take the loader away.
        fixture.Advance(3);

        Assert.True(loaderWaited);
        Assert.Same(loader, alerts.Current);
        Assert.True(loader.Node.ActiveSelf);
        Assert.Equal(1, alerts.QueueSize);
        Assert.False(log.Contains(LogLevel.Error, ""));
    }

    [Fact]
    public void RemovedByItsCallerItNeverDequeuesAnEmptyQueue()
    {
        using var log = Log.Capture();
        using var fixture = new ScreenRig().Build();
        var shown = ShowInfo(fixture, "Saved");

        fixture.Host.RunUntil(shown);
        fixture.Advance(3);

        Assert.Equal(0, fixture.Alerts.QueueSize);
        Assert.False(log.Contains(LogLevel.Error, ""));
    }

    // How the screens put up an info alert: enqueue, wait two seconds, dequeue.
    private static async Task ShowInfo(ScreenRig fixture, string message)
    {
        fixture.Alerts.Enqueue<InfoAlert>(InfoAlert.GetContextDecorator(NotificationType.ERORR, message));
        // Waits on the rig's loop, so it completes only while the test runs frames.
        await fixture.Host.Loop.Delay(2000);
        fixture.Alerts.Dequeue();
    }
}
