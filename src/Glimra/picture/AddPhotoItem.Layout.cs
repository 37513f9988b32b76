/*
 * Builds the square gallery tile: the root carries the AddPhotoItem component, the card fill and
 * the button, and the plus and caption are its children. The template sets the component's private
 * button field, which AddPhotoItem subscribes to in Awake, so the two halves of the class depend
 * on each other.
 */
using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.UI;

namespace Glimra.Picture;

public sealed partial class AddPhotoItem
{
    private const float kIconSize = 88;

    /// <summary>A card with a plus and the word "Gallery".</summary>
    public sealed class Template(float side) : NodeTemplate
    {
        public override string Name => nameof(AddPhotoItem);

        protected override void Build(Node root)
        {
            ArgumentNullException.ThrowIfNull(root);
            PictureLayout.Sized(root, new Vector2(side, side));
            var item = root.AddComponent<AddPhotoItem>();
            UiNodes.Fill(root, Theme.Card, Theme.CardRadius);
            item._button = UiNodes.Button(root);
            // The vertical offset moves the plus off the centre, leaving the space at the bottom
            // edge to the caption.
            var plus = UiNodes.Centered(root, "Icon", new Vector2(kIconSize, kIconSize), new Vector2(0, 28));
            UiNodes.Picture(plus, Icons.Plus, Theme.AccentPink);
            var caption = UiNodes.Anchored(root, "Caption", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(side, 56));
            UiNodes.Label(caption, "Gallery", Theme.CaptionSize, Theme.TextSecondary, TextAnchor.MiddleCenter);
        }
    }
}
