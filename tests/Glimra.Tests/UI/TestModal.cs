/*
 * Provides modals for tests, built on the shared modal shell, with accessors that open its
 * protected parts to assertions. The nested template sets the two switches on the screen and then
 * builds the shell around it.
 */
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Navigation;
using Glimra.UI;

namespace Glimra.Tests.UI;

/// <summary>A modal on the shell, with its own settings of the shell's two switches.</summary>
internal class TestModal : DefaultModal
{
    public int Activations { get; private set; }

    public RectTransform PopupRect => Popup.RectTransform;

    public CanvasGroup PopupGroup => PopupCanvasGroup;

    public BlurredBackground? Backdrop => Background;

    public Button Close => CloseButtons[0];

    public override void OnBecameActive()
    {
        // Counts activations and still calls the base, so the modal's normal behaviour is kept.
        Activations++;
        base.OnBecameActive();
    }

    internal sealed class Template<TModal>(bool animated = true, bool lower = false) : ScreenTemplate<TModal>
        where TModal : TestModal, new()
    {
        public override string Name => typeof(TModal).Name;

        protected override void Build(Node root, TModal screen)
        {
            screen.AnimatedAppearance = animated;
            screen.LowerModal = lower;
            BuildShell(root, screen, 900);
        }
    }
}

/// <summary>
/// The subclasses differ in type alone, which lets one test register several templates with
/// different switches, each named after its modal.
/// </summary>
internal sealed class RisingModal : TestModal;

internal sealed class LowerModal : TestModal;

internal sealed class InstantModal : TestModal;
