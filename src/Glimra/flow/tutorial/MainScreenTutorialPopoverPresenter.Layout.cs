using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Flow;

public sealed partial class MainScreenTutorialPopoverPresenter
{
    // As wide as the screen's cards, so a popover lies over what is below it and not half over it.
    private static readonly float kWidth = Canvas.DefaultReferenceResolution.X - (2 * Theme.Spacing);
    private const float kHeight = 184;
    private const float kPadding = 40;
    private const float kTitleHeight = 64;
    private const float kBodyHeight = 52;
    private const float kGap = 12;
    private const float kArrowSize = 44;

    // The nub sits on the middle of the gradient, so it takes the gradient's middle colour.
    private static readonly Color kArrowColor = Color.Lerp(Theme.AccentViolet, Theme.AccentPink, 0.5f);
    private static readonly Color kBodyColor = Color.White.WithAlpha(0.94f);

    // Pointing up from the middle of the texture, so a nub centred on the card's edge sticks out of it.
    private static readonly Lazy<Texture> _arrow = new(() => new IconPainter()
        .Polygon(new Vector2(0.5f, 0.08f), new Vector2(0.92f, 0.5f), new Vector2(0.08f, 0.5f))
        .Paint());

    /// <summary>
    /// Fills <paramref name="overlay"/>, which must cover the controls' parent, with the three
    /// popovers: under the prompt field, under the style list, and over the generate button.
    /// </summary>
    public static MainScreenTutorialPopoverPresenter Build(Node overlay, RectTransform inputField, RectTransform categoryWidget, RectTransform generateButton)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        var presenter = overlay.AddComponent<MainScreenTutorialPopoverPresenter>();
        presenter._promptPopover = Popover(overlay, "PromptPopover", inputField, below: true, "1/3", "Describe your picture", "Tap the field and type a few words.");
        presenter._categoryPopover = Popover(overlay, "CategoryPopover", categoryWidget, below: true, "2/3", "Pick a style", "Tap the look you like best.");
        presenter._generatePopover = Popover(overlay, "GeneratePopover", generateButton, below: false, "3/3", "Make your picture", "Press Generate and watch it appear.");
        return presenter;
    }

    private static CanvasGroup Popover(Node overlay, string name, RectTransform control, bool below, string step, string title, string body)
    {
        // A twin of the control's rectangle, so the popover follows the control wherever the layout puts it.
        var frame = new Node(name + "Target", overlay);
        var rect = frame.RectTransform;
        rect.AnchorMin = control.AnchorMin;
        rect.AnchorMax = control.AnchorMax;
        rect.Pivot = control.Pivot;
        rect.AnchoredPosition = control.AnchoredPosition;
        rect.SizeDelta = control.SizeDelta;

        var edge = below ? new Vector2(0.5f, 0) : new Vector2(0.5f, 1);
        var awayFromControl = below ? new Vector2(0.5f, 1) : new Vector2(0.5f, 0);
        var offset = below ? -kArrowSize / 2 : kArrowSize / 2;
        var popover = UiNodes.Anchored(frame, name, edge, awayFromControl, new Vector2(0, offset), new Vector2(kWidth, kHeight));
        var group = popover.AddComponent<CanvasGroup>();
        group.Interactable = false;
        group.BlocksRaycasts = false;

        var arrow = UiNodes.Anchored(popover, "Arrow", awayFromControl, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(kArrowSize, kArrowSize));
        UiNodes.Picture(arrow, _arrow.Value, kArrowColor);
        if (!below)
            arrow.RectTransform.Rotation = 180;
        UiNodes.Picture(UiNodes.Stretched(popover, "Card"), Theme.AccentGradient, Color.White, Theme.CardRadius);

        var titleRow = UiNodes.TopRow(popover, "Title", kPadding - 8, kTitleHeight, kPadding);
        UiNodes.Label(titleRow, title, Theme.BodySize, Color.White, TextAnchor.MiddleLeft);
        UiNodes.Label(UiNodes.Stretched(titleRow, "Step"), step, Theme.CaptionSize, kBodyColor, TextAnchor.MiddleRight);
        var bodyRow = UiNodes.TopRow(popover, "Body", kPadding - 8 + kTitleHeight + kGap, kBodyHeight, kPadding);
        UiNodes.Label(bodyRow, body, Theme.CaptionSize, kBodyColor, TextAnchor.MiddleLeft);
        return group;
    }
}
