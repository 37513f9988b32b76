using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Picture;
using Glimra.Platform;
using Glimra.Testing;
using Glimra.Tests.Fakes;

namespace Glimra.Tests.Picture;

public sealed class GalleryServiceTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly RecordingDeviceGallery _gallery = new();
    private readonly GalleryService _service;

    public GalleryServiceTests() => _service = new GalleryService(_gallery);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void APickedPhotoIsLoadedSmallReadableWithMipmapsKeptAndHandedOver()
    {
        using var log = Log.Capture();
        var photo = TestPictures.Solid(4, 4, 1);
        var path = _gallery.Add("/photos/cat.jpg", photo);
        var received = new List<Texture>();

        _service.SelectImage(received.Add);
        _gallery.Answer(path);
        _host.RunUntil(() => received.Count > 0);

        Assert.Equal((false, "", "image/*"), _gallery.Picks.Single());
        Assert.Equal((path, 512, true, true), _gallery.Loads.Single());
        Assert.Same(photo, received.Single());
        Assert.Equal([photo], _service.SingleLoadedTextures);
        Assert.True(log.Contains(LogLevel.Information, "Permission result: Granted"));
    }

    [Fact]
    public void ACancelledOrUnloadablePickHandsNothingOver()
    {
        using var log = Log.Capture();
        var received = new List<Texture>();
        _service.SelectImage(received.Add);
        _gallery.Answer(null);
        _service.SelectImage(received.Add);

        _gallery.Answer("/photos/broken.png");
        _host.RunFrames(3);

        Assert.Empty(received);
        Assert.Empty(_service.SingleLoadedTextures);
        Assert.True(log.Contains(LogLevel.Warning, "Couldn't load texture from /photos/broken.png"));
    }

    [Fact]
    public void AMultiplePickTakesAtMostTenPhotos()
    {
        var paths = Enumerable.Range(0, 12).Select(i => _gallery.Add($"/photos/{i}.png", TestPictures.Solid(2, 2, (byte)i))).ToArray();
        IReadOnlyList<Texture>? received = null;

        _service.SelectImages(textures => received = textures);
        _gallery.Answer(paths);
        _host.RunUntil(() => received is not null);

        Assert.Equal(Enumerable.Range(0, 10), received!.Select(t => (int)TestPictures.RedOf(t)));
        Assert.Equal(received, _service.MultiLoadedTextures);
        Assert.Equal(10, _gallery.Loads.Count);
    }

    [Fact]
    public void AMultiplePickStopsAtTheFirstPhotoThatDoesNotLoadAndDeliversTheOnesBefore()
    {
        using var log = Log.Capture();
        var first = _gallery.Add("/photos/1.png", TestPictures.Solid(2, 2, 1));
        var third = _gallery.Add("/photos/3.png", TestPictures.Solid(2, 2, 3));
        IReadOnlyList<Texture>? received = null;

        _service.SelectImages(textures => received = textures);
        _gallery.Answer(first, "/photos/2.png", third);
        _host.RunUntil(() => received is not null);

        Assert.Equal([_gallery.Files[first]], received);
        Assert.DoesNotContain(_gallery.Loads, load => load.Path == third);
        Assert.True(log.Contains(LogLevel.Warning, "Couldn't load texture from /photos/2.png"));
    }

    [Fact]
    public void ClearingTheMultiplePicksLeavesTheSinglePicks()
    {
        var single = _gallery.Add("/photos/a.png", TestPictures.Solid(2, 2, 1));
        var multi = _gallery.Add("/photos/b.png", TestPictures.Solid(2, 2, 2));
        _service.SelectImage(_ => { });
        _gallery.Answer(single);
        _host.RunUntil(() => _service.SingleLoadedTextures.Count == 1);
        _service.SelectImages(_ => { });
        _gallery.Answer(multi);
        _host.RunUntil(() => _service.MultiLoadedTextures.Count == 1);

        _service.ClearMultiplyLoadedImages();

        Assert.Empty(_service.MultiLoadedTextures);
        Assert.Single(_service.SingleLoadedTextures);
    }

    [Theory]
    [InlineData(GalleryPermission.Denied, GalleryPermission.Granted, true, false, false)]
    [InlineData(GalleryPermission.Granted, GalleryPermission.Denied, true, false, false)]
    [InlineData(GalleryPermission.ShouldAsk, GalleryPermission.Granted, true, false, false)]
    [InlineData(GalleryPermission.Granted, GalleryPermission.Granted, false, true, false)]
    [InlineData(GalleryPermission.Granted, GalleryPermission.Granted, true, true, true)]
    public void APictureIsSavedIntoTheAlbumOnlyWithWritePermissionAskedAndChecked(
        GalleryPermission requested, GalleryPermission checkedAgain, bool saveSucceeds, bool saveAttempted, bool saved)
    {
        _gallery.Requested = requested;
        _gallery.Checked = checkedAgain;
        _gallery.SaveSucceeds = saveSucceeds;
        var picture = TestPictures.Solid(2, 2, 5);

        var result = _service.SaveImage(picture);

        Assert.Equal(saved, result);
        Assert.Equal(saveAttempted ? [(picture, "Glimra", "glimrapic")] : [], _gallery.Saves);
    }
}
