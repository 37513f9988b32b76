using Glimra.Avatars;
using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Testing;

namespace Glimra.Tests.Avatars;

public sealed class ReadyAvatarsScreenTests : IDisposable
{
    private readonly LoopbackServer _server = new();
    private readonly AvatarFixture _fixture = new();

    public ReadyAvatarsScreenTests()
    {
        _server.DefaultResponse = new() { Body = ImageCodec.EncodePng(AvatarFixture.Photo(70, 12)), ContentType = "image/png" };
        _fixture.Bootstrap();
    }

    public void Dispose()
    {
        _fixture.Dispose();
        _server.Dispose();
    }

    private string[] Addresses(params string[] names) => [.. names.Select(n => $"{_server.BaseUrl}/{n}")];

    private void StoreAvatars(string[] addresses) =>
        _fixture.Database.Put($"users/{AvatarFixture.kDeviceId}/outputImages", System.Text.Json.JsonSerializer.Serialize(addresses));

    private ReadyAvatarsScreen Push()
    {
        var screen = _fixture.Screens.Push<ReadyAvatarsScreen>();
        _fixture.Settle();
        return screen;
    }

    private List<AvatarItem> Tiles() =>
        [.. _fixture.Driver.Find("Tiles").Children.Select(n => n.GetComponent<AvatarItem>()!)];

    [Fact]
    public void ThreeAddressesMakeThreeTilesInStoredOrderThatDownloadTheirAvatars()
    {
        var addresses = Addresses("3.png", "1.png", "2.png");
        StoreAvatars(addresses);

        Push();
        _fixture.Host.RunUntil(() => Tiles().Count == 3 && Tiles().All(t => t.DownloadedPhoto is not null));

        Assert.Equal(addresses, Tiles().Select(t => t.PhotoUrl));
        Assert.Equal(12, Tiles()[0].DownloadedPhoto!.Width);
        Assert.Equal(3, _server.Requests.Count);
    }

    [Fact]
    public void WithoutOutputImagesTheScreenStaysEmpty()
    {
        using var log = Log.Capture();

        Push();
        _fixture.Host.RunFrames(30);

        Assert.Empty(_fixture.Driver.Find("Tiles").Children);
        Assert.True(log.Contains(LogLevel.Warning, "no \"outputImages\""));
    }

    [Fact]
    public void TappingATileHandsItsPictureToTheListenersAndAFailedOneHandsNothing()
    {
        _server.Enqueue(LoopbackResponse.Empty(404));
        StoreAvatars(Addresses("broken.png"));
        var screen = Push();
        var chosen = new List<Texture?>();
        screen.AddPhotoSelectionListener(chosen.Add);
        _fixture.Host.RunUntil(() => _server.Requests.Count == 1);
        _fixture.Host.RunFrames(10);
        _fixture.Tap("AvatarItem");

        StoreAvatars(Addresses("fine.png"));
        _fixture.Screens.Pop();
        _fixture.Settle();
        screen = Push();
        screen.AddPhotoSelectionListener(chosen.Add);
        _fixture.Host.RunUntil(() => Tiles().Count == 1 && Tiles()[0].DownloadedPhoto is not null);
        _fixture.Tap("AvatarItem");

        Assert.Equal([null, Tiles()[0].DownloadedPhoto], chosen);
    }

    [Fact]
    public void TheBannerGoesOnceTheScreenIsInAndComesBackOnceItIsOut()
    {
        _fixture.Screens.Push<ReadyAvatarsScreen>();
        _fixture.Host.Advance(TimeSpan.FromSeconds(0.15));
        var midway = _fixture.Ads.Calls.ToList();
        _fixture.Settle();
        var shown = _fixture.Ads.Calls.ToList();

        _fixture.Tap("CloseButton");

        Assert.Empty(midway);
        Assert.Equal(["hide"], shown);
        Assert.Equal(["hide", "show"], _fixture.Ads.Calls);
        Assert.Null(_fixture.Screens.Current);
    }
}
