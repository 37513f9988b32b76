/*
 * Checks the modal that confirms a placed avatar order: where its texts come from and how its two
 * ways of closing differ. Open enqueues the modal and lets the fixture settle, after which a test
 * reads or taps nodes by name.
 */
using Glimra.Avatars;

namespace Glimra.Tests.Avatars;

public sealed class PhotoFeatureCompletionModalTests
{
    private static AvatarFixture Open(string? texts)
    {
        // Null leaves the setting out of the remote configuration altogether, while a JSON text
        // may set only some of the keys.
        var fixture = new AvatarFixture(texts is null ? null : new Dictionary<string, string> { ["featureCompletionScreen"] = texts });
        fixture.Modals.Enqueue<PhotoFeatureCompletionModal>();
        fixture.Settle();
        return fixture;
    }

    /// <summary>
    /// Fallback is per text: the second row sets only the time, so the title and the button keep
    /// their built-in words.
    /// </summary>
    [Theory]
    [InlineData("""{"title": "Order placed!", "subTitle": "Painting now", "time": "About 24 hours", "button": "Great"}""", "Order placed!", "About 24 hours", "Great")]
    [InlineData("""{"time": "Under a minute"}""", "Order placed", "Under a minute", "Got it")]
    [InlineData(null, "Order placed", "Usually ready within a day", "Got it")]
    public void TheTextsAreTheRemoteOnesWhereSet(string? texts, string title, string time, string button)
    {
        using var fixture = Open(texts);

        Assert.Equal(title, fixture.TextOf("Title"));
        Assert.Equal(time, fixture.TextOf("Time"));
        Assert.Equal(button, fixture.TextOf("ConfirmButton"));
    }

    [Fact]
    public void TheConfirmButtonClosesItWithoutTheBannerOrAnEvent()
    {
        using var fixture = Open(null);

        fixture.Tap("ConfirmButton");

        Assert.Null(fixture.Modals.Current);
        // No "show" follows the hides, so confirming leaves the banner hidden, whereas the close
        // button brings it back.
        Assert.Equal(["hide", "hide"], fixture.Ads.Calls);
        Assert.Equal(["photo_feature_completion_show"], fixture.EventNames);
    }

    [Fact]
    public void TheCloseButtonBringsTheBannerBackAndIsTracked()
    {
        using var fixture = Open(null);

        fixture.Tap("CloseButton");

        Assert.Null(fixture.Modals.Current);
        Assert.Equal(["hide", "hide", "show"], fixture.Ads.Calls);
        Assert.Equal(["photo_feature_completion_show", "photo_feature_completion_close"], fixture.EventNames);
    }
}
