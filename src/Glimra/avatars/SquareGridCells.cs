using System.Numerics;
using Glimra.Engine.Scene;
using Glimra.Engine.UI.Layout;

namespace Glimra.Avatars;

/// <summary>
/// Keeps a grid's cells square and its columns filling the width: the canvas is narrower or wider
/// than its reference depending on the window's shape, so the cell size follows the grid's own width.
/// </summary>
public sealed class SquareGridCells : Component
{
    public GridLayoutGroup grid = null!;

    protected override void LateUpdate()
    {
        var columns = grid.ConstraintCount;
        var free = RectTransform.Rect.Width - grid.Padding.Horizontal - ((columns - 1) * grid.Spacing.X);
        var side = MathF.Max(1, free / columns);
        grid.CellSize = new Vector2(side, side);
    }
}
