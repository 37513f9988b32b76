/*
 * Checks the loader alert's effect on the ad banner, its spinner and its hold on taps. Each test
 * enqueues a loader on a fresh rig and looks at recorded ad calls, image rotation or raycast hits.
 */
using Glimra.Testing;
using Glimra.UI;

namespace Glimra.Tests.UI;

public sealed class LoaderAlertTests
{
    [Fact]
    public void TheBannerIsHiddenWhileTheLoaderExistsAndAskedForWhenItIsDestroyed()
    {
        using var fixture = new ScreenRig().Build();
        var loader = fixture.Alerts.Enqueue<LoaderAlert>();
        fixture.Advance(1);
        // Copied, because the same list is read again later and would by then contain "show" as
        // well.
        var whileShown = fixture.Ads.Calls.ToArray();

        fixture.Alerts.Dequeue();

        Assert.Equal(["hide"], whileShown);
        Assert.Equal(["hide", "show"], fixture.Ads.Calls);
        Assert.True(loader.Node.IsDestroyed);
    }

    [Fact]
    public void TheSpinnerTurnsClockwiseOnceASecond()
    {
        using var fixture = new ScreenRig().Build();
        var loader = fixture.Alerts.Enqueue<LoaderAlert>();
        fixture.Host.RunFrames(1);
        var start = loader.spinnerImage.RectTransform.Rotation;

        // Fifteen frames of a sixtieth of a second make a quarter turn, and clockwise counts as
        // negative, hence -90.
        fixture.Host.RunFrames(15);

        Assert.Equal(-90, loader.spinnerImage.RectTransform.Rotation - start, 0.5f);
    }

    [Fact]
    public void TheLoaderCoversTheScreenAndCatchesTaps()
    {
        using var fixture = new ScreenRig().Build();
        var loader = fixture.Alerts.Enqueue<LoaderAlert>();
        fixture.Host.RunFrames(1);

        var hit = fixture.Ui.EventSystem.Raycast(fixture.Driver.ScreenCenter(loader.Node), out _);
        // A point far from the card must land on the veil, not on a screen beneath.
        var corner = fixture.Ui.EventSystem.Raycast(new System.Numerics.Vector2(5, 5), out _);

        Assert.Same(loader.Node.Find("Card"), hit);
        Assert.Same(loader.Node.Find("Veil"), corner);
    }
}
