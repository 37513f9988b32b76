/*
 * Audits the app's screens, modals and alerts for readability and touch size while the real app is
 * running. The main screen is checked where it stands; the other templates from AppScreens are
 * opened one at a time through their own navigator, audited and closed again by ShowAndAudit.
 * Findings are gathered in one list and asserted together at the end, so a single run reports them
 * all. A new template is covered once AppScreens lists it, but one that needs arguments must also
 * get an entry in _decorators.
 */
using Glimra.Avatars;
using Glimra.Engine.Injection;
using Glimra.Engine.Media;
using Glimra.Flow;
using Glimra.Frame;
using Glimra.Navigation;
using Glimra.Picture;
using Glimra.Testing;
using Glimra.UI;

namespace Glimra.Tests.Frame;

/// <summary>
/// Every screen, modal and alert of the app, each shown over the main screen as a user meets it:
/// every control can be hit over 48 dp, every text reads at 4.5:1 (large text 3:1) against what is
/// really behind it, every icon at 3:1.
/// </summary>
public sealed class AccessibilityTests
{
    private static readonly TimeSpan kLimit = TimeSpan.FromSeconds(30);

    // The few left as they are, and why.
    private static readonly (string Where, string Why)[] kExempt =
    [
    ];

    /// <summary>
    /// Arguments for the templates that cannot be opened bare, keyed by screen type. A type without
    /// an entry is opened with a null decorator.
    /// </summary>
    private static readonly Dictionary<Type, Action<DiContainer>> _decorators = new()
    {
        [typeof(PictureScreen)] = PictureScreen.GetContextDecorator(new Glimra.Picture.Picture(""), "a lighthouse", new Category { id = 1, name = "Anime" }),
        [typeof(AddPhotoBottomScreen)] = AddPhotoBottomScreen.GetContextDecorator(SamplePhoto()),
        [typeof(OnboardingStyleModal)] = OnboardingStyleModal.GetContextDecorator(new OnboardingPrompt("1", "a lighthouse")),
        [typeof(RateUsModal)] = RateUsModal.GetContextDecorator(0),
        [typeof(PhotoFeatureDownloadModal)] = PhotoFeatureDownloadModal.GetContextDecorator(SamplePhoto()),
        [typeof(InfoAlert)] = InfoAlert.GetContextDecorator(NotificationType.SUCCESS, "Saved"),
    };

    [Fact]
    public void EveryScreenModalAndAlertCanBeReadAndHit()
    {
        using var app = new AppHarness(Faults.Peers.Refused());
        app.Composition.Start();
        var container = app.Composition.Container;
        var screens = container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator);
        var modals = container.Resolve<QueueNavigator>(NavigatorIds.RootModalsNavigator);
        var alerts = container.Resolve<QueueNavigator>(NavigatorIds.RootAlertsNavigator);
        // Waits for an empty modal queue too, since a modal left from the start would be in the
        // way of the screens opened next.
        app.Host.RunUntil(() => screens.Current is MainScreen && modals.QueueSize == 0, kLimit);
        var findings = new List<string>();

        // The main screen is already the root of the stack, so it is audited in place and left out
        // of the loop below.
        findings.AddRange(Audit(app, screens.Current!));
        foreach (var template in AppScreens.Screens().Where(t => t.ScreenType != typeof(MainScreen)))
            findings.AddRange(ShowAndAudit(app, screens, template, screens.Pop));
        foreach (var template in AppScreens.Modals())
            findings.AddRange(ShowAndAudit(app, modals, template, modals.Dequeue));
        foreach (var template in AppScreens.Alerts())
            findings.AddRange(ShowAndAudit(app, alerts, template, alerts.Dequeue));

        // An exemption matches when its Where text occurs anywhere in a finding; with an empty
        // list every finding counts.
        var left = findings.Where(f => !kExempt.Any(e => f.Contains(e.Where, StringComparison.Ordinal))).ToList();
        Assert.True(left.Count == 0, $"{left.Count} below the minimums:" + Environment.NewLine + string.Join(Environment.NewLine, left));
    }

    private static List<string> ShowAndAudit<TScreen>(AppHarness app, BaseNavigator<TScreen> navigator, ScreenTemplate template, Action close)
        where TScreen : BaseScreen
    {
        // NavigateTo is generic in the screen type, which is known only at run time, so it is
        // called by reflection. Looking it up by name alone requires a single public method called
        // NavigateTo; an overload would make GetMethod throw.
        var open = typeof(BaseNavigator<TScreen>).GetMethod(nameof(navigator.NavigateTo))!.MakeGenericMethod(template.ScreenType);
        var screen = (BaseScreen)open.Invoke(navigator, [_decorators.GetValueOrDefault(template.ScreenType)])!;
        // Lets the screen finish appearing, so that the audit does not measure it halfway through
        // a fade.
        app.Host.Advance(TimeSpan.FromSeconds(1));
        var findings = Audit(app, screen);
        // A screen that has already left by itself is not closed, because the call would then act
        // on whatever is current instead.
        if (ReferenceEquals(navigator.Current, screen))
            close();
        app.Host.Advance(TimeSpan.FromSeconds(1));
        return findings;
    }

    /// <summary>
    /// The type name in front tells where a finding comes from and gives exemptions something to
    /// match.
    /// </summary>
    private static List<string> Audit(AppHarness app, BaseScreen shown) =>
        [.. AccessibilityAudit.Findings(app.Ui, shown.Node).Select(f => $"{shown.GetType().Name}: {f}")];

    /// <summary>
    /// A 4 by 4 picture at 4 bytes a pixel, 64 bytes in all.
    /// </summary>
    private static Texture SamplePhoto() => new(4, 4, new byte[4 * 4 * 4]);
}
