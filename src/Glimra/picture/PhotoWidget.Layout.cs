/*
 * Puts a PhotoWidget on a node and sets the container, tile templates and mode. Awake creates the
 * first tiles from them, so they must be set before it runs.
 */
using Glimra.Engine.Scene;
using Glimra.UI;

namespace Glimra.Picture;

public sealed partial class PhotoWidget
{
    private const float kTileSpacing = 28;

    /// <summary>Makes <paramref name="node"/> a sideways-scrolling row of square tiles of side <paramref name="tileSide"/>.</summary>
    public static PhotoWidget Build(Node node, float tileSide, PhotoWidgetLoading loadingMode = PhotoWidgetLoading.Single, bool allowSelection = true)
    {
        ArgumentNullException.ThrowIfNull(node);
        var widget = node.AddComponent<PhotoWidget>();
        widget._photoContainer = PictureLayout.ScrollingRow(node, kTileSpacing, 0);
        widget._photoItemPrefab = new PhotoItem.Template(tileSide);
        widget._addPhotoItemPrefab = new AddPhotoItem.Template(tileSide);
        widget._loadingMode = loadingMode;
        // Matters only in Multi mode; in Single mode a selected tile is highlighted regardless.
        widget._allowSelection = allowSelection;
        return widget;
    }
}
