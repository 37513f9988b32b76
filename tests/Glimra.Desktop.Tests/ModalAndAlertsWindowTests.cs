/*
 * Shows modals and alerts over a small test scene in the real window, then checks sampled pixels,
 * node positions and queue states. Each test starts a session with NavigationScene.Setup, which
 * builds the navigators and stores the scene in the static Current. The test then enqueues or
 * dequeues through Current inside Invoke and runs frames so the animation can move on before it
 * captures or reads anything. GalleryScreen gives the coloured page beneath, and DemoModal the
 * popup above it. Current is only valid once the session has started.
 */
using System.Numerics;
using Glimra.Ads;
using Glimra.Desktop.Hosting;
using Glimra.Desktop.Tests.Harness;
using Glimra.Engine.Injection;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Navigation;
using Glimra.Platform;
using Glimra.UI;
using Glimra.Fakes;

namespace Glimra.Desktop.Tests;

/// <summary>The modal shell over a blurred screen, an info alert and the loader, in the real window.</summary>
[Collection(WindowCollection.Name)]
public sealed class ModalAndAlertsWindowTests
{
    /// <summary>
    /// Compares the pixel at the centre of Card0 before and after the modal opens. The mean of its
    /// channels must fall by more than 0.1, so a slight change in shade does not pass for dimming.
    /// </summary>
    [SkippableFact]
    public void AModalRisesOverTheBlurredScreenBeneathIt()
    {
        using var session = WindowTestSession.Start(NavigationScene.Setup);
        session.RunFrames(5);
        // Taken before the modal is enqueued, as the undimmed reference.
        var sharpFrame = session.Capture();
        var card = session.CenterOf(session.Find("Card0"));

        session.Invoke(_ => NavigationScene.Current.Modals.Enqueue<DemoModal>());
        session.RunFrames(45);
        session.Screenshot("modal-over-blurred-screen");
        var frame = session.Capture();

        var popup = session.Invoke(h => h.Ui.ScreenRect(WindowTestSession.FindIn(h, "Popup").RectTransform));
        // A point 12 in from the popup's left edge at half its height keeps clear of the corners
        // and of the inset text.
        var inside = frame[(int)(popup.X + 12), (int)popup.Center.Y];
        AssertNear(Theme.Panel, inside);
        var behind = frame[(int)card.X, (int)card.Y];
        var before = sharpFrame[(int)card.X, (int)card.Y];
        Assert.True(Brightness(behind) < Brightness(before) - 0.1f, $"the screen beneath is dimmed: {before} → {behind}");
        Assert.True(session.Invoke(_ => NavigationScene.Current.Modals.Current is DemoModal));
    }

    /// <summary>
    /// Captures a frame while the modal is still closing, since a backdrop that brightens the page
    /// would show only then and not once it has gone.
    /// </summary>
    [SkippableFact]
    public void ClosingTheModalFadesItsBackdropAwayWithoutWashingTheScreenOut()
    {
        using var session = WindowTestSession.Start(NavigationScene.Setup);
        session.RunFrames(2);
        session.Invoke(_ => NavigationScene.Current.Modals.Enqueue<DemoModal>());
        session.RunFrames(45);

        session.Invoke(_ => NavigationScene.Current.Modals.Dequeue());
        session.RunFrames(12);
        session.Screenshot("modal-closing");
        var frame = session.Capture();
        // The frame to be checked is already captured. This wait only makes sure that the popup's
        // node leaves the tree in the end.
        session.RunUntil(h => h.Loop.Scene.Root.Find("Popup") is null, frameLimit: 120);

        // The empty page below the cards, half-way through the closing.
        AssertNear(Theme.Background, frame[20, frame.Height - 40]);
    }

    /// <summary>
    /// Nothing here dequeues an alert, so both the success and the error alert have to leave the
    /// queue by themselves.
    /// </summary>
    [SkippableFact]
    public void AnInfoAlertDropsInFromTheTopAndGoesAwayByItself()
    {
        using var session = WindowTestSession.Start(NavigationScene.Setup);
        session.RunFrames(2);

        session.Invoke(_ => NavigationScene.Current.Alerts.Enqueue<InfoAlert>(InfoAlert.GetContextDecorator(NotificationType.SUCCESS, "Saved to the gallery")));
        session.RunFrames(60);
        session.Screenshot("info-alert");
        var strip = session.Invoke(h => h.Ui.ScreenRect(WindowTestSession.FindIn(h, "Strip").RectTransform));
        var frame = session.Capture();

        // The strip starts out of view, so a top edge between 1 and 100 after 60 frames means it
        // has come down and stayed near the top.
        Assert.InRange(strip.Y, 1, 100);
        AssertNear(Theme.Card, frame[(int)(strip.XMax - 30), (int)strip.Center.Y]);
        var error = session.Invoke(_ => NavigationScene.Current.Alerts.Enqueue<InfoAlert>(InfoAlert.GetContextDecorator(NotificationType.ERORR, "No connection. Try again later.")));
        // The error waits behind the success alert, so it becomes Current only when the first one
        // has gone.
        session.RunUntil(_ => NavigationScene.Current.Alerts.Current == error, frameLimit: 400);
        session.RunFrames(60);
        session.Screenshot("info-alert-error");
        session.RunUntil(_ => NavigationScene.Current.Alerts.QueueSize == 0, frameLimit: 400);
    }

    /// <summary>
    /// Reads the spinner's rotation twice, ten frames apart, and then looks at the calls the ads
    /// service recorded.
    /// </summary>
    [SkippableFact]
    public void TheLoaderSpinsOverEverythingAndHidesTheBannerWhileItIsUp()
    {
        using var session = WindowTestSession.Start(NavigationScene.Setup);
        session.RunFrames(2);

        session.Invoke(_ => NavigationScene.Current.Modals.Enqueue<DemoModal>());
        session.Invoke(_ => NavigationScene.Current.Alerts.Enqueue<LoaderAlert>());
        session.RunFrames(40);
        session.Screenshot("loader");
        var spinner = session.Find("Spinner");
        var first = session.Invoke(_ => spinner.RectTransform.Rotation);
        session.RunFrames(10);
        var later = session.Invoke(_ => spinner.RectTransform.Rotation);
        session.Invoke(_ => NavigationScene.Current.Alerts.Dequeue());
        session.RunFrames(2);

        Assert.NotEqual(first, later);
        // The modal is still open here and only the loader was dequeued. Exactly one hide and one
        // show therefore also means that the modal added no call of its own.
        Assert.Equal(["hide", "show"], session.Invoke(_ => NavigationScene.Current.Ads.Calls.ToArray()));
    }

    /// <summary>
    /// The plain mean of the three colour channels, without alpha: 0.9, 0.6 and 0.3 give 0.6.
    /// </summary>
    private static float Brightness(Color color) => (color.R + color.G + color.B) / 3;

    private static void AssertNear(Color expected, Color actual)
    {
        // Each channel must be within 0.04 on its own, so a large error in one can't be averaged
        // away: 0.50 against 0.53 passes, 0.50 against 0.55 does not.
        var close = MathF.Abs(expected.R - actual.R) < 0.04f && MathF.Abs(expected.G - actual.G) < 0.04f && MathF.Abs(expected.B - actual.B) < 0.04f;
        Assert.True(close, $"expected {expected}, got {actual}");
    }

    /// <summary>A picture screen on the stack and the three navigators over it, as the app lays them out.</summary>
    private sealed class NavigationScene : IDisposable
    {
        private readonly DiContainer _container = new();
        private readonly Node _canvas;

        /// <summary>
        /// The order matters: the canvas and its layers come first because the installers take
        /// them, all bindings go in before Build, and the navigators are resolved after it. The
        /// gallery is pushed last, so every test starts with a screen to cover.
        /// </summary>
        private NavigationScene(UISystem ui)
        {
            ui.ClearColor = Theme.Background;
            _canvas = ui.CreateCanvas("UI").Node;
            var layers = NavigatorLayers.Create(_canvas.RectTransform);
            _container.BindInstance<IAdsService>(Ads);
            _container.Install(new StackNavigatorInstaller(NavigatorIds.RootScreensNavigator, new StackNavigatorSettings([new GalleryScreen.Template()]), layers.Screens));
            // Modals and alerts are both QueueNavigators, so the id is what tells them apart when
            // they are resolved. Each gets the templates of the screens the tests enqueue on it.
            _container.Install(new QueueNavigatorInstaller(NavigatorIds.RootModalsNavigator, new QueueNavigatorSettings([new DemoModal.Template()]), layers.Modals));
            _container.Install(new QueueNavigatorInstaller(NavigatorIds.RootAlertsNavigator, new QueueNavigatorSettings([new LoaderAlert.Template(), new InfoAlert.Template()]), layers.Alerts));
            _container.Build();
            Modals = _container.Resolve<QueueNavigator>(NavigatorIds.RootModalsNavigator);
            Alerts = _container.Resolve<QueueNavigator>(NavigatorIds.RootAlertsNavigator);
            _container.Resolve<StackNavigator>(NavigatorIds.RootScreensNavigator).Push<GalleryScreen>();
        }

        // The scene is made and used on the host's thread, one window per process.
        public static NavigationScene Current { get; private set; } = null!;

        /// <summary>
        /// Its initializer runs before the constructor's body, so it already exists when the
        /// container binds it.
        /// </summary>
        public RecordingAdsService Ads { get; } = new();

        public QueueNavigator Modals { get; }

        public QueueNavigator Alerts { get; }

        /// <summary>
        /// The assignment's value is the new scene, so one expression both publishes it to the
        /// tests and returns it to the host as the object to dispose.
        /// </summary>
        public static IDisposable? Setup(HostServices host) => Current = new NavigationScene(host.Ui);

        public void Dispose()
        {
            // The container goes first, while the canvas its navigators were built on still
            // exists.
            _container.Dispose();
            _canvas.Destroy();
        }
    }

    /// <summary>A screen full of colour, so the blur behind the modal shows.</summary>
    private sealed class GalleryScreen : StackScreen
    {
        internal sealed class Template : ScreenTemplate<GalleryScreen>
        {
            /// <summary>
            /// One colour for each card, indexed by the loop in Build, so more cards would need
            /// more colours.
            /// </summary>
            private static readonly Color[] kCardColors = [Theme.AccentViolet, Theme.AccentPink, Theme.Success, Color.FromHex("#FFB84D")];

            public override string Name => nameof(GalleryScreen);

            protected override void Build(Node root, GalleryScreen screen)
            {
                UiNodes.Fill(UiNodes.Stretched(root, "Page"), Theme.Background);
                var title = UiNodes.TopRow(root, "Title", Theme.Spacing * 2, 90, Theme.Spacing);
                UiNodes.Label(title, "Your pictures", Theme.TitleSize, Theme.TextPrimary, TextAnchor.MiddleLeft);
                const float size = 468;
                for (var i = 0; i < 4; i++)
                {
                    // Lays the cards out two by two with gaps of 24. Across, the centres are at
                    // -246 and 246 (half of 468, plus 12); the other way they are at 260 and -232,
                    // which is 492 apart, or 468 plus 24.
                    var position = new Vector2(i % 2 == 0 ? -size / 2 - 12 : size / 2 + 12, i < 2 ? 260 : -232);
                    // The modal test finds its sample point by the name Card0.
                    var card = UiNodes.Centered(root, $"Card{i}", new Vector2(size, size), position);
                    UiNodes.Fill(card, kCardColors[i], Theme.CardRadius);
                    // The width of 420 (468 less 48) leaves 24 free on either side of the caption.
                    var caption = UiNodes.Anchored(card, "Caption", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(size - 48, 60));
                    UiNodes.Label(caption, $"Style {i + 1}", Theme.CaptionSize, Theme.TextPrimary, TextAnchor.MiddleLeft);
                }
            }
        }
    }

    /// <summary>A modal on the shell with a title, a line of text and a primary button.</summary>
    private sealed class DemoModal : DefaultModal
    {
        internal sealed class Template : ScreenTemplate<DemoModal>
        {
            public override string Name => nameof(DemoModal);

            protected override void Build(Node root, DemoModal screen)
            {
                // The shell returns the popup's node, and all the modal's own content has to hang
                // from it to move with the popup.
                var popup = BuildShell(root, screen, 720);
                var title = UiNodes.TopRow(popup, "Title", Theme.Spacing * 2.5f, 80, Theme.Spacing * 1.5f);
                UiNodes.Label(title, "Enjoying Glimra?", Theme.TitleSize, Theme.TextPrimary, TextAnchor.MiddleCenter);
                var body = UiNodes.TopRow(popup, "Body", Theme.Spacing * 5, 170, Theme.Spacing * 1.5f);
                var text = UiNodes.Label(body, "Tell us how we are doing: your rating helps other people find the app.", Theme.BodySize * 0.85f, Theme.TextSecondary, TextAnchor.MiddleCenter);
                // The sentence is too long for one line, so it wraps within the row's height of
                // 170.
                text.WordWrap = true;
                var button = UiNodes.Anchored(popup, "RateButton", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, Theme.Spacing * 1.5f), new Vector2(600, 128));
                // The picture is the raycast target and shares its node with the Button, while the
                // label is a child stretched over both.
                UiNodes.Picture(button, Theme.AccentGradient, Color.White, Theme.PillRadius).RaycastTarget = true;
                button.AddComponent<Button>();
                UiNodes.Label(UiNodes.Stretched(button, "Label"), "Rate now", Theme.BodySize, Theme.TextPrimary, TextAnchor.MiddleCenter);
            }
        }
    }
}
