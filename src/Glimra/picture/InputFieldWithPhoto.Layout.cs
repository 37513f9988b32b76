/*
 * Builds the node tree of the prompt card and fills the private control fields that the rest of
 * the class works with. Build adds the component to the card first, then creates each control and
 * stores it in the component, leaving the text area to BuildField. Awake subscribes to these
 * controls without null checks, so they must all be assigned before it runs. Positions are offsets
 * from the card's corners and edges, so the parts stay clear of each other only while the
 * constants agree.
 */
using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Picture;

public sealed partial class InputFieldWithPhoto
{
    private const float kPadding = 40;
    private const float kCaptionHeight = 56;
    private const float kRowHeight = 112;
    private const float kClearSize = 88;
    private const float kBadgeSize = 44;
    private const float kAddPhotoWidth = 380;
    /// <summary>
    /// The counter appears kCounterMargin before this, at 250 characters, and turns pink at 300.
    /// </summary>
    private const int kCharacterLimit = 300;
    private const float kCounterWidth = 200;

    /// <summary>Makes <paramref name="card"/> the prompt card: caption, text area, and a row with the photo controls.</summary>
    public static InputFieldWithPhoto Build(Node card)
    {
        ArgumentNullException.ThrowIfNull(card);
        UiNodes.Fill(card, Theme.Panel, Theme.CardRadius);
        var widget = card.AddComponent<InputFieldWithPhoto>();

        var caption = UiNodes.TopRow(card, "Caption", kPadding - 8, kCaptionHeight, kPadding);
        UiNodes.Label(caption, "Your prompt", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleLeft);

        // The 88-unit square sits 24 from the card's corner and the 56-unit icon is inset 16
        // within it, so the icon's edge lands on the 40-unit padding while the press area reaches
        // beyond it.
        var clear = UiNodes.Anchored(card, "ClearTextButton", Vector2.One, Vector2.One, new Vector2(-kPadding + 16, -kPadding + 16), new Vector2(kClearSize, kClearSize));
        UiNodes.Fill(clear, Color.Clear);
        UiNodes.Picture(UiNodes.Centered(clear, "Icon", new Vector2(56, 56)), Icons.Clear, Theme.TextSecondary);
        widget._clearTextButton = UiNodes.Button(clear);

        widget._keyPhraseInput = BuildField(card);
        var counter = UiNodes.Anchored(card, "Counter", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-kPadding, kPadding), new Vector2(kCounterWidth, kRowHeight));
        widget._counter = UiNodes.Label(counter, "", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleRight);

        var addPhoto = UiNodes.Anchored(card, "AddPhotoButton", Vector2.Zero, Vector2.Zero, new Vector2(kPadding, kPadding), new Vector2(kAddPhotoWidth, kRowHeight));
        widget._addPhotoButton = PictureLayout.SecondaryPill(addPhoto, "Add photo", Icons.Photo);

        var attached = UiNodes.Anchored(card, "SelectedPhoto", Vector2.Zero, Vector2.Zero, new Vector2(kPadding + kAddPhotoWidth + 32, kPadding), new Vector2(kRowHeight, kRowHeight));
        // Image, button and badge share this node, so switching the button's node on or off shows
        // or hides the attached photo as a whole.
        widget._clearSelectedPhotoImage = attached.AddComponent<RawImage>();
        widget._clearSelectedPhotoImage.CornerRadius = 24;
        widget._clearSelectedPhotoButton = UiNodes.Button(attached);
        // Centred near the photo's top right corner. It takes no raycasts, so a press on its disc
        // reaches the photo's button beneath.
        var badge = UiNodes.Anchored(attached, "Remove", Vector2.One, new Vector2(0.5f, 0.5f), new Vector2(-8, -8), new Vector2(kBadgeSize, kBadgeSize));
        UiNodes.Fill(badge, Theme.Background, kBadgeSize / 2).RaycastTarget = false;
        UiNodes.Picture(UiNodes.Centered(badge, "Icon", new Vector2(30, 30)), Icons.Close, Theme.TextPrimary);
        return widget;
    }

    private static InputField BuildField(Node card)
    {
        var node = UiNodes.Stretched(card, "PromptField");
        // Keeps 192 free below (padding, the 112-unit control row, padding again) and 96 above for
        // the caption. On a card 640 high that leaves 352 for the text.
        node.RectTransform.OffsetMin = new Vector2(kPadding, (2 * kPadding) + kRowHeight);
        node.RectTransform.OffsetMax = new Vector2(-kPadding, -(kPadding + kCaptionHeight));
        // Transparent, so the whole text area takes the press that starts editing; a long prompt
        // scrolls inside it rather than running over the photo controls.
        UiNodes.Fill(node, Color.Clear);
        node.AddComponent<RectMask2D>();
        var field = node.AddComponent<InputField>();
        field.LineType = LineType.MultiLineSubmit;
        field.CharacterLimit = kCharacterLimit;
        field.CaretColor = Theme.AccentPink;
        field.SelectionColor = Theme.AccentViolet.WithAlpha(0.45f);

        var placeholder = UiNodes.Stretched(node, "Placeholder");
        var hint = UiNodes.Label(placeholder, "Describe the picture you want to see…", Theme.BodySize, Theme.TextHint, TextAnchor.UpperLeft);
        var text = UiNodes.Stretched(node, "Text");
        var value = UiNodes.Label(text, "", Theme.BodySize, Theme.TextPrimary, TextAnchor.UpperLeft);
        // Both labels share size, anchor and spacing, so typed text starts exactly where the hint
        // stood.
        value.LineSpacing = 1.1f;
        hint.LineSpacing = 1.1f;
        field.TextComponent = value;
        field.Placeholder = hint;
        return field;
    }
}
