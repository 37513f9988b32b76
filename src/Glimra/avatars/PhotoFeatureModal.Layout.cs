/*
 * Builds the introduction modal by stacking artwork, heading, body text, thumbnails and button,
 * each row's top derived from the one above. The screen's fields receive the nodes, which its
 * Awake and Start then use.
 */
using Glimra.Engine.Scene;
using Glimra.Navigation;
using Glimra.UI;

namespace Glimra.Avatars;

public sealed partial class PhotoFeatureModal
{
    private const float kBodyHeight = 200;
    /// <summary>
    /// One slot plus a full spacing, which the row's offset below splits into half above and half
    /// beneath the thumbnails.
    /// </summary>
    private const float kThumbnailsHeight = PhotoThumbnails.kSlotSize + Theme.Spacing;

    /// <summary>The artwork, the heading, a few lines on what makes a good photo, the photos so far, and the button that opens the gallery.</summary>
    public sealed class Template : ScreenTemplate<PhotoFeatureModal>
    {
        public override string Name => nameof(PhotoFeatureModal);

        protected override void Build(Node root, PhotoFeatureModal screen)
        {
            var bodyTop = AvatarModalLayout.kHeadingBottom + (Theme.Spacing / 2);
            var thumbnailsTop = bodyTop + kBodyHeight;
            // Ends below the thumbnails, so a change to the body's height moves them and the
            // popup's size together.
            var popup = BuildShell(root, screen, ModalLayout.PopupHeight(thumbnailsTop + kThumbnailsHeight));
            screen._bgLogo = AvatarModalLayout.Artwork(popup, Icons.Photo, out screen._builtInArtwork);
            screen._titleText = AvatarModalLayout.Title(popup);
            screen._subTitleText = AvatarModalLayout.Subtitle(popup);
            screen._bodyText = ModalLayout.Line(popup, "Body", bodyTop, kBodyHeight, Theme.CaptionSize, Theme.TextPrimary);
            screen._thumbnails = PhotoThumbnails.Build(UiNodes.TopRow(popup, "Thumbnails", thumbnailsTop + (Theme.Spacing / 2), PhotoThumbnails.kSlotSize, Theme.Spacing));
            screen._confirmButton = AvatarModalLayout.BottomButton(popup, "ConfirmButton", out screen._buttonText);
        }
    }
}
