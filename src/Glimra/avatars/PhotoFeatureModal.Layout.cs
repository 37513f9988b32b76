using Glimra.Engine.Scene;
using Glimra.Navigation;
using Glimra.UI;

namespace Glimra.Avatars;

public sealed partial class PhotoFeatureModal
{
    private const float kBodyHeight = 200;

    /// <summary>The artwork, the heading, a few lines on what makes a good photo, and the button that opens the gallery.</summary>
    public sealed class Template : ScreenTemplate<PhotoFeatureModal>
    {
        public override string Name => nameof(PhotoFeatureModal);

        protected override void Build(Node root, PhotoFeatureModal screen)
        {
            var bodyTop = AvatarModalLayout.kHeadingBottom + (Theme.Spacing / 2);
            var popup = BuildShell(root, screen, AvatarModalLayout.PopupHeight(bodyTop + kBodyHeight));
            screen._bgLogo = AvatarModalLayout.Artwork(popup, Icons.Photo, out screen._builtInArtwork);
            screen._titleText = AvatarModalLayout.Title(popup);
            screen._subTitleText = AvatarModalLayout.Subtitle(popup);
            screen._bodyText = AvatarModalLayout.Line(popup, "Body", bodyTop, kBodyHeight, Theme.CaptionSize, Theme.TextPrimary);
            screen._confirmButton = AvatarModalLayout.BottomButton(popup, "ConfirmButton", out screen._buttonText);
        }
    }
}
