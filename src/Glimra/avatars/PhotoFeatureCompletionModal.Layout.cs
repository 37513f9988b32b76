/*
 * Builds the order-placed modal's node tree from top to bottom and hands the parts that change to
 * the screen's private fields. The texts stay empty here, as Start fills them, and Awake needs the
 * confirm button to exist already.
 */
using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Navigation;
using Glimra.UI;

namespace Glimra.Avatars;

public sealed partial class PhotoFeatureCompletionModal
{
    private const float kTimeHeight = 112;
    private const float kTimeIconSize = 44;

    /// <summary>The artwork, the heading, the expected wait in a card, and the button that closes it.</summary>
    public sealed class Template : ScreenTemplate<PhotoFeatureCompletionModal>
    {
        public override string Name => nameof(PhotoFeatureCompletionModal);

        protected override void Build(Node root, PhotoFeatureCompletionModal screen)
        {
            var timeTop = AvatarModalLayout.kHeadingBottom + Theme.Spacing;
            // The popup's height follows from where the card ends, so moving or enlarging the card
            // resizes the popup with it.
            var popup = BuildShell(root, screen, ModalLayout.PopupHeight(timeTop + kTimeHeight));
            screen._bgLogo = AvatarModalLayout.Artwork(popup, Icons.Check, out screen._builtInArtwork);
            screen._titleText = AvatarModalLayout.Title(popup);
            screen._subTitleText = AvatarModalLayout.Subtitle(popup);

            var card = UiNodes.TopRow(popup, "Time", timeTop, kTimeHeight, Theme.Spacing * 2);
            // A radius of half the height, 112 / 2 = 56, rounds the card's ends fully.
            UiNodes.Fill(card, Theme.Card, kTimeHeight / 2);
            var icon = UiNodes.Anchored(card, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(Theme.Spacing, 0), new Vector2(kTimeIconSize, kTimeIconSize));
            UiNodes.Picture(icon, Icons.Star, Theme.AccentPink);
            var text = UiNodes.Stretched(card, "Text");
            // Clears the icon: one spacing before it, its width of 44, and half a spacing as the
            // gap.
            text.RectTransform.OffsetMin = new Vector2((Theme.Spacing * 1.5f) + kTimeIconSize, 0);
            text.RectTransform.OffsetMax = new Vector2(-Theme.Spacing, 0);
            screen._timeText = UiNodes.Label(text, "", Theme.CaptionSize, Theme.TextPrimary, TextAnchor.MiddleLeft);

            screen._confirmButton = AvatarModalLayout.BottomButton(popup, "ConfirmButton", out screen._buttonText);
        }
    }
}
