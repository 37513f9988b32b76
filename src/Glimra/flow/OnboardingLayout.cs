using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Layout;
using Glimra.UI;

namespace Glimra.Flow;

/// <summary>What the onboarding's modals share: the heading, the prompt field and the button at the bottom.</summary>
internal static class OnboardingLayout
{
    public const float kCaptionHeight = 52;
    public const float kCaptionGap = 12;
    private const float kFieldHeight = 156;
    private const float kFieldPadding = 36;

    /// <summary>The prompt field with its caption.</summary>
    public const float kPromptBlockHeight = kCaptionHeight + kCaptionGap + kFieldHeight;

    /// <summary>A centred title with a secondary line under it, <see cref="ModalLayout.kHeadingHeight"/> tall from <paramref name="top"/>.</summary>
    public static void Heading(Node popup, float top, string title, string subtitle)
    {
        ModalLayout.Title(popup, top, title);
        ModalLayout.Subtitle(popup, top, subtitle);
    }

    /// <summary>
    /// A clipped area that scrolls vertically when its content outgrows it (the remote lists may be
    /// longer than the popup has room for). Returns the content, which grows with what is put in it.
    /// </summary>
    public static Node ScrollArea(Node popup, string name, float top, float height)
    {
        var viewport = UiNodes.TopRow(popup, name, top, height, Theme.Spacing);
        UiNodes.Fill(viewport, Color.Clear); // catches drags between the items
        viewport.AddComponent<RectMask2D>();
        var scroll = viewport.AddComponent<ScrollRect>();
        scroll.Horizontal = false;

        var content = new Node(name + "Content", viewport);
        var rect = content.RectTransform;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = Vector2.Zero;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = rect;
        return content;
    }

    /// <summary>A secondary caption over what follows it, on the left.</summary>
    public static void Caption(Node popup, string name, float top, string text) =>
        UiNodes.Label(UiNodes.TopRow(popup, name, top, kCaptionHeight, Theme.Spacing), text, Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleLeft);

    /// <summary>
    /// A caption and under it a card that shows the chosen prompt in a text field, two lines at most,
    /// <see cref="kPromptBlockHeight"/> tall in all. The user does not type into it: the prompt comes
    /// from the choice, so the field takes no input.
    /// </summary>
    public static InputField PromptField(Node popup, float top)
    {
        Caption(popup, "PromptCaption", top, "Your prompt");
        var card = UiNodes.TopRow(popup, "PromptField", top + kCaptionHeight + kCaptionGap, kFieldHeight, Theme.Spacing);
        UiNodes.Fill(card, Theme.Card, Theme.CardRadius);
        var field = card.AddComponent<InputField>();
        field.LineType = LineType.MultiLineSubmit;
        field.Interactable = false;
        var text = UiNodes.Stretched(card, "Text");
        text.RectTransform.OffsetMin = new Vector2(kFieldPadding, 0);
        text.RectTransform.OffsetMax = new Vector2(-kFieldPadding, 0);
        var label = UiNodes.Label(text, "", Theme.CaptionSize, Theme.TextPrimary, TextAnchor.MiddleLeft);
        field.TextComponent = label;
        return field;
    }

    /// <summary>
    /// Takes the room that content short of its <see cref="ScrollArea"/> leaves empty out of the area
    /// and out of the popup around it, so the button below follows the last item. Call it once the
    /// content is laid out.
    /// </summary>
    public static void ShrinkScrollAreaToContent(RectTransform content)
    {
        ArgumentNullException.ThrowIfNull(content);
        if (content.Node.Parent?.RectTransform is not { } viewport || viewport.Node.Parent?.RectTransform is not { } popup)
            return;
        var spare = viewport.SizeDelta.Y - content.Rect.Height;
        if (spare <= 0)
            return;
        viewport.SizeDelta -= new Vector2(0, spare);
        popup.SizeDelta -= new Vector2(0, spare);
    }
}
