using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.UI;

public abstract partial class DefaultModal
{
    private static readonly Vector2 kCloseButtonSize = new(112, 112);
    private const float kCloseIconSize = 52;

    /// <summary>
    /// The modal's shell under its root: the backdrop, and a popup card of the given height, centred
    /// and transparent until the modal appears, with a close button in its top-right corner unless
    /// <paramref name="withCloseButton"/> is false. Returns the popup for the modal's content.
    /// </summary>
    protected static Node BuildShell(Node root, DefaultModal modal, float popupHeight, bool withCloseButton = true)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(modal);
        modal._background = BlurredBackground.Create(root);
        var popup = UiNodes.Centered(root, "Popup", new Vector2(Canvas.DefaultReferenceResolution.X - (2 * Theme.Spacing), popupHeight));
        modal._popup = UiNodes.Fill(popup, Theme.Panel, Theme.CardRadius);
        modal._popupCanvasGroup = popup.AddComponent<CanvasGroup>();
        modal._popupCanvasGroup.Alpha = 0;
        if (withCloseButton)
        {
            modal._closeButtons.Add(CloseButton(popup));
            modal.KeyboardScope.CancelButton = modal._closeButtons[0];
        }

        return popup;
    }

    private static Button CloseButton(Node popup)
    {
        var node = UiNodes.Anchored(popup, "CloseButton", Vector2.One, Vector2.One, new Vector2(-Theme.Spacing / 2, -Theme.Spacing / 2), kCloseButtonSize);
        UiNodes.Fill(node, Theme.Card, kCloseButtonSize.X / 2);
        var icon = UiNodes.Centered(node, "Icon", new Vector2(kCloseIconSize, kCloseIconSize));
        UiNodes.Picture(icon, Icons.Close, Theme.TextSecondary);
        return UiNodes.Button(node);
    }
}
