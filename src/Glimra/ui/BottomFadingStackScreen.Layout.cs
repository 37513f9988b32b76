using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.UI;

public abstract partial class BottomFadingStackScreen
{
    private static readonly Vector2 kCloseButtonSize = new(112, 112);
    private static readonly Vector2 kHandleSize = new(120, 12);
    private const float kCloseIconSize = 52;

    /// <summary>
    /// The sheet's shell under its root: a backdrop, and a panel of the given height along the
    /// bottom edge with a grab handle and a close control. Returns the area for the sheet's content,
    /// inside the panel's margins and below its controls.
    /// </summary>
    protected static Node BuildSheet(Node root, BottomFadingStackScreen sheet, float panelHeight)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(sheet);
        sheet._blurredBackground = BlurredBackground.Create(root);
        var panel = UiNodes.BottomPanel(root, panelHeight);
        sheet._panel = panel.RectTransform;

        var handle = UiNodes.Anchored(panel, "Handle", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -Theme.Spacing / 2), kHandleSize);
        UiNodes.Fill(handle, Theme.TextSecondary.WithAlpha(0.5f), kHandleSize.Y / 2);

        var close = UiNodes.Anchored(panel, "CloseButton", Vector2.One, Vector2.One, new Vector2(-Theme.Spacing / 2, -Theme.Spacing / 2), kCloseButtonSize);
        UiNodes.Fill(close, Theme.Card, kCloseButtonSize.X / 2);
        UiNodes.Picture(UiNodes.Centered(close, "Icon", new Vector2(kCloseIconSize, kCloseIconSize)), Icons.Close, Theme.TextSecondary);
        sheet._closeButton = UiNodes.Button(close);
        sheet.KeyboardScope.CancelButton = sheet._closeButton;

        var content = UiNodes.Stretched(panel, "Content");
        content.RectTransform.OffsetMin = new Vector2(Theme.Spacing, Theme.PillRadius + Theme.Spacing);
        content.RectTransform.OffsetMax = new Vector2(-Theme.Spacing, -(Theme.Spacing + kCloseButtonSize.Y));
        return content;
    }
}
