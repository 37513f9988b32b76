using Glimra.Engine.Input;
using Glimra.Engine.Scene;
using Glimra.Engine.Storage;
using Glimra.Engine.UI;
using Glimra.Flow;
using Glimra.Picture;
using Glimra.RemoteConfig;
using Glimra.Fakes;
using Glimra.Tests.Picture;

namespace Glimra.Tests.Flow.Tutorial;

/// <summary>
/// The main screen headless, with the tutorial service as the app installs it, bootstrapped with
/// the given "skipTutorial" over the steps stored in the given preferences.
/// </summary>
internal sealed class TutorialFixture : IDisposable
{
    public TutorialFixture(bool skipTutorial = false, IPreferences? preferences = null)
    {
        Preferences = preferences ?? new MemoryPreferences();
        // Its own remote values; the rest of the screen keeps the picture fixture's.
        var tutorial = Picture.Container.CreateSubContainer();
        tutorial.BindInstance<IRemoteConfigService>(new FixedRemoteConfig(new Dictionary<string, string> { ["skipTutorial"] = skipTutorial ? "true" : "false" }));
        tutorial.BindInstance(Preferences);
        tutorial.Install(new TutorialServiceInstaller());
        Service = tutorial.Resolve<ITutorialService>();
        Picture.Container.BindInstance(Service);
        Picture.Bus.Subscribe<TutorialStepCompleted>(s => Signals.Add("step " + s.step));
        Picture.Bus.Subscribe<GameFlowTutorialCompleted>(() => Signals.Add("flow completed"));
        Service.Bootstrap();
    }

    public PictureFixture Picture { get; } = new();

    public IPreferences Preferences { get; }

    public ITutorialService Service { get; }

    public List<string> Signals { get; } = [];

    public IReadOnlyList<string> EventNames => Picture.Analytics.Events.ConvertAll(e => e.Name);

    /// <summary>Puts the main screen up with its styles listed and returns its tutorial.</summary>
    public (MainScreen Main, MainScreenTutorial Tutorial) Open()
    {
        var main = Picture.ShowMainScreen();
        return (main, main.GetComponentInChildren<MainScreenTutorial>()!);
    }

    public void Advance(double seconds) => Picture.Host.Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>Taps the prompt field, types the text and presses Enter.</summary>
    public void EnterPrompt(MainScreen main, string text)
    {
        if (text.Length > 0)
        {
            Picture.TypePrompt(main, text);
            return;
        }

        Picture.Driver.Click(main.KeyPhraseInput.Field.Node);
        Picture.Driver.Press(Key.Enter);
    }

    public void SelectStyle(MainScreen main) => Picture.Driver.Click(main.CategoryWidget.Items[0].Node);

    public void Dispose() => Picture.Dispose();

    /// <summary>The popovers' opacities, in the order prompt, style, generate.</summary>
    public static float[] PopoverAlphas(MainScreenTutorial tutorial) =>
        [.. Enum.GetValues<MainTutorialPopover>().Select(p => tutorial.PopoverPresenter.PopoverGroup(p).Alpha)];

    public static float Alpha(Component control) => control.Node.GetComponent<CanvasGroup>()!.Alpha;
}
