using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.UI;

namespace Glimra.Picture;

public sealed partial class CategoryWidget
{
    private const float kItemSpacing = 32;

    // Room above the cards for the glow of the selected one.
    private const float kTopRoom = 16;

    /// <summary>Makes <paramref name="node"/> a sideways-scrolling list of style cards of side <paramref name="itemSide"/>.</summary>
    public static CategoryWidget Build(Node node, float itemSide)
    {
        ArgumentNullException.ThrowIfNull(node);
        var widget = node.AddComponent<CategoryWidget>();
        widget._categoriesContainer = PictureLayout.ScrollingRow(node, kItemSpacing, kTopRoom);
        widget._categoryItemPrefab = new CategoryUIItem.Template(itemSide);
        return widget;
    }
}
