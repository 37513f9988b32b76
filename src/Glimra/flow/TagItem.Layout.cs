/*
 * Builds the node tree of one tag and hands its parts to the TagItem on the root, whose Awake then
 * writes the prompt and picks the background. Both backgrounds must be set here, since
 * SetSelection only swaps between them.
 */
using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Engine.UI.Layout;
using Glimra.UI;

namespace Glimra.Flow;

public sealed partial class TagItem
{
    public const float kHeight = 104;
    private const float kTextPadding = 40;

    /// <summary>
    /// One opaque pixel in the card colour, stretched over the pill; made on first use and shared
    /// by all tags.
    /// </summary>
    private static readonly Lazy<Texture> _inactive = new(() => new Texture(1, 1, [Theme.Card.R8, Theme.Card.G8, Theme.Card.B8, 255]));

    /// <summary>A full-width pill holding the prompt on one line: card-coloured, or the accent gradient while selected.</summary>
    public sealed class Template : NodeTemplate
    {
        public override string Name => nameof(TagItem);

        protected override void Build(Node root)
        {
            ArgumentNullException.ThrowIfNull(root);
            var size = root.AddComponent<LayoutElement>();
            size.MinHeight = kHeight;
            size.PreferredHeight = kHeight;
            var item = root.AddComponent<TagItem>();
            // A radius of half the height, 104 / 2 = 52, rounds the ends fully.
            item._bgImage = UiNodes.Fill(root, Color.White, kHeight / 2);
            item._activeBackground = Theme.AccentGradient;
            item._inactiveBackground = _inactive.Value;
            item._button = UiNodes.Button(root);

            var text = UiNodes.Stretched(root, "Text");
            text.RectTransform.OffsetMin = new(kTextPadding, 0);
            text.RectTransform.OffsetMax = new(-kTextPadding, 0);
            item._tagText = UiNodes.Label(text, "", Theme.CaptionSize, Theme.TextPrimary, TextAnchor.MiddleCenter);
            item._tagText.WordWrap = false;
            item._tagText.Overflow = TextOverflow.Ellipsis;
        }
    }
}
