using Glimra.Engine.Logging;
using Glimra.Engine.Scene;
using Glimra.Engine.Signals;
using Glimra.Picture;
using Glimra.Testing;

namespace Glimra.Desktop.Tests;

/// <summary>The generator drawing from the shipped list and the picture loader downloading from the studio services, over real loopback HTTP.</summary>
public sealed class PictureServicesTests : IAsyncLifetime
{
    private StudioPictures _studio = null!;

    public async Task InitializeAsync() => _studio = await StudioPictures.Start();

    public async Task DisposeAsync() => await _studio.DisposeAsync();

    [Fact]
    public void AGeneratedPictureIsOneOfTheStudioPicturesAndDownloadsAtFullSize()
    {
        // Made in the test: the host installs its loop on the thread it is made on.
        using var host = new HeadlessHost();
        var bus = new SignalBus();
        bus.DeclareSignal<PictureDidGeneratedSignal>();
        var announced = new List<PictureDidGeneratedSignal>();
        bus.Subscribe<PictureDidGeneratedSignal>(announced.Add);
        var generator = new PictureGeneratorService(bus, new ShippedRemoteConfig(_studio.Origin));
        var loader = Loader(host);

        var (picture, status) = host.RunUntil(generator.GeneratePicture(null, "a lighthouse", null));
        var texture = host.RunUntil(loader.Load(picture!));

        Assert.Equal(200, status);
        Assert.Matches($"^{_studio.Origin}/pictures/([1-9]|1[0-9]|2[0-4])\\.png$", picture!.image);
        Assert.Same(picture, announced.Single().Picture);
        Assert.Equal((1024, 1024), (texture!.Width, texture.Height));
        Assert.Same(texture, loader.Shown);
    }

    [Fact]
    public void APictureTheServicesDoNotHaveLoadsAsNothingAndTheReasonIsLogged()
    {
        // Made in the test: the host installs its loop on the thread it is made on.
        using var host = new HeadlessHost();
        using var log = Log.Capture();
        var loader = Loader(host);

        var texture = host.RunUntil(loader.Load($"{_studio.Origin}/pictures/99.png"));

        Assert.Null(texture);
        Assert.Null(loader.Shown);
        Assert.True(log.Contains(LogLevel.Error, "404"));
    }

    private static ImageLoader Loader(HeadlessHost host)
    {
        var node = new Node("Picture", host.Scene.Root);
        var loader = ImageLoader.Build(node, 0);
        host.RunFrames(1);
        return loader;
    }
}
