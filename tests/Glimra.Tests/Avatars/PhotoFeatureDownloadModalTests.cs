/*
 * Checks the modal that shows one finished avatar and saves it to the device gallery. Open hands
 * the picture over through the modal's context decorator, and the tests then tap a button and read
 * what the gallery, the alerts, the ads and the event list recorded.
 */
using Glimra.Avatars;
using Glimra.Engine.Media;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Tests.Avatars;

public sealed class PhotoFeatureDownloadModalTests
{
    private static AvatarFixture Open(Texture? image)
    {
        var fixture = new AvatarFixture();
        fixture.Modals.Enqueue<PhotoFeatureDownloadModal>(PhotoFeatureDownloadModal.GetContextDecorator(image));
        fixture.Settle();
        return fixture;
    }

    [Fact]
    public void ASavedAvatarIsAnnouncedForTwoSeconds()
    {
        var avatar = AvatarFixture.Photo();
        using var fixture = Open(avatar);

        fixture.Driver.Click("DownloadButton");
        // Only two frames run after the click, so the alert is caught just after it appears and
        // the time measured below starts close to zero.
        fixture.Host.RunFrames(2);
        var alert = fixture.Alerts.Current;
        var message = fixture.Driver.VisibleTexts();
        fixture.Host.Advance(TimeSpan.FromSeconds(1.9));
        var stillUp = fixture.Alerts.Current == alert;
        // The two advances add up to 2.1 seconds, just past the two for which the alert stays up.
        fixture.Host.Advance(TimeSpan.FromSeconds(0.2));

        Assert.Equal([avatar], fixture.Gallery.Saved);
        Assert.IsType<InfoAlert>(alert);
        Assert.Contains(PhotoFeatureDownloadModal.kSavedMessage, message);
        Assert.True(stillUp);
        Assert.Null(fixture.Alerts.Current);
        Assert.Same(avatar, fixture.Driver.Find("Image").GetComponent<Image>()!.Texture);
    }

    [Fact]
    public void AFailedSaveShowsNothing()
    {
        using var fixture = Open(AvatarFixture.Photo());
        fixture.Gallery.SaveResult = false;

        fixture.Tap("DownloadButton");

        // The save was attempted and recorded, so the missing alert comes from its false result
        // and not from a tap that did nothing.
        Assert.Single(fixture.Gallery.Saved);
        Assert.Null(fixture.Alerts.Current);
    }

    [Fact]
    public void WithoutAnImageThereIsNothingToSave()
    {
        using var fixture = Open(null);

        fixture.Tap("DownloadButton");

        // A null picture leaves the button not interactable and the Image node absent, so the tap
        // never reaches the gallery.
        Assert.Empty(fixture.Gallery.Saved);
        Assert.False(fixture.Driver.Find("DownloadButton").GetComponent<Button>()!.Interactable);
        Assert.Null(fixture.Driver.TryFind("Image"));
    }

    [Fact]
    public void ShowAndCloseAreTrackedAndTheBannerIsLeftAlone()
    {
        using var fixture = Open(AvatarFixture.Photo());

        fixture.Tap("CloseButton");

        Assert.Null(fixture.Modals.Current);
        Assert.Equal(["photo_feature_download_show", "photo_feature_download_close"], fixture.EventNames);
        Assert.Empty(fixture.Ads.Calls);
    }
}
