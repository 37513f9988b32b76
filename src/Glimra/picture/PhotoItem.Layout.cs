/*
 * Builds a selectable photo tile from two layers: the root's image serves as the border and
 * carries the button, and a smaller photo above it leaves only the rim visible. The template also
 * gives the item its two border colours.
 */
using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Picture;

public sealed partial class PhotoItem
{
    private const float kBorder = 8;

    /// <summary>A square photo in a border that lights up when selected.</summary>
    public sealed class Template(float side) : NodeTemplate
    {
        public override string Name => nameof(PhotoItem);

        protected override void Build(Node root)
        {
            ArgumentNullException.ThrowIfNull(root);
            PictureLayout.Sized(root, new Vector2(side, side));
            var item = root.AddComponent<PhotoItem>();
            item._borderImage = root.AddComponent<RawImage>();
            item._borderImage.CornerRadius = Theme.CardRadius;
            item._defaultColor = Theme.Card;
            item._selectedColor = Theme.AccentPink;
            item._button = UiNodes.Button(root);

            var photo = UiNodes.Stretched(root, "Photo");
            // Insets the photo by 8 on each side, so a tile of 340 shows a photo of 324.
            photo.RectTransform.OffsetMin = new Vector2(kBorder, kBorder);
            photo.RectTransform.OffsetMax = new Vector2(-kBorder, -kBorder);
            item._photoImage = photo.AddComponent<RawImage>();
            // Reducing the radius by the border width keeps the rim equally thick around the
            // corners.
            item._photoImage.CornerRadius = Theme.CardRadius - kBorder;
            item._photoImage.RaycastTarget = false;
        }
    }
}
