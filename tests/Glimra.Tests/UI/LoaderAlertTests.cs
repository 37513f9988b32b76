using Glimra.UI;

namespace Glimra.Tests.UI;

public sealed class LoaderAlertTests : IDisposable
{
    private readonly UiFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void TheBannerIsHiddenWhileTheLoaderExistsAndAskedForWhenItIsDestroyed()
    {
        var loader = _fixture.Alerts.Enqueue<LoaderAlert>();
        _fixture.Advance(1);
        var whileShown = _fixture.Ads.Calls.ToArray();

        _fixture.Alerts.Dequeue();

        Assert.Equal(["hide"], whileShown);
        Assert.Equal(["hide", "show"], _fixture.Ads.Calls);
        Assert.True(loader.Node.IsDestroyed);
    }

    [Fact]
    public void TheSpinnerTurnsClockwiseOnceASecond()
    {
        var loader = _fixture.Alerts.Enqueue<LoaderAlert>();
        _fixture.Host.RunFrames(1);
        var start = loader.spinnerImage.RectTransform.Rotation;

        _fixture.Host.RunFrames(15);

        Assert.Equal(-90, loader.spinnerImage.RectTransform.Rotation - start, 1);
    }

    [Fact]
    public void TheLoaderCoversTheScreenAndCatchesTaps()
    {
        var loader = _fixture.Alerts.Enqueue<LoaderAlert>();
        _fixture.Host.RunFrames(1);

        var hit = _fixture.Ui.EventSystem.Raycast(_fixture.Driver.ScreenCenter(loader.Node), out _);
        var corner = _fixture.Ui.EventSystem.Raycast(new System.Numerics.Vector2(5, 5), out _);

        Assert.Same(loader.Node.Find("Card"), hit);
        Assert.Same(loader.Node.Find("Veil"), corner);
    }
}
