/*
 * Exercises the ready-avatars screen on a headless fixture, with a loopback server standing in for
 * the picture host. Each test bootstraps the fixture before pushing the screen. Where avatars are
 * wanted, their address list goes into the database ahead of the push, and the tiles are then read
 * back from the scene under the "Tiles" node. Downloads finish some frames later, so the tests run
 * the host until a tile holds its picture, or for a fixed number of frames when nothing is due to
 * appear.
 */
using Glimra.Avatars;
using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Testing;

namespace Glimra.Tests.Avatars;

public sealed class ReadyAvatarsScreenTests
{
    /// <summary>Serves a 70×12 picture for every avatar address.</summary>
    private static LoopbackServer AvatarServer() =>
        new() { DefaultResponse = new() { Body = ImageCodec.EncodePng(AvatarFixture.Photo(70, 12)), ContentType = "image/png" } };

    /// <summary>
    /// The server gives the same default answer on any path, so the names only keep the addresses
    /// apart.
    /// </summary>
    private static string[] Addresses(LoopbackServer server, params string[] names) => [.. names.Select(n => $"{server.BaseUrl}/{n}")];

    private static void StoreAvatars(AvatarFixture fixture, string[] addresses) =>
        fixture.Database.Put($"users/{AvatarFixture.kDeviceId}/outputImages", System.Text.Json.JsonSerializer.Serialize(addresses));

    private static ReadyAvatarsScreen Push(AvatarFixture fixture)
    {
        var screen = fixture.Screens.Push<ReadyAvatarsScreen>();
        fixture.Settle();
        return screen;
    }

    /// <summary>
    /// Reads the scene anew on each call, so a polled condition sees tiles that were added since
    /// the last frame.
    /// </summary>
    private static List<AvatarItem> Tiles(AvatarFixture fixture) =>
        [.. fixture.Driver.Find("Tiles").Children.Select(n => n.GetComponent<AvatarItem>()!)];

    [Fact]
    public void ThreeAddressesMakeThreeTilesInStoredOrderThatDownloadTheirAvatars()
    {
        using var server = AvatarServer();
        using var fixture = new AvatarFixture();
        fixture.Bootstrap();
        // Neither ascending nor descending, so a screen that sorted its addresses would fail the
        // order check.
        var addresses = Addresses(server, "3.png", "1.png", "2.png");
        StoreAvatars(fixture, addresses);

        Push(fixture);
        // The count is checked first because All is true for an empty list and would end the wait
        // before any tile exists.
        fixture.Host.RunUntil(() => Tiles(fixture).Count == 3 && Tiles(fixture).All(t => t.DownloadedPhoto is not null));

        Assert.Equal(addresses, Tiles(fixture).Select(t => t.PhotoUrl));
        // The served picture is 70 wide and 12 high; a width of 12 shows that the tile keeps a
        // version narrowed to the shorter side.
        Assert.Equal(12, Tiles(fixture)[0].DownloadedPhoto!.Width);
        Assert.Equal(3, server.Requests.Count);
    }

    [Fact]
    public void WithoutOutputImagesNoTileIsMadeAndTheScreenOffersToReadAgain()
    {
        using var server = AvatarServer();
        using var fixture = new AvatarFixture();
        fixture.Bootstrap();
        using var log = Log.Capture();

        Push(fixture);
        fixture.Host.RunFrames(30);

        Assert.Empty(fixture.Driver.Find("Tiles").Children);
        Assert.Contains(ReadyAvatarsScreen.FailedMessage, fixture.Driver.VisibleTexts());
        Assert.True(UiDriver.IsVisible(fixture.Driver.Find("RetryButton")));
        Assert.True(log.Contains(LogLevel.Warning, "no \"outputImages\""));
    }

    [Fact]
    public void TappingATileHandsItsPictureToTheListenersAndAFailedOneHandsNothing()
    {
        using var server = AvatarServer();
        using var fixture = new AvatarFixture();
        fixture.Bootstrap();
        // Answers only the first request; the later download of fine.png gets the server's default
        // picture.
        server.Enqueue(LoopbackResponse.Empty(404));
        StoreAvatars(fixture, Addresses(server, "broken.png"));
        var screen = Push(fixture);
        var chosen = new List<Texture?>();
        screen.AddPhotoSelectionListener(chosen.Add);
        fixture.Host.RunUntil(() => server.Requests.Count == 1);
        // A failed tile's photo stays null, which gives nothing to wait for, so a few frames let
        // the 404 reach it.
        fixture.Host.RunFrames(10);
        fixture.Tap("AvatarItem");

        StoreAvatars(fixture, Addresses(server, "fine.png"));
        fixture.Screens.Pop();
        fixture.Settle();
        screen = Push(fixture);
        screen.AddPhotoSelectionListener(chosen.Add);
        fixture.Host.RunUntil(() => Tiles(fixture).Count == 1 && Tiles(fixture)[0].DownloadedPhoto is not null);
        fixture.Tap("AvatarItem");

        Assert.Equal([null, Tiles(fixture)[0].DownloadedPhoto], chosen);
    }

    [Fact]
    public void TheBannerGoesOnceTheScreenIsInAndComesBackOnceItIsOut()
    {
        using var server = AvatarServer();
        using var fixture = new AvatarFixture();
        fixture.Bootstrap();
        fixture.Screens.Push<ReadyAvatarsScreen>();
        fixture.Host.Advance(TimeSpan.FromSeconds(0.15));
        // Copied because the recorded list keeps growing, and the asserts need its state at this
        // moment.
        var midway = fixture.Ads.Calls.ToList();
        fixture.Settle();
        var shown = fixture.Ads.Calls.ToList();

        fixture.Tap("CloseButton");

        Assert.Empty(midway);
        Assert.Equal(["hide"], shown);
        Assert.Equal(["hide", "show"], fixture.Ads.Calls);
        Assert.Null(fixture.Screens.Current);
    }
}
