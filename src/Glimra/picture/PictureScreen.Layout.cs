using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Navigation;
using Glimra.UI;

namespace Glimra.Picture;

public sealed partial class PictureScreen
{
    private const float kBarTop = 48;
    private const float kPictureTop = 190;
    private const float kPictureSide = 760;
    private const float kDetailsTop = 990;
    private const float kDetailsHeight = 260;
    private const float kDetailsPadding = 36;
    private const float kStyleHeight = 48;
    private const float kStyleGap = 12;
    private const float kStylesTitleTop = 1290;
    private const float kStylesTop = 1346;
    private const float kStyleSide = 180;
    private const float kButtonGap = 32;

    /// <summary>
    /// A top bar (close, title, save), the picture, its style and prompt on a card, a list to pick
    /// another style, and along the bottom regenerate beside share (or create-new once a style is picked).
    /// </summary>
    public sealed class Template : ScreenTemplate<PictureScreen>
    {
        public override string Name => nameof(PictureScreen);

        protected override void Build(Node root, PictureScreen screen)
        {
            var content = PictureLayout.Page(root);
            var iconSize = new Vector2(PictureLayout.kIconButtonSize, PictureLayout.kIconButtonSize);
            var close = UiNodes.Anchored(content, "CloseButton", new Vector2(0, 1), new Vector2(0, 1), new Vector2(Theme.Spacing, -kBarTop), iconSize);
            screen._closeButton = PictureLayout.IconButton(close, Icons.Close);
            screen.KeyboardScope.CancelButton = screen._closeButton;
            var title = UiNodes.TopRow(content, "Title", kBarTop, PictureLayout.kIconButtonSize, (2 * Theme.Spacing) + PictureLayout.kIconButtonSize);
            UiNodes.Label(title, "Your picture", Theme.BodySize, Theme.TextPrimary, TextAnchor.MiddleCenter);
            var save = UiNodes.Anchored(content, "SaveButton", Vector2.One, Vector2.One, new Vector2(-Theme.Spacing, -kBarTop), iconSize);
            screen._savePictureButton = PictureLayout.IconButton(save, Icons.Save);

            var picture = UiNodes.Anchored(content, "Picture", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -kPictureTop), new Vector2(kPictureSide, kPictureSide));
            screen._imageLoader = ImageLoader.Build(picture, Theme.CardRadius);

            screen._promptAndCategoryContainer = BuildDetails(content, screen);

            var stylesTitle = UiNodes.TopRow(content, "StylesTitle", kStylesTitleTop, 56, Theme.Spacing);
            UiNodes.Label(stylesTitle, "Try another style", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleLeft);
            var styles = UiNodes.TopRow(content, "Styles", kStylesTop, kStyleSide + 96, 0);
            screen._categoryWidget = CategoryWidget.Build(styles, kStyleSide);

            var buttons = PictureLayout.BottomRow(content, "Buttons", Theme.Spacing, PictureLayout.kPillHeight, Theme.Spacing);
            screen._regenerateButton = GenerateButton.Build(Half(buttons, "RegenerateButton", left: true), "Regenerate", primary: false);
            var share = Half(buttons, "ShareButton", left: false);
            screen._shareButton = PictureLayout.PrimaryPill(share, "Share", Icons.Share);
            screen._createNewButton = GenerateButton.Build(Half(buttons, "CreateNewButton", left: false), "Create new", Icons.Star);
        }

        /// <summary>The style on one line at the top, the prompt in the rest, each in a box of its own so no length makes them meet.</summary>
        private static RectTransform BuildDetails(Node content, PictureScreen screen)
        {
            var card = UiNodes.TopRow(content, "Details", kDetailsTop, kDetailsHeight, Theme.Spacing);
            // Held by its bottom edge, so a card grown to show the whole prompt rises over the picture.
            card.RectTransform.Pivot = new Vector2(0.5f, 0);
            card.RectTransform.AnchoredPosition = new Vector2(0, -(kDetailsTop + kDetailsHeight));
            UiNodes.Fill(card, Theme.Panel, Theme.CardRadius);

            var style = UiNodes.TopRow(card, "Style", kDetailsPadding, kStyleHeight, kDetailsPadding);
            screen._categoryField = UiNodes.Label(style, "", Theme.CaptionSize, Theme.AccentPink, TextAnchor.UpperLeft);
            screen._categoryField.WordWrap = false;
            screen._categoryField.Overflow = TextOverflow.Ellipsis;

            var prompt = UiNodes.Stretched(card, "Prompt");
            var promptTop = kDetailsPadding + kStyleHeight + kStyleGap;
            prompt.RectTransform.OffsetMin = new Vector2(kDetailsPadding, kDetailsPadding);
            prompt.RectTransform.OffsetMax = new Vector2(-kDetailsPadding, -promptTop);
            // A long prompt is cut, with an ellipsis, where the card ends; the card shows the rest on a hover or a tap.
            screen._promptField = UiNodes.Label(prompt, "", Theme.BodySize, Theme.TextPrimary, TextAnchor.UpperLeft);
            screen._promptField.Overflow = TextOverflow.Ellipsis;
            PromptCard.Attach(card, screen._promptField, promptTop + kDetailsPadding);
            return card.RectTransform;
        }

        private static Node Half(Node row, string name, bool left)
        {
            var node = new Node(name, row);
            var rect = node.RectTransform;
            rect.AnchorMin = new Vector2(left ? 0 : 0.5f, 0);
            rect.AnchorMax = new Vector2(left ? 0.5f : 1, 1);
            rect.OffsetMin = new Vector2(left ? 0 : kButtonGap / 2, 0);
            rect.OffsetMax = new Vector2(left ? -kButtonGap / 2 : 0, 0);
            return node;
        }
    }
}
