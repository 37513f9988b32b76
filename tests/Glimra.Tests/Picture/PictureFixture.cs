using System.Text.Json;
using Glimra.Ads;
using Glimra.Engine.Device;
using Glimra.Engine.Injection;
using Glimra.Engine.Signals;
using Glimra.Engine.UI;
using Glimra.Flow;
using Glimra.Navigation;
using Glimra.Picture;
using Glimra.Platform;
using Glimra.RemoteConfig;
using Glimra.Testing;
using Glimra.Tests.UI;
using Glimra.UI;
using Quillmoor.Analytics;
using Glimra.Fakes;

namespace Glimra.Tests.Picture;

/// <summary>
/// The picture screens headless: a UI with the three navigators, the picture services and the app
/// presenter, over recording stand-ins of the gallery, the share sheet, ads and analytics. The
/// pictures come from a server on 127.0.0.1 that answers every path with a picture, 16x16 unless
/// the test scripts another.
/// </summary>
internal sealed class PictureFixture : IDisposable
{
    /// <summary>
    /// The order and the ids matter to tests, which pick styles by index and compare ids. Each id
    /// also serves as the red value of that style's image.
    /// </summary>
    public static readonly Category[] Styles =
    [
        new() { id = 11, name = "Anime" },
        new() { id = 12, name = "Watercolor" },
        new() { id = 13, name = "Pixel art" },
    ];

    public PictureFixture(int pictureCount = 2, string? generatedImagesUrls = null, bool enablePhotoFeature = true, IPhotoFeatureReadiness? photoFeature = null, WaitLimits? waitLimits = null)
    {
        Server.DefaultResponse = PictureResponse(16, 200);
        Urls = [.. Enumerable.Range(1, pictureCount).Select(n => $"{Server.BaseUrl}/pictures/{n}.png")];
        Gallery.SaveFolder = Path.Combine(Path.GetDirectoryName(Device.DataPath)!, "Pictures");
        Rig = new ScreenRig(Device).WithScreens(new MainScreen.Template(MainScreenTutorial.AttachTo), new PictureScreen.Template(), new AddPhotoBottomScreen.Template());
        Container.BindInstance<IDeviceGallery>(Gallery);
        Container.BindInstance<IShareSheet>(Share);
        Container.BindInstance<IRemoteConfigService>(new FixedRemoteConfig(new Dictionary<string, string>
        {
            ["generatedImagesUrls"] = generatedImagesUrls ?? JsonSerializer.Serialize(Urls),
            ["enablePhotoFeature"] = enablePhotoFeature ? "True" : "False",
        }));
        Container.BindInstance(new CategoriesConfig(Styles.Select(s => new CategoryConfig { id = s.id, categoryName = s.name, categoryImage = TestPictures.Solid(8, 8, (byte)s.id) })));
        if (photoFeature is not null)
            Container.BindInstance(photoFeature);
        if (waitLimits is not null)
            Container.BindInstance(waitLimits);

        Container.Install(new CategoriesInstaller());
        Container.Install(new GalleryServiceInstaller());
        // The generator as its installer binds it, with a recorder in front of it for the screens.
        Container.Bind<PictureGeneratorService>().AsSingle();
        Container.DeclareSignal<PictureDidGeneratedSignal>();
        Container.Install(new AppScreenPresenterInstaller());
        Generator = new RecordingGenerator(Container.Resolve<PictureGeneratorService>());
        Container.BindInstance<IPictureGeneratorService>(Generator);
        Rig.Build();

        Categories = Container.Resolve<CategoriesService>();
        GalleryService = Container.Resolve<GalleryService>();
    }

    public ScreenRig Rig { get; }

    public HeadlessHost Host => Rig.Host;

    public LoopbackServer Server { get; } = new();

    public IReadOnlyList<string> Urls { get; }

    public UISystem Ui => Rig.Ui;

    public UiDriver Driver => Rig.Driver;

    public DiContainer Container => Rig.Container;

    public SignalBus Bus => Rig.Bus;

    public RecordingAdsService Ads => Rig.Ads;

    public TempDeviceInfo Device { get; } = new();

    public RecordingAnalytics Analytics => Rig.Analytics;

    public RecordingDeviceGallery Gallery { get; } = new();

    public RecordingShareSheet Share { get; } = new();

    public RecordingGenerator Generator { get; }

    public StackNavigator Screens => Rig.Screens;

    public QueueNavigator Alerts => Rig.Alerts;

    public CategoriesService Categories { get; }

    public GalleryService GalleryService { get; }

    /// <summary>
    /// Makes a real PNG, so downloads go through actual decoding. The red value lets a test tell
    /// one response from another.
    /// </summary>
    public static LoopbackResponse PictureResponse(int side, byte red) =>
        new() { Body = TestPictures.Png(side, side, red), ContentType = "image/png" };

    /// <summary>Bootstraps the styles and puts the main screen up, with its style list filled.</summary>
    public MainScreen ShowMainScreen()
    {
        // The styles are loaded before the screen is pushed, and the frames that follow give its
        // list time to fill.
        Categories.Bootstrap();
        var screen = Screens.Push<MainScreen>();
        Host.RunFrames(3);
        return screen;
    }

    /// <summary>Types a prompt into the main screen and presses generate; returns the picture screen it opened, its picture downloaded.</summary>
    public PictureScreen Generate(MainScreen main, string prompt)
    {
        TypePrompt(main, prompt);
        Driver.Click(main.GenerateButton.Node);
        // No frames are needed before this check, because the picture screen opens within the
        // press; only the download has to be awaited.
        var screen = Assert.IsType<PictureScreen>(Screens.Current);
        WaitForPicture(screen);
        return screen;
    }

    /// <summary>Types the prompt and leaves the field with Esc (Enter would generate).</summary>
    public void TypePrompt(MainScreen main, string prompt)
    {
        Driver.Click(main.KeyPhraseInput.Field.Node);
        Driver.Type(prompt);
        Driver.Press(Glimra.Engine.Input.Key.Escape);
    }

    /// <summary>
    /// Waits for success only, so it does not suit a test whose download is meant to fail.
    /// </summary>
    public void WaitForPicture(PictureScreen screen) => Host.RunUntil(() => screen.LoadedPicture is not null);

    public void Dispose()
    {
        Rig.Dispose();
        Server.Dispose();
        Device.Dispose();
    }
}
