/*
 * Builds a style card: a glow, a border that doubles as the button, the picture inside it and the
 * name below. The template fills the private fields and the two border colours that the other half
 * of CategoryUIItem uses. That half recolours the border and switches the glow node on or off with
 * the selection.
 */
using System.Numerics;
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Picture;

public sealed partial class CategoryUIItem
{
    private const float kBorder = 8;
    private const float kNameHeight = 64;
    private const float kGlow = 10;

    /// <summary>A square picture card with the style's name below; <paramref name="side"/> is the card's side.</summary>
    public sealed class Template(float side) : NodeTemplate
    {
        public override string Name => nameof(CategoryUIItem);

        protected override void Build(Node root)
        {
            ArgumentNullException.ThrowIfNull(root);
            // The height includes the name strip: a side of 200 gives a root of 200 by 264.
            PictureLayout.Sized(root, new Vector2(side, side + kNameHeight));
            var item = root.AddComponent<CategoryUIItem>();

            var top = new Vector2(0.5f, 1);
            // The glow is larger by kGlow on both sides and shifted by the same amount, so it
            // shows evenly around the card: a side of 200 gives a glow of 220.
            var glow = PictureLayout.Pinned(root, "BorderBackground", top, new Vector2(0, kGlow), new Vector2(side + (2 * kGlow), side + (2 * kGlow)));
            item._borderBackgroundImage = glow.AddComponent<RawImage>();
            item._borderBackgroundImage.Texture = Theme.AccentGradient;
            item._borderBackgroundImage.Color = Color.White.WithAlpha(0.5f);
            item._borderBackgroundImage.CornerRadius = Theme.CardRadius + kGlow;
            // The glow is decoration and must not catch presses; the picture is set the same way,
            // so that presses reach the button on the border.
            item._borderBackgroundImage.RaycastTarget = false;

            var border = PictureLayout.Pinned(root, "Border", top, Vector2.Zero, new Vector2(side, side));
            item._borderImage = border.AddComponent<RawImage>();
            item._borderImage.CornerRadius = Theme.CardRadius;
            item._defaultColor = Theme.Card;
            item._selectedColor = Theme.TextPrimary;
            item._button = UiNodes.Button(border);

            var picture = UiNodes.Stretched(border, "CategoryImage");
            // Insetting the picture by kBorder on all four sides leaves the border's colour
            // visible as a frame.
            picture.RectTransform.OffsetMin = new Vector2(kBorder, kBorder);
            picture.RectTransform.OffsetMax = new Vector2(-kBorder, -kBorder);
            item._categoryImage = picture.AddComponent<RawImage>();
                        // The radius shrinks by the inset so the picture's corners run parallel to
                        // the border's.
                        item._categoryImage.CornerRadius = Theme.CardRadius - kBorder;
            item._categoryImage.RaycastTarget = false;

            // The label is 24 wider than the card and 8 shorter than its strip, which leaves a gap
            // under the card. FitName measures this width when it shrinks a long name.
            var name = PictureLayout.Pinned(root, "Name", new Vector2(0.5f, 0), Vector2.Zero, new Vector2(side + 24, kNameHeight - 8));
            name.RectTransform.Pivot = new Vector2(0.5f, 0);
            item._itemName = UiNodes.Label(name, "", Theme.CaptionSize, Theme.TextPrimary, TextAnchor.MiddleCenter);
            item._itemName.WordWrap = false;
            item._itemName.Overflow = TextOverflow.Ellipsis;
        }
    }
}
