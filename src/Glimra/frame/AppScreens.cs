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
        new MainScreen.Template(),
        new PictureScreen.Template(),
        new AddPhotoBottomScreen.Template(),
    ];

    public static IReadOnlyList<ScreenTemplate> Modals() =>
    [
        new Services.Bootstrap.BootstrapScreen.Template(),
        new GreetingModal.Template(),
        new OnboardingPromptModal.Template(),
        new OnboardingStyleModal.Template(),
        new RateUsModal.Template(),
    ];

    public static IReadOnlyList<ScreenTemplate> Alerts() => [new LoaderAlert.Template(), new InfoAlert.Template()];
}
