/*
 * Supplies small screens and sheets for navigation tests, each with a nested template that builds
 * its nodes. The fading screens share one generic template whose arguments set the transition,
 * while the others have fixed templates. Accessors expose inherited members that tests need to
 * inspect.
 */
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Navigation;
using Glimra.UI;

namespace Glimra.Tests.UI;

/// <summary>A fading screen whose template picks the transition type and whether it has a backdrop.</summary>
internal abstract class TestFadingScreen : FadingStackScreen
{
    /// <summary>
    /// Looked up on the node at each read, so it relies on the template having added the group and
    /// on the node still being there.
    /// </summary>
    public CanvasGroup Group => GetComponent<CanvasGroup>()!;

    /// <summary>
    /// Null unless the template was created with a backdrop.
    /// </summary>
    public BlurredBackground? Backdrop => BlurredBackground;

    internal sealed class Template<TScreen>(TransitionType type, bool backdrop = false, bool leaveEnabled = false) : ScreenTemplate<TScreen>
        where TScreen : TestFadingScreen, new()
    {
        public override string Name => typeof(TScreen).Name;

        protected override void Build(Node root, TScreen screen)
        {
            // The settings are put on the screen instance while it is being built, so each screen
            // made by this template starts with the same ones.
            screen.Transition = type;
            screen.LeaveEnabledAfterHide = leaveEnabled;
            root.AddComponent<CanvasGroup>();
            if (backdrop)
                screen.BlurredBackground = BlurredBackground.Create(root);
            UiNodes.Fill(UiNodes.Stretched(root, "Page"), Theme.Background);
        }
    }
}

/// <summary>
/// These types add nothing of their own; a screen is pushed by its type, so separate types let one
/// test stack screens with different transitions.
/// </summary>
internal sealed class AppearingScreen : TestFadingScreen;

internal sealed class SecondAppearingScreen : TestFadingScreen;

internal sealed class ActivityScreen : TestFadingScreen;

/// <summary>A plain screen that counts how often it became the active one.</summary>
internal sealed class BaseLayerScreen : StackScreen
{
    public int Activations { get; private set; }

    public override void OnBecameActive()
    {
        // Goes up on every activation, so a screen that is uncovered again counts once more.
        Activations++;
        base.OnBecameActive();
    }

    internal sealed class Template : ScreenTemplate<BaseLayerScreen>
    {
        public override string Name => nameof(BaseLayerScreen);

        protected override void Build(Node root, BaseLayerScreen screen) => UiNodes.Fill(UiNodes.Stretched(root, "Page"), Theme.Background);
    }
}

internal sealed class TestSheet : BottomFadingStackScreen
{
    public RectTransform PanelRect => Panel;

    public Button Close => CloseButton;

    public CanvasGroup Group => GetComponent<CanvasGroup>()!;

    internal sealed class Template : ScreenTemplate<TestSheet>
    {
        public override string Name => nameof(TestSheet);

        protected override void Build(Node root, TestSheet screen)
        {
            // The group is added here, before the sheet is built, and is the one that Group
            // returns.
            root.AddComponent<CanvasGroup>();
            BuildSheet(root, screen, 700);
        }
    }
}

/// <summary>A sheet whose template forgot its panel and close control: every transition of it throws.</summary>
internal sealed class BrokenSheet : BottomFadingStackScreen
{
    internal sealed class Template : ScreenTemplate<BrokenSheet>
    {
        public override string Name => nameof(BrokenSheet);

        /// <summary>
        /// BuildSheet isn't called, so the group is present while the panel and close control stay
        /// unset.
        /// </summary>
        protected override void Build(Node root, BrokenSheet screen) => root.AddComponent<CanvasGroup>();
    }
}
