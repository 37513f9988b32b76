/*
 * Starts the composed app headless and follows the routes that lead to the avatar modals and
 * screens: closing a picture, the start flow, the two avatar buttons and a tapped avatar. Start
 * puts the configuration on one loopback server before it launches the app, and Launch waits until
 * the main screen is up. The tests then drive the app by clicks or signals and read the root
 * screen stack and the root modal queue, which are resolved from the app's container.
 */
using System.Text.Json.Nodes;
using Glimra.Avatars;
using Glimra.Engine.Media;
using Glimra.Engine.Signals;
using Glimra.Engine.Storage;
using Glimra.Flow;
using Glimra.Navigation;
using Glimra.Picture;
using Glimra.Testing;
using Glimra.Tests.Frame;
using static Glimra.Tests.Sdk.Experiments.ConfigJson;

namespace Glimra.Tests.Avatars;

/// <summary>When the avatar modals and screens come up, in the whole app started headless on a served configuration.</summary>
public sealed class PhotoFeaturePresentingTests : IDisposable
{
    private static readonly TimeSpan kLimit = TimeSpan.FromSeconds(30);

    private readonly LoopbackServer _services = new();
    /// <summary>
    /// A server of its own for the pictures, because each server has one default response and the
    /// other's is the configuration.
    /// </summary>
    private readonly LoopbackServer _avatars = new();

    /// <summary>
    /// xUnit creates the class anew for each test case, so every case gets fresh servers, and
    /// Dispose closes them afterwards.
    /// </summary>
    public PhotoFeaturePresentingTests() =>
        _avatars.DefaultResponse = new() { Body = ImageCodec.EncodePng(AvatarFixture.Photo(30, 10)), ContentType = "image/png" };

    public void Dispose()
    {
        _services.Dispose();
        _avatars.Dispose();
    }

    /// <summary>
    /// An interval of 3 offers the modal after pictures 3, 6 and 9, and an interval of 1 after each
    /// picture. Zero means no offers at all, the same as the feature being disabled.
    /// </summary>
    [Theory]
    [InlineData(3, true, new[] { 3, 6, 9 })]
    [InlineData(1, true, new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    [InlineData(3, false, new int[0])]
    [InlineData(0, true, new int[0])]
    public void TheModalIsOfferedAfterEveryNthPictureClosedWithBack(int each, bool enabled, int[] offeredAfter)
    {
        using var app = Start(("showFeatureEachGeneration", each), ("enablePhotoFeature", enabled));
        var generator = app.Composition.Container.Resolve<IPictureGeneratorService>();
        var offered = new List<int>();

        for (var picture = 1; picture <= 9; picture++)
        {
            app.Host.RunUntil(generator.GeneratePicture(null, "A fox in the snow", null));
            Settle(app);
            // This tap closes the picture, which is the step that may bring up the offer.
            Tap(app, "CloseButton");
            if (Modals(app).Current is PhotoFeatureModal)
            {
                offered.Add(picture);
                // The offer is closed too, so that the next round starts from the main screen
                // again with an empty queue.
                Tap(app, "CloseButton");
            }
        }

        Assert.Equal(offeredAfter, offered);
        Assert.IsType<MainScreen>(Screens(app).Current);
    }

    [Theory]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    [InlineData(false, true, 0)]
    public void TheStartOfferComesOnceAtTheEndOfTheStartFlow(bool showOnStart, bool enabled, int offers)
    {
        using var app = Start(("showFeatureOnStart", showOnStart), ("enablePhotoFeature", enabled));
        // Launch has already let the start flow settle; the extra seconds would reveal a second
        // offer.
        app.Host.Advance(TimeSpan.FromSeconds(5));

        Assert.Equal(offers, Modals(app).QueueSize);
        // With no offer expected the size check above is enough, so the type is checked only when
        // one is.
        Assert.True(offers == 0 || Modals(app).Current is PhotoFeatureModal);
    }

    [Fact]
    public void TheAvatarsButtonQueuesASecondModalBehindOneAlreadyUp()
    {
        using var app = Start(("showFeatureOnStart", true), ("enablePhotoFeature", true));

        // The modal covers the main screen, so the press comes as the button's signal.
        app.Composition.Container.Resolve<SignalBus>().Fire(new PhotoFeatureScreenWillShowSignal());
        Settle(app);

        // The queue size includes the modal being shown, so 2 means one up and one waiting.
        Assert.Equal(2, Modals(app).QueueSize);
        Assert.IsType<PhotoFeatureModal>(Modals(app).Current);
        Tap(app, "CloseButton");
        // Closing the first modal brings up the waiting one, which is why the current modal is of
        // the same type as before.
        Assert.IsType<PhotoFeatureModal>(Modals(app).Current);
    }

    [Fact]
    public void AnOrderPlacedFromTheAvatarsButtonEndsOnTheOrderPlacedModalWithTheGalleryCleared()
    {
        using var app = Start(("featureMinPhotoCount", 2));
        var paths = Enumerable.Range(1, 2).Select(i => app.Gallery.Add($"/photos/{i}.jpg", AvatarFixture.Photo((byte)(i * 50)))).ToArray();

        Tap(app, "AvatarsButton");
        Tap(app, "ConfirmButton");
        // Two photos meet the configured minimum of 2, so this single answer sends the order
        // without another tap.
        app.Gallery.Answer(paths);
        app.Host.RunUntil(() => Modals(app).Current is PhotoFeatureCompletionModal, kLimit);
        Settle(app);

        // Only the completion modal is left, so the order modal was removed and did not stay
        // queued behind it.
        Assert.Equal(1, Modals(app).QueueSize);
        Assert.Equal(2, app.CloudFiles.Uploads.Count);
        Assert.Contains("objects", app.CloudDatabase.Json($"users/{new Sdk.FakeDeviceInfo().DeviceUniqueIdentifier}/inputImages"), StringComparison.Ordinal);
        // The picked textures must be released from the gallery once the order is through, or they
        // would still be there for a later pick.
        Assert.Empty(app.Composition.Container.Resolve<IGalleryService>().MultiLoadedTextures);
    }

    [Fact]
    public void TheReadyAvatarsButtonDoesNothingWhileThePhotosAreNotReady()
    {
        using var app = Start();

        // Fires the button's signal directly, so the check rests on the handler's own test of
        // readiness and not on whether the button can be tapped.
        app.Composition.Container.Resolve<SignalBus>().Fire(new ReadyPhotoFeatureScreenWillShowSignal());
        app.Host.Advance(TimeSpan.FromSeconds(1));

        Assert.IsType<MainScreen>(Screens(app).Current);
        // A stack of one shows that no screen was pushed, not even one that was closed again
        // within the second.
        Assert.Equal(1, Screens(app).StackSize);
    }

    [Fact]
    public void ReadyAvatarsOpenTheirScreenAndATappedOneOpensTheDownloadModalWithIt()
    {
        var record = $"users/{new Sdk.FakeDeviceInfo().DeviceUniqueIdentifier}";
        // Builds the harness itself instead of calling Start, because the record has to be in the
        // database before the app launches and reads it.
        using var app = new AppHarness(_services.BaseUrl, new MemoryPreferences());
        app.CloudDatabase.Put(record, $$"""{"photosReady": true, "outputImages": ["{{_avatars.BaseUrl}}/1.png", "{{_avatars.BaseUrl}}/2.png"]}""");
        Launch(app);

        Tap(app, "ReadyAvatarsButton");
        var screen = Assert.IsType<ReadyAvatarsScreen>(Screens(app).Current);
        // Waits for both downloads, so that the tapped item already has a picture to pass to the
        // modal.
        app.Host.RunUntil(() => screen.Node.GetComponentsInChildren<AvatarItem>().Count(t => t.DownloadedPhoto is not null) == 2, kLimit);
        var first = screen.Node.GetComponentsInChildren<AvatarItem>().First();
        // The click goes by node name, which does not say which item is meant; the texture check
        // below relies on it hitting the first one.
        Tap(app, "AvatarItem");

        Assert.IsType<PhotoFeatureDownloadModal>(Modals(app).Current);
        Assert.Same(first.DownloadedPhoto, app.Driver.Find("Image").GetComponent<Engine.UI.Image>()!.Texture);
    }

    /// <summary>
    /// The values are JSON nodes so that numbers and booleans keep their types in the served
    /// configuration. The response has to be set before Launch, since the app fetches it while
    /// starting.
    /// </summary>
    private AppHarness Start(params (string Key, JsonNode Value)[] parameters)
    {
        _services.DefaultResponse = LoopbackResponse.Json(Config([.. parameters.Select(p => Parameter(p.Key, p.Value))]).ToJsonString());
        var app = new AppHarness(_services.BaseUrl, new MemoryPreferences());
        Launch(app);
        return app;
    }

    private static void Launch(AppHarness app)
    {
        app.Composition.Start();
        app.Host.RunUntil(() => Screens(app).Current is MainScreen, kLimit);
        // Reaching the main screen is not the end of the start: this lets an offer made right
        // after it come up before the test looks.
        Settle(app);
    }

    private static StackNavigator Screens(AppHarness app) => app.Composition.Container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator);

    private static QueueNavigator Modals(AppHarness app) => app.Composition.Container.Resolve<QueueNavigator>(NavigatorIds.RootModalsNavigator);

    private static void Settle(AppHarness app) => app.Host.Advance(TimeSpan.FromSeconds(0.6));

    /// <summary>
    /// Settles after each click, so that the next lookup by name sees the screen or modal the click
    /// led to.
    /// </summary>
    private static void Tap(AppHarness app, string name)
    {
        app.Driver.Click(name);
        Settle(app);
    }
}
