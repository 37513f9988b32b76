/*
 * Builds the lists of screen templates for plain screens, modals and alerts. Each call makes a new
 * list of new template objects, so a caller that relies on the identity of a template must hold on
 * to the list it received.
 */
using Glimra.Avatars;
using Glimra.Flow;
using Glimra.Navigation;
using Glimra.Picture;
using Glimra.UI;

namespace Glimra.Frame;

/// <summary>Which screen templates each navigator can show.</summary>
public static class AppScreens
{
    public static IReadOnlyList<ScreenTemplate> Screens() =>
    [
        new MainScreen.Template(MainScreenTutorial.AttachTo),
        new PictureScreen.Template(),
        new AddPhotoBottomScreen.Template(),
        new ReadyAvatarsScreen.Template(),
        new Flow.Settings.SettingsSheet.Template(),
    ];

    /// <summary>
    /// The start-up screen belongs here because the startup sequence enqueues it on the root modals
    /// navigator.
    /// </summary>
    public static IReadOnlyList<ScreenTemplate> Modals() =>
    [
        new Services.Bootstrap.BootstrapScreen.Template(),
        new GreetingModal.Template(),
        new OnboardingPromptModal.Template(),
        new OnboardingStyleModal.Template(),
        new RateUsModal.Template(),
        new PhotoFeatureModal.Template(),
        new PhotoFeatureCompletionModal.Template(),
        new PhotoFeatureDownloadModal.Template(),
    ];

    public static IReadOnlyList<ScreenTemplate> Alerts() => [new LoaderAlert.Template(), new InfoAlert.Template()];
}
