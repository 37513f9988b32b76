using Glimra.Engine.Scene;
using Glimra.Engine.UI;
using Glimra.Picture;
using Glimra.UI;

namespace Glimra.Avatars;

public sealed partial class AvatarItem
{
    /// <summary>A rounded picture frame, sized by the grid it goes in, with its spinner and a small "Try again" when the download failed.</summary>
    public sealed class Template : NodeTemplate
    {
        public override string Name => nameof(AvatarItem);

        protected override void Build(Node root)
        {
            ArgumentNullException.ThrowIfNull(root);
            var item = root.AddComponent<AvatarItem>();
            item._imageLoader = ImageLoader.Build(root, Theme.CardRadius, compact: true);
            item._button = UiNodes.Button(root);
        }
    }
}
