using Glimra.Avatars;
using Glimra.Engine.Injection;
using Glimra.Engine.Logging;
using Glimra.Engine.Signals;
using Glimra.Flow.Settings;
using Glimra.Navigation;
using Glimra.Picture;

namespace Glimra.Flow;

/// <summary>
/// The app-wide presenter of full screens: the main screen at the end of the start flow, the
/// picture screen when a picture is ready, and its closing on back, and the settings sheet from the main screen. When the avatar feature is in
/// the app, its offers and screens are put up here too, through its part of the work.
/// </summary>
public sealed class AppScreenPresenter : IAppScreenPresenter, IInitializable
{
    private readonly StackNavigator _stackNavigator;
    private readonly SignalBus _signalBus;
    private readonly PhotoFeaturePresenting? _photoFeaturePresenting;
    private readonly WaitLimits _waitLimits;

    public AppScreenPresenter(
        [Inject(Id = NavigatorIds.RootScreensNavigator)] StackNavigator stackNavigator,
        SignalBus signalBus,
        [Inject(Optional = true)] PhotoFeaturePresenting? photoFeaturePresenting,
        [Inject(Optional = true)] WaitLimits? waitLimits)
    {
        _stackNavigator = stackNavigator;
        _signalBus = signalBus;
        _photoFeaturePresenting = photoFeaturePresenting;
        _waitLimits = waitLimits ?? WaitLimits.Default;
    }

    public void Initialize()
    {
        _signalBus.Subscribe<PictureDidGeneratedSignal>(HandlePictureGenerated);
        _photoFeaturePresenting?.SubscribeSignals();
        _signalBus.Subscribe<PictureScreenDidShownSignal>(HandlePictureScreenClosed);
        _signalBus.Subscribe<SettingsScreenWillShowSignal>(HandleSettingsButton);
    }

    public void Bootstrap()
    {
        if (_photoFeaturePresenting is null)
            return;
        _photoFeaturePresenting.Bootstrap();
        // The end of the start flow is this folder's signal; the avatar part hears it through here.
        _signalBus.Subscribe<OnboardingDidShownSignal>(_photoFeaturePresenting.HandleStartFlowEnded);
    }

    public void RunAppScreens()
    {
        // Runs twice on a start without onboarding; the second call finds the main screen up.
        if (_stackNavigator.Current is MainScreen)
            return;
        _stackNavigator.Push<MainScreen>();
    }

    private void HandlePictureGenerated(PictureDidGeneratedSignal signal)
    {
        var context = PictureScreen.GetContextDecorator(signal.Picture, signal.Prompt, signal.Category);
        // A picture screen on top shows the new picture itself.
        if (_stackNavigator.Current is PictureScreen)
            return;
        // The download runs while the screen is built; the screen's loader takes it over.
        signal.Picture.StartDownload(_waitLimits.Picture);
        _stackNavigator.Push<PictureScreen>(context);
    }

    private void HandleSettingsButton()
    {
        // A quick second press finds the sheet on its way up.
        if (_stackNavigator.Current is not MainScreen)
            return;
        _stackNavigator.Push<SettingsSheet>();
    }

    private void HandlePictureScreenClosed()
    {
        // Only the picture screen is closed here; a late second back must not take the main screen with it.
        if (_stackNavigator.Current is not PictureScreen)
        {
            Log.Warning("Back from the picture screen while it is not on top; nothing is closed");
            return;
        }

        _stackNavigator.Pop();
        _photoFeaturePresenting?.HandlePictureScreenClosed();
    }
}
