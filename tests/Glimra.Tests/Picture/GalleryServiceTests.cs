/*
 * Checks how GalleryService turns picks from the device gallery into textures, remembers them in
 * separate lists for single and multiple picks, and saves pictures to an album.
 * RecordingDeviceGallery plays the device: Add registers a readable file, a Select call opens a
 * pick, and Answer ends it with paths. The host then has to run until the callback fires, or for a
 * few frames where it must not fire. Tests that look for the alert about unreadable photos use
 * PictureFixture, which brings the screens and alerts as well.
 */
using Glimra.Engine.Logging;
using Glimra.Engine.Media;
using Glimra.Picture;
using Glimra.Platform;
using Glimra.Testing;
using Glimra.Fakes;

namespace Glimra.Tests.Picture;

public sealed class GalleryServiceTests
{
    [Fact]
    public void APickedPhotoIsLoadedSmallReadableWithMipmapsKeptAndHandedOver()
    {
        using var host = new HeadlessHost();
        var gallery = new RecordingDeviceGallery();
        var service = new GalleryService(gallery);
        // Capturing starts before the pick, because the permission result is logged on the way to
        // it.
        using var log = Log.Capture();
        var photo = TestPictures.Solid(4, 4, 1);
        var path = gallery.Add("/photos/cat.jpg", photo);
        var received = new List<Texture>();

        service.SelectImage(received.Add);
        gallery.Answer(path);
        host.RunUntil(() => received.Count > 0);

        Assert.Equal((false, "", "image/*"), gallery.Picks.Single());
        Assert.Equal((path, 512, true, true), gallery.Loads.Single());
        // The fake gallery answers a load with the very texture registered for the path, so
        // identity shows that the service passes it on without making a copy.
        Assert.Same(photo, received.Single());
        Assert.Equal([photo], service.SingleLoadedTextures);
        Assert.True(log.Contains(LogLevel.Information, "Permission result: Granted"));
    }

    [Fact]
    public void ACancelledOrUnloadablePickHandsNothingOver()
    {
        using var host = new HeadlessHost();
        var gallery = new RecordingDeviceGallery();
        var service = new GalleryService(gallery);
        using var log = Log.Capture();
        var received = new List<Texture>();
        service.SelectImage(received.Add);
        // Null stands for a pick the user cancelled. The next SelectImage must still open a pick,
        // so a cancelled one may not block the service.
        gallery.Answer(null);
        service.SelectImage(received.Add);

        // This path was never given to Add, so loading it fails.
        gallery.Answer("/photos/broken.png");
        // There is no callback to wait for; a few frames give a wrong one time to arrive.
        host.RunFrames(3);

        Assert.Empty(received);
        Assert.Empty(service.SingleLoadedTextures);
        Assert.True(log.Contains(LogLevel.Warning, "Couldn't load texture from /photos/broken.png"));
    }

    [Fact]
    public void AMultiplePickTakesAtMostTenPhotos()
    {
        using var host = new HeadlessHost();
        var gallery = new RecordingDeviceGallery();
        var service = new GalleryService(gallery);
        // The index of a photo becomes its red value, so the red of a received texture tells which
        // photo it is.
        var paths = Enumerable.Range(0, 12).Select(i => gallery.Add($"/photos/{i}.png", TestPictures.Solid(2, 2, (byte)i))).ToArray();
        IReadOnlyList<Texture>? received = null;

        service.SelectImages(textures => received = textures);
        gallery.Answer(paths);
        host.RunUntil(() => received is not null);

        // Photos 0 to 9 arrive in pick order. The count of loads below shows that 10 and 11 were
        // dropped before loading, not after.
        Assert.Equal(Enumerable.Range(0, 10), received!.Select(t => (int)TestPictures.RedOf(t)));
        Assert.Equal(received, service.MultiLoadedTextures);
        Assert.Equal(10, gallery.Loads.Count);
    }

    [Fact]
    public void AFileTheCallerHasFromAnEarlierPickOrTwiceInOneIsTakenOnce()
    {
        using var host = new HeadlessHost();
        var gallery = new RecordingDeviceGallery();
        var service = new GalleryService(gallery);
        var a = gallery.Add("/photos/a.png", TestPictures.Solid(2, 2, 1));
        var b = gallery.Add("/photos/b.png", TestPictures.Solid(2, 2, 2));
        IReadOnlyList<Texture>? first = null;
        IReadOnlyList<Texture>? second = null;

        service.SelectImages(textures => first = textures);
        // The same path twice in one answer must give one texture.
        gallery.Answer(a, a);
        host.RunUntil(() => first is not null);
        service.SelectImages(textures => second = textures, chosen: first);
        // Read while the second pick is open: the service has turned the textures passed as chosen
        // back into their paths, so that the gallery knows what the caller already has.
        var told = gallery.LastChosen;
        gallery.Answer(a, b);
        host.RunUntil(() => second is not null);

        Assert.Equal([1], first!.Select(t => (int)TestPictures.RedOf(t)));
        Assert.Equal([a], told);
        // Of a and b only b is handed over, since the caller still holds the texture of a.
        Assert.Equal([2], second!.Select(t => (int)TestPictures.RedOf(t)));
    }

    [Fact]
    public void AnUnreadablePhotoBetweenTwoGoodOnesIsNamedInOneAlertAndTheGoodOnesAreAdded()
    {
        using var log = Log.Capture();
        using var app = new PictureFixture();
        var gallery = app.Gallery;
        var first = gallery.Add("/photos/1.png", TestPictures.Solid(2, 2, 1));
        var third = gallery.Add("/photos/3.png", TestPictures.Solid(2, 2, 3));
        IReadOnlyList<Texture>? received = null;

        app.GalleryService.SelectImages(textures => received = textures);
        // The middle path is not registered. It must neither end the whole pick nor disturb the
        // order of the photos around it.
        gallery.Answer(first, "/photos/holiday/photo.jpg", third);
        app.Host.RunUntil(() => received is not null);
        // The alert needs frames to appear, and its texts are collected while it is up.
        app.Host.RunFrames(2);
        var texts = app.Driver.VisibleTexts();
        // Runs the clock past the time the alert stays up, so that an empty queue at the end means
        // it closed by itself.
        app.Host.Advance(TimeSpan.FromSeconds(2.1));

        Assert.Equal([gallery.Files[first], gallery.Files[third]], received);
        Assert.Equal(received, app.GalleryService.MultiLoadedTextures);
        Assert.Single(texts, t => t.Contains("could not be read", StringComparison.Ordinal));
        // Only the file name is shown to the user, while the log entry keeps the full path.
        Assert.Contains("photo.jpg could not be read", texts);
        Assert.True(log.Contains(LogLevel.Warning, "Couldn't load texture from /photos/holiday/photo.jpg"));
        Assert.Equal(0, app.Alerts.QueueSize);
    }

    [Fact]
    public void APickedPhotoThatCannotBeReadIsNamedAndHandsNothingOver()
    {
        using var app = new PictureFixture();
        var received = new List<Texture>();

        app.GalleryService.SelectImage(received.Add);
        app.Gallery.Answer("/photos/scan.jpeg");
        app.Host.RunFrames(3);

        Assert.Empty(received);
        Assert.NotNull(app.Driver.TryFindByText("scan.jpeg could not be read"));
    }

    /// <summary>
    /// Folders are cut from the paths and the names joined with commas, so several failures need
    /// just one alert.
    /// </summary>
    [Fact]
    public void SeveralUnreadablePhotosAreNamedInOneMessage() =>
        Assert.Equal("a.jpg, b.png could not be read", GalleryService.UnreadableMessage(["/x/a.jpg", "/y/z/b.png"]));

    [Fact]
    public void ClearingTheMultiplePicksLeavesTheSinglePicks()
    {
        using var host = new HeadlessHost();
        var gallery = new RecordingDeviceGallery();
        var service = new GalleryService(gallery);
        var single = gallery.Add("/photos/a.png", TestPictures.Solid(2, 2, 1));
        var multi = gallery.Add("/photos/b.png", TestPictures.Solid(2, 2, 2));
        service.SelectImage(_ => { });
        gallery.Answer(single);
        // Waits for the first load to finish, so that both lists hold one texture when one of them
        // is cleared.
        host.RunUntil(() => service.SingleLoadedTextures.Count == 1);
        service.SelectImages(_ => { });
        gallery.Answer(multi);
        host.RunUntil(() => service.MultiLoadedTextures.Count == 1);

        service.ClearMultiplyLoadedImages();

        Assert.Empty(service.MultiLoadedTextures);
        Assert.Single(service.SingleLoadedTextures);
    }

    /// <summary>
    /// In the first three rows the device would save successfully, so only the permission can stop
    /// it: both the request and the later check must answer Granted, and ShouldAsk does not count.
    /// In the fourth the permission is there but the device fails, so a save is attempted and the
    /// result is still false.
    /// </summary>
    [Theory]
    [InlineData(GalleryPermission.Denied, GalleryPermission.Granted, true, false, false)]
    [InlineData(GalleryPermission.Granted, GalleryPermission.Denied, true, false, false)]
    [InlineData(GalleryPermission.ShouldAsk, GalleryPermission.Granted, true, false, false)]
    [InlineData(GalleryPermission.Granted, GalleryPermission.Granted, false, true, false)]
    [InlineData(GalleryPermission.Granted, GalleryPermission.Granted, true, true, true)]
    public void APictureIsSavedIntoTheAlbumOnlyWithWritePermissionAskedAndChecked(
        GalleryPermission requested, GalleryPermission checkedAgain, bool saveSucceeds, bool saveAttempted, bool saved)
    {
        using var host = new HeadlessHost();
        var gallery = new RecordingDeviceGallery();
        var service = new GalleryService(gallery);
        gallery.Requested = requested;
        gallery.Checked = checkedAgain;
        gallery.SaveSucceeds = saveSucceeds;
        var picture = TestPictures.Solid(2, 2, 5);

        var result = service.SaveImage(picture);

        Assert.Equal(saved, result);
        // Without permission nothing may reach the gallery; a result of false alone would not
        // prove that.
        Assert.Equal(saveAttempted ? [(picture, "Glimra", "glimrapic")] : [], gallery.Saves);
    }
}
