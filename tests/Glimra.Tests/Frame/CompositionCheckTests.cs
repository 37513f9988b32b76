using System.Reflection;
using Glimra.Avatars;
using Glimra.Engine.Injection;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Flow;
using Glimra.Frame;
using Glimra.Navigation;
using Glimra.Picture;
using Glimra.Testing;
using Glimra.UI;

namespace Glimra.Tests.Frame;

/// <summary>
/// A net under the fields the templates and the container fill: the composition checks out before
/// it runs, and every screen, modal and alert comes up with nothing it relies on left null.
/// </summary>
public sealed class CompositionCheckTests
{
    private static readonly TimeSpan kLimit = TimeSpan.FromSeconds(30);

    // The data each showing of a screen that takes some is opened with.
    private static readonly Dictionary<Type, Action<DiContainer>> _decorators = new()
    {
        [typeof(PictureScreen)] = PictureScreen.GetContextDecorator(new Glimra.Picture.Picture(""), "a lighthouse", new Category { id = 1, name = "Anime" }),
        [typeof(AddPhotoBottomScreen)] = AddPhotoBottomScreen.GetContextDecorator(SamplePhoto()),
        [typeof(OnboardingStyleModal)] = OnboardingStyleModal.GetContextDecorator(new OnboardingPrompt("1", "a lighthouse")),
        [typeof(RateUsModal)] = RateUsModal.GetContextDecorator(3),
        [typeof(PhotoFeatureDownloadModal)] = PhotoFeatureDownloadModal.GetContextDecorator(SamplePhoto()),
        [typeof(InfoAlert)] = InfoAlert.GetContextDecorator(NotificationType.SUCCESS, "Saved"),
    };

    [Fact]
    public void TheAppsCompositionValidatesBeforeItIsBuilt()
    {
        using var app = new AppHarness(RefusedAddress());

        app.Composition.Container.Validate();
    }

    [Fact]
    public void EveryScreenModalAndAlertComesUpWithNoInjectedOrViewFieldLeftNull()
    {
        using var app = new AppHarness(RefusedAddress());
        app.Composition.Start();
        var container = app.Composition.Container;
        var screens = container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator);
        var modals = container.Resolve<QueueNavigator>(NavigatorIds.RootModalsNavigator);
        var alerts = container.Resolve<QueueNavigator>(NavigatorIds.RootAlertsNavigator);
        app.Host.RunUntil(() => screens.Current is MainScreen && modals.QueueSize == 0, kLimit);
        var unfilled = new List<string>();

        foreach (var template in AppScreens.Screens())
            unfilled.AddRange(ShowAndCheck(app, screens, template, screens.Pop));
        foreach (var template in AppScreens.Modals())
            unfilled.AddRange(ShowAndCheck(app, modals, template, modals.Dequeue));
        foreach (var template in AppScreens.Alerts())
            unfilled.AddRange(ShowAndCheck(app, alerts, template, alerts.Dequeue));

        Assert.True(unfilled.Count == 0, "Left null:" + Environment.NewLine + string.Join(Environment.NewLine, unfilled));
    }

    private static List<string> ShowAndCheck<TScreen>(AppHarness app, BaseNavigator<TScreen> navigator, ScreenTemplate template, Action close)
        where TScreen : BaseScreen
    {
        var open = typeof(BaseNavigator<TScreen>).GetMethod(nameof(navigator.NavigateTo))!.MakeGenericMethod(template.ScreenType);
        var screen = (BaseScreen)open.Invoke(navigator, [_decorators.GetValueOrDefault(template.ScreenType)])!;
        app.Host.Advance(TimeSpan.FromSeconds(1));
        var unfilled = Unfilled(screen.Node).ToList();
        if (ReferenceEquals(navigator.Current, screen))
            close();
        app.Host.Advance(TimeSpan.FromSeconds(1));
        return unfilled;
    }

    // The app's components under the node, and every field of theirs that carries a required
    // [Inject], or that the nullability annotations say is never null, but is. A component on a
    // node that never was active has not woken, so only its injected fields are due yet.
    private static IEnumerable<string> Unfilled(Node root)
    {
        var nullability = new NullabilityInfoContext();
        foreach (var component in root.GetComponentsInChildren<Component>(includeInactive: true).Where(c => c.GetType().Assembly == typeof(AppScreens).Assembly))
        {
            for (var level = component.GetType(); level is not null && level != typeof(Component); level = level.BaseType)
            {
                foreach (var field in level.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.FieldType.IsValueType || field.GetValue(component) is not null)
                        continue;
                    var inject = field.GetCustomAttribute<InjectAttribute>();
                    var required = inject is not null
                        ? !inject.Optional
                        : component.Node.ActiveInHierarchy && nullability.Create(field).ReadState == NullabilityState.NotNull;
                    if (required)
                        yield return $"{component.GetType().Name} on \"{component.Node.Name}\": {level.Name}.{field.Name}";
                }
            }
        }
    }

    private static Texture SamplePhoto() => new(4, 4, new byte[4 * 4 * 4]);

    private static string RefusedAddress() => Faults.Peers.Refused();
}
