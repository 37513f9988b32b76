using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Avatars;

/// <summary>What the avatar modals share: the artwork at the top, the heading and the button at the bottom.</summary>
internal static class AvatarModalLayout
{
    public const float kArtworkSize = 520;
    private const float kArtworkIconSize = 220;

    /// <summary>Where the artwork starts below the popup's top.</summary>
    public const float kArtworkTop = Theme.Spacing * 2;

    /// <summary>Where the heading starts below the popup's top.</summary>
    public const float kHeadingTop = kArtworkTop + kArtworkSize + Theme.Spacing;

    /// <summary>Where whatever follows the heading may start.</summary>
    public const float kHeadingBottom = kHeadingTop + ModalLayout.kHeadingHeight;

    /// <summary>
    /// A square at the top of the popup: the built-in artwork (the gradient with <paramref name="icon"/>)
    /// under the picture that replaces it once downloaded. Returns the picture, hidden until then.
    /// </summary>
    public static Image Artwork(Node popup, Texture icon, out Node builtIn)
    {
        var frame = UiNodes.Anchored(popup, "Artwork", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -kArtworkTop), new Vector2(kArtworkSize, kArtworkSize));
        builtIn = UiNodes.Stretched(frame, "BuiltInArtwork");
        UiNodes.Picture(builtIn, Theme.AccentGradient, Color.White, Theme.CardRadius * 2);
        UiNodes.Picture(UiNodes.Centered(builtIn, "Icon", new Vector2(kArtworkIconSize, kArtworkIconSize)), icon, Color.White);
        var picture = UiNodes.Fill(UiNodes.Stretched(frame, "Logo"), Color.White, Theme.CardRadius * 2);
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        picture.Node.SetActive(false);
        return picture;
    }

    /// <summary>Puts the downloaded picture in place of the built-in artwork.</summary>
    public static void ShowLogo(Image picture, Node builtIn, Texture logo)
    {
        picture.Texture = logo;
        picture.Node.SetActive(true);
        builtIn.SetActive(false);
    }

    public static Text Title(Node popup) => ModalLayout.Title(popup, kHeadingTop);

    public static Text Subtitle(Node popup) => ModalLayout.Subtitle(popup, kHeadingTop);

    /// <summary>The gradient button along the popup's bottom edge; its label is the returned text.</summary>
    public static Button BottomButton(Node popup, string name, out Text label)
    {
        var button = ModalLayout.BottomButton(popup, name, "");
        label = button.Node.GetComponentInChildren<Text>()!;
        return button;
    }
}
