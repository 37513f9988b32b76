/*
 * Builds the modal that shows one finished avatar with a button to save it. The template leaves
 * the image view and the button in the screen's fields; the picture itself is not set here.
 */
using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Navigation;
using Glimra.Picture;
using Glimra.UI;

namespace Glimra.Avatars;

public sealed partial class PhotoFeatureDownloadModal
{
    private const float kTitleTop = 40;
    private const float kImageTop = 168;
    private const float kImageSize = 840;
    private const float kPlaceholderIconSize = 200;

    /// <summary>A heading beside the close button, the avatar in a square frame, and the save button.</summary>
    public sealed class Template : ScreenTemplate<PhotoFeatureDownloadModal>
    {
        public override string Name => nameof(PhotoFeatureDownloadModal);

        protected override void Build(Node root, PhotoFeatureDownloadModal screen)
        {
            // The content ends at 168 + 840 = 1008, and the popup's height is worked out from
            // that.
            var popup = BuildShell(root, screen, ModalLayout.PopupHeight(kImageTop + kImageSize));
            var title = UiNodes.TopRow(popup, "Title", kTitleTop, ModalLayout.kTitleHeight, Theme.Spacing * 3.5f);
            UiNodes.Label(title, "Your avatar", Theme.TitleSize, Theme.TextPrimary, TextAnchor.MiddleCenter);

            // Anchored to the popup's top centre, where a negative y moves the frame down.
            var frame = UiNodes.Anchored(popup, "Frame", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -kImageTop), new Vector2(kImageSize, kImageSize));
            UiNodes.Fill(frame, Theme.Card, Theme.CardRadius);
            UiNodes.Picture(UiNodes.Centered(frame, "Placeholder", new Vector2(kPlaceholderIconSize, kPlaceholderIconSize)), Icons.Photo, Theme.TextSecondary);
            // Shares the frame with the placeholder icon built before it, and white leaves the
            // picture's own colours unchanged.
            screen._imageView = UiNodes.Fill(UiNodes.Stretched(frame, "Image"), Color.White, Theme.CardRadius);
            screen._imageView.RaycastTarget = false;
            // A picture that is not square keeps its proportions within the square frame.
            screen._imageView.PreserveAspect = true;

            screen._downloadButton = PictureLayout.PrimaryPill(ModalLayout.BottomRow(popup, "DownloadButton"), "Save to gallery", Icons.Save);
        }
    }
}
