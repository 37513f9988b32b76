using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;

namespace Glimra.UI;

/// <summary>What the app's popups share: a centred title with a line under it, and the gradient button along the bottom edge.</summary>
internal static class ModalLayout
{
    public const float kTitleHeight = 84;
    public const float kSubtitleHeight = 56;
    public const float kHeadingGap = 8;

    /// <summary>The title and the line under it, together.</summary>
    public const float kHeadingHeight = kTitleHeight + kHeadingGap + kSubtitleHeight;

    /// <summary>The popup's height for content that ends <paramref name="contentBottom"/> units below its top, plus the button row.</summary>
    public static float PopupHeight(float contentBottom) => contentBottom + Theme.Spacing + PictureLayout.kPillHeight + Theme.Spacing;

    /// <summary>The popup's title, centred in its row from <paramref name="top"/>.</summary>
    public static Text Title(Node popup, float top, string text = "") =>
        Line(popup, "Title", top, kTitleHeight, Theme.TitleSize, Theme.TextPrimary, text);

    /// <summary>The secondary line under a title that starts at <paramref name="titleTop"/>.</summary>
    public static Text Subtitle(Node popup, float titleTop, string text = "") =>
        Line(popup, "Subtitle", titleTop + kTitleHeight + kHeadingGap, kSubtitleHeight, Theme.CaptionSize, Theme.TextSecondary, text);

    /// <summary>Centred text in a row of the popup, inside its margins.</summary>
    public static Text Line(Node popup, string name, float top, float height, float fontSize, Color color, string text = "") =>
        UiNodes.Label(UiNodes.TopRow(popup, name, top, height, Theme.Spacing), text, fontSize, color, TextAnchor.MiddleCenter);

    /// <summary>A pill-high row along the popup's bottom edge, inside its margins.</summary>
    public static Node BottomRow(Node popup, string name)
    {
        var node = new Node(name, popup);
        var rect = node.RectTransform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.AnchoredPosition = new Vector2(0, Theme.Spacing);
        rect.SizeDelta = new Vector2(-2 * Theme.Spacing, PictureLayout.kPillHeight);
        return node;
    }

    /// <summary>The gradient button along the popup's bottom edge.</summary>
    public static Button BottomButton(Node popup, string name, string label) => PictureLayout.PrimaryPill(BottomRow(popup, name), label);
}
