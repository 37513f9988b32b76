using Glimra.Engine.Media;
using Glimra.Engine.Scene;
using Glimra.UI;

namespace Glimra.Picture;

public sealed partial class GenerateButton
{
    /// <summary>Makes <paramref name="node"/> a generate button: a gradient pill, or a card-coloured one when not <paramref name="primary"/>.</summary>
    public static GenerateButton Build(Node node, string label, Texture? icon = null, bool primary = true, bool interactable = true)
    {
        ArgumentNullException.ThrowIfNull(node);
        var button = primary ? PictureLayout.PrimaryPill(node, label, icon) : PictureLayout.SecondaryPill(node, label, icon);
        button.Interactable = interactable;
        return node.AddComponent<GenerateButton>();
    }
}
