using Glimra.Testing;
using Glimra.Fakes;
using Glimra.Frame.Signals;
using System.Globalization;
using Glimra.Engine.Device;
using Glimra.Engine.Signals;
using Glimra.Engine.Storage;
using Glimra.Flow;
using Glimra.Frame;
using Glimra.Picture;
using Glimra.Platform;
using Glimra.RemoteConfig;
using Glimra.Tests.Sdk;
using Glimra.Tests.UI;
using Quillmoor.Analytics;

namespace Glimra.Tests.Flow.RateUs;

/// <summary>
/// The rate-us presenter and service as the app installs them, over the UI fixture's modals queue,
/// with remote values given by the test and recording stand-ins around them.
/// </summary>
internal sealed class RateUsFixture : IDisposable
{
    public RateUsFixture(IReadOnlyDictionary<string, string> remote, IPreferences? preferences = null)
    {
        Preferences = preferences ?? new MemoryPreferences();
        Ui = new ScreenRig(Device).WithModals(new RateUsModal.Template());
        var container = Ui.Container;
        Bus.DeclareSignal<AppBootstrappedSignal>().OptionalSubscriber();
        Bus.DeclareSignal<PictureDidGeneratedSignal>();
        container.BindInstance<IRemoteConfigService>(new FixedRemoteConfig(remote));
        container.BindInstance(Preferences);
        container.BindInstance<IStoreReview>(StoreReview);
        container.Install(new RateUsServiceInstaller());
        container.Install(new RateUsPresenterInstaller());
        Ui.Build();
        container.Resolve<RateUsPresenter>();
    }

    public ScreenRig Ui { get; }

    public SignalBus Bus => Ui.Bus;

    public IPreferences Preferences { get; }

    public RecordingAnalytics Analytics => Ui.Analytics;

    public ScriptedStoreReview StoreReview { get; } = new();

    public UrlRecordingDevice Device { get; } = new(new FakeDeviceInfo());

    public IReadOnlyList<string> EventNames => Analytics.Events.ConvertAll(e => e.Name);

    public RateUsModal? Modal => Ui.Modals.Current as RateUsModal;

    /// <summary>Remote values that show the modal on every generation, with the close button at once.</summary>
    public static Dictionary<string, string> Showing(int closeButtonDelay = 0) => new()
    {
        ["showRateUs"] = "true",
        ["showRateUsOnFirstGeneration"] = "false",
        ["rateUsCloseButtonDelay"] = closeButtonDelay.ToString(CultureInfo.InvariantCulture),
        ["showRateUsEachGenerationCount"] = "1",
    };

    public void Bootstrapped() => Bus.Fire(new AppBootstrappedSignal());

    public void Generated() => Bus.Fire(new PictureDidGeneratedSignal { Picture = new Glimra.Picture.Picture("http://127.0.0.1/pictures/1.png"), Prompt = "a fox" });

    /// <summary>Lets the modal finish appearing.</summary>
    public void Appear() => Ui.Advance(0.6);

    /// <summary>Closes the modal by its close button and lets it go.</summary>
    public void CloseModal()
    {
        Ui.Driver.Click(Modal!.CloseButton.Node);
        Ui.Advance(0.6);
    }

    public void Dispose() => Ui.Dispose();
}
