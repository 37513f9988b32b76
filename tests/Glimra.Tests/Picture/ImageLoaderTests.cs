/*
 * Checks what ImageLoader.Load does with a download that its picture began earlier through
 * StartDownload: it takes the download over once, passes it by when the address has changed, and
 * ends in failure if the download failed. A LoaderFixture supplies the headless host, the loader
 * and a loopback server whose queued responses answer the requests in turn. The pictures differ in
 * their red value, which tells which response a texture came from.
 */
using Glimra.Engine.Scene;
using Glimra.Picture;
using Glimra.Testing;

namespace Glimra.Tests.Picture;

/// <summary>A picture whose download was started before its loader existed.</summary>
public sealed class ImageLoaderTests
{

    [Fact]
    public void TheLoadOfAPictureTakesOverItsEarlyDownloadInsteadOfFetchingItAgain()
    {
        using var app = new LoaderFixture();
        app.Server.Enqueue(PictureFixture.PictureResponse(16, 61), PictureFixture.PictureResponse(16, 62));
        var picture = app.Picture(1);

        picture.StartDownload(TimeSpan.FromSeconds(15));
        // Makes sure the early request has reached the server before the loader gets involved.
        app.Host.RunUntil(app.Server.WhenReceived(1));
        var shown = app.Host.RunUntil(app.Loader.Load(picture));
        // The red is read now because the second load disposes this texture.
        var firstRed = TestPictures.RedOf(shown!);
        var again = app.Host.RunUntil(app.Loader.Load(picture));

        Assert.Equal(61, firstRed);
        Assert.Equal(62, TestPictures.RedOf(again!));
        // One request was the early one and the other came from the second load; a loader that
        // ignored the early download would have needed three.
        Assert.Equal(2, app.Server.Requests.Count);
        Assert.Same(again, app.Loader.Shown);
        Assert.True(shown!.IsDisposed);
    }

    [Fact]
    public void AnEarlyDownloadOfAnAddressThePictureNoLongerHasIsNotShown()
    {
        using var app = new LoaderFixture();
        app.Server.Enqueue(PictureFixture.PictureResponse(16, 71), PictureFixture.PictureResponse(16, 72));
        var picture = app.Picture(1);

        picture.StartDownload(TimeSpan.FromSeconds(15));
        app.Host.RunUntil(app.Server.WhenReceived(1));
        // The address changes after the request has left, so the answer with red 71 is still on
        // its way and has to be passed by.
        picture.image = $"{app.Server.BaseUrl}/pictures/2.png";
        var shown = app.Host.RunUntil(app.Loader.Load(picture));

        Assert.Equal(72, TestPictures.RedOf(shown!));
        Assert.Equal(["/pictures/1.png", "/pictures/2.png"], app.Server.Requests.Select(r => r.Target));
    }

    [Fact]
    public void ADiscardedEarlyDownloadFreesItsTextureOnceItArrives()
    {
        using var app = new LoaderFixture();
        app.Server.Enqueue(PictureFixture.PictureResponse(16, 71));
        var download = Glimra.Picture.PictureDownload.Start($"{app.Server.BaseUrl}/pictures/1.png", TimeSpan.FromSeconds(15));

        // Discarded before its texture exists. The texture has no owner once it arrives, so the
        // download must dispose of it itself.
        download.Discard();
        app.Host.RunUntil(download.Sent);
        app.Host.RunFrames(1);

        Assert.True(download.Request.Texture!.IsDisposed);
    }

    [Fact]
    public void AFailedEarlyDownloadEndsTheLoadLikeAFailedOne()
    {
        using var log = Glimra.Engine.Logging.Log.Capture();
        using var app = new LoaderFixture();
        app.Server.Enqueue(Glimra.Testing.LoopbackResponse.Empty(404));
        var picture = app.Picture(1);

        picture.StartDownload(TimeSpan.FromSeconds(15));
        var shown = app.Host.RunUntil(app.Loader.Load(picture));

        Assert.Null(shown);
        Assert.Null(app.Loader.Shown);
        // The load accepts the failure of the early download and does not ask the server again.
        Assert.Single(app.Server.Requests);
        Assert.True(log.Contains(Glimra.Engine.Logging.LogLevel.Error, "404"));
        Assert.True(app.Loader.Node.Find("LoadFailed")!.ActiveSelf);
    }

    /// <summary>A loader on a headless host, and the server its pictures come from; made in the test method.</summary>
    private sealed class LoaderFixture : IDisposable
    {
        /// <summary>
        /// The property initializers run before this body, so the host and its scene already exist
        /// when the loader's node is attached.
        /// </summary>
        public LoaderFixture()
        {
            Loader = ImageLoader.Build(new Node("Picture", Host.Scene.Root), 0);
            Host.RunFrames(1);
        }

        public HeadlessHost Host { get; } = new();

        public LoopbackServer Server { get; } = new();

        public ImageLoader Loader { get; }

        public Glimra.Picture.Picture Picture(int number) => new($"{Server.BaseUrl}/pictures/{number}.png");

        public void Dispose()
        {
            Host.Dispose();
            Server.Dispose();
        }
    }
}
