/*
 * Arranges children in a grid of equal cells, working by axis: 0 for width, 1 for height.
 * CalculateLayoutInput turns the child count and the constraint into the sizes the group asks for,
 * and SetLayout places the children in the rectangle the group actually got. Without a constraint,
 * the requested height depends on the current rectangle width, so the width has to be settled
 * before the axis 1 calculation. Final cell positions are written for both axes in the axis 1
 * layout.
 */
using System.Numerics;
using Glimra.Engine.Scene;

namespace Glimra.Engine.UI.Layout;

/// <summary>
/// Children in cells of one size, filled row by row (or column by column), the block of cells
/// aligned in the rectangle. Without a constraint, as many columns as fit the width.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private Axis _startAxis = Axis.Horizontal;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set => Set(ref _cellSize, value); }

    public Vector2 Spacing { get => _spacing; set => Set(ref _spacing, value); }

    /// <summary>Horizontal fills rows first; vertical fills columns first.</summary>
    public Axis StartAxis { get => _startAxis; set => Set(ref _startAxis, value); }

    public GridConstraint Constraint { get => _constraint; set => Set(ref _constraint, value); }

    /// <summary>
    /// Kept at 1 or more, because SetLayout divides child indices by a line length that can come
    /// straight from this count.
    /// </summary>
    public int ConstraintCount { get => _constraintCount; set => Set(ref _constraintCount, Math.Max(1, value)); }

    internal override void CalculateLayoutInput(int axis)
    {
        var count = Children.Count;
        if (axis == 0)
        {
            int minColumns, preferredColumns;
            switch (_constraint)
            {
                case GridConstraint.FixedColumnCount:
                    minColumns = preferredColumns = _constraintCount;
                    break;
                case GridConstraint.FixedRowCount:
                    minColumns = preferredColumns = CeilDiv(count, _constraintCount);
                    break;
                default:
                    minColumns = 1;
                    // Prefers a roughly square block: 10 children give ceil(3.16) = 4 columns.
                    preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                    break;
            }

            // The flexible size of -1 has no say, so the grid itself asks for no share of leftover
            // room.
            SetLayoutInput(Span(0, minColumns), Span(0, preferredColumns), -1, 0);
            return;
        }

        var rows = _constraint switch
        {
            GridConstraint.FixedColumnCount => CeilDiv(count, _constraintCount),
            GridConstraint.FixedRowCount => _constraintCount,
            _ => CeilDiv(count, FittingCells(0)),
        };
        var height = Span(1, rows);
        SetLayoutInput(height, height, -1, 1);
    }

    internal override void SetLayout(int axis)
    {
        var children = Children;
        if (axis == 0)
        {
            // Widths now; positions need the height, so both axes are placed in the vertical pass.
            for (var i = 0; i < children.Count; i++)
                SetChildAlongAxis(children[i], 0, 0, _cellSize.X);
            return;
        }

        var count = children.Count;
        int columns, rows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = _constraintCount;
                rows = CeilDiv(count, columns);
                break;
            case GridConstraint.FixedRowCount:
                rows = _constraintCount;
                columns = CeilDiv(count, rows);
                break;
            default:
                columns = FittingCells(0);
                rows = FittingCells(1);
                break;
        }

        // Counts only the lines the children need, so that alignment moves the occupied block and
        // not empty cells. With 5 children filling rows first and room for 4 columns and 6 rows, 4
        // columns and ceil(5 / 4) = 2 rows are used.
        int perLine, usedColumns, usedRows;
        if (_startAxis == Axis.Horizontal)
        {
            perLine = columns;
            usedColumns = Math.Clamp(columns, 1, Math.Max(1, count));
            usedRows = Math.Clamp(rows, 1, Math.Max(1, CeilDiv(count, perLine)));
        }
        else
        {
            perLine = rows;
            usedRows = Math.Clamp(rows, 1, Math.Max(1, count));
            usedColumns = Math.Clamp(columns, 1, Math.Max(1, CeilDiv(count, perLine)));
        }

        // Span includes the padding and StartOffset adds it again, so it is taken off here to
        // count once.
        var startX = StartOffset(0, Span(0, usedColumns) - Padding.Horizontal);
        var startY = StartOffset(1, Span(1, usedRows) - Padding.Vertical);
        for (var i = 0; i < count; i++)
        {
            // With perLine 3, child 7 lands in column 1, row 2 when rows fill first, and in column
            // 2, row 1 when columns do.
            var (column, row) = _startAxis == Axis.Horizontal ? (i % perLine, i / perLine) : (i / perLine, i % perLine);
            SetChildAlongAxis(children[i], 0, startX + ((_cellSize.X + _spacing.X) * column), _cellSize.X);
            SetChildAlongAxis(children[i], 1, startY + ((_cellSize.Y + _spacing.Y) * row), _cellSize.Y);
        }
    }

    /// <summary>
    /// Rounds up in integers: 7 children at 3 per line give (7 + 2) / 3 = 3 lines. The zero guard
    /// is reached by an empty grid with a fixed row count, whose column count is 0.
    /// </summary>
    private static int CeilDiv(int count, int per) => per <= 0 ? 0 : (count + per - 1) / per;

    /// <summary>Padding plus this many cells with spacing between them.</summary>
    private float Span(int axis, int cells) => PaddingAlong(axis) + (cells * _cellSize[axis]) + (Math.Max(0, cells - 1) * _spacing[axis]);

    /// <summary>How many cells fit the rectangle on an axis (at least one).</summary>
    private int FittingCells(int axis)
    {
        // A line of n cells has n - 1 gaps, so one extra spacing makes the room divisible by cell
        // plus spacing. With 320 inside the padding, cells of 100 and spacing 10, 330.001 / 110
        // gives 3 cells; the small addition keeps float rounding from losing an exact fit.
        var room = RectTransform.Rect.Size[axis] - PaddingAlong(axis) + _spacing[axis] + 0.001f;
        return Math.Max(1, (int)MathF.Floor(room / (_cellSize[axis] + _spacing[axis])));
    }
}
