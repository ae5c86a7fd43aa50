/*
 * Measures and places children in a grid of equal cells. Measure turns the child count into
 * columns or rows and then into a length through Span; Arrange derives its own counts, aligns the
 * block through StartOffset and hands each child to SetChildAlongAxis. Both handle one axis per
 * call. Width must be settled before height, because the flexible constraint reads the column
 * count from the rectangle's present width.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Lays its children out in cells of one size, row by row or column by column from a start corner. The number of
/// columns follows the constraint: as many as fit the width, a fixed count of columns, or a fixed count of rows.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100f, 100f);

    /// <summary>Space between cells: x between columns, y between rows.</summary>
    public Vector2 Spacing { get; set; }

    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;

    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>The fixed number of columns or rows; counts below 1 act as 1.</summary>
    public int ConstraintCount { get; set; } = 2;

    private int Count => Math.Max(1, ConstraintCount);

    public override (float Min, float Preferred, float Flexible) Measure(int axis)
    {
        int n = LayoutChildren.Count;
        if (axis == 0)
        {
            int minColumns, preferredColumns;
            switch (Constraint)
            {
                case GridConstraint.FixedColumnCount:
                    minColumns = preferredColumns = Count;
                    break;
                case GridConstraint.FixedRowCount:
                    minColumns = preferredColumns = CeilDiv(n, Count);
                    break;
                default:
                    minColumns = 1;
                    // Aims at a roughly square grid: 7 children prefer 3 columns, and none prefer
                    // 0, which leaves only the padding.
                    preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                    break;
            }
            return (Span(0, minColumns), Span(0, preferredColumns), 0f);
        }
        int columns = Constraint switch
        {
            GridConstraint.FixedColumnCount => Count,
            GridConstraint.FixedRowCount => CeilDiv(n, Count),
            _ => FittingCells(0),
        };
        float height = Span(1, CeilDiv(n, Math.Max(1, columns)));
        return (height, height, 0f);
    }

    public override void Arrange(int axis)
    {
        // The getter refills one shared list on every read, so it is read once here and kept for
        // the loop.
        var children = LayoutChildren;
        int n = children.Count;
        // Without children the clamps below would get a maximum of 0 under a minimum of 1 and
        // throw.
        if (n == 0) return;
        int columns, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = Count;
                rows = CeilDiv(n, columns);
                break;
            case GridConstraint.FixedRowCount:
                rows = Count;
                columns = CeilDiv(n, rows);
                break;
            default:
                columns = FittingCells(0);
                rows = FittingCells(1);
                break;
        }
        int perLine;
        int usedColumns, usedRows;
        if (StartAxis == GridAxis.Horizontal)
        {
            perLine = columns;
            // Alignment counts only the columns in use: 3 children where 5 columns fit make a
            // block 3 wide.
            usedColumns = Math.Clamp(columns, 1, n);
            usedRows = Math.Clamp(rows, 1, CeilDiv(n, perLine));
        }
        else
        {
            perLine = rows;
            usedRows = Math.Clamp(rows, 1, n);
            usedColumns = Math.Clamp(columns, 1, CeilDiv(n, perLine));
        }
        float startX = StartOffset(0, usedColumns * CellSize.X + (usedColumns - 1) * Spacing.X);
        float startY = StartOffset(1, usedRows * CellSize.Y + (usedRows - 1) * Spacing.Y);
        bool fromRight = StartCorner is GridCorner.UpperRight or GridCorner.LowerRight;
        bool fromBottom = StartCorner is GridCorner.LowerLeft or GridCorner.LowerRight;
        for (int i = 0; i < n; i++)
        {
            // With 3 per line along the horizontal axis, child 3 gets column 0, row 1; starting
            // from the right mirrors it to column 2 of 3.
            int column = StartAxis == GridAxis.Horizontal ? i % perLine : i / perLine;
            int row = StartAxis == GridAxis.Horizontal ? i / perLine : i % perLine;
            if (fromRight) column = usedColumns - 1 - column;
            if (fromBottom) row = usedRows - 1 - row;
            if (axis == 0) SetChildAlongAxis(children[i], 0, startX + (CellSize.X + Spacing.X) * column, CellSize.X);
            else SetChildAlongAxis(children[i], 1, startY + (CellSize.Y + Spacing.Y) * row, CellSize.Y);
        }
    }

    // The cells that fit along an axis of the group's present rectangle, at least one.
    private int FittingCells(int axis)
    {
        float step = CellSize[axis] + Spacing[axis];
        if (step <= 0) return int.MaxValue;
        float inner = RectTransform.Rect.Size[axis] - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
        // A line of cells has one gap fewer than cells, so one spacing is added before dividing:
        // cells of 100 with gaps of 10 in 320 give 330 / 110 = 3. The small extra keeps rounding
        // from losing a cell that fits exactly.
        return Math.Max(1, (int)MathF.Floor((inner + Spacing[axis] + 0.001f) / step));
    }

    /// <summary>
    /// Padding, cells and the gaps between them: 3 cells of 100 with gaps of 10 take 320 plus
    /// padding.
    /// </summary>
    private float Span(int axis, int cells) =>
        (axis == 0 ? Padding.Horizontal : Padding.Vertical) + cells * CellSize[axis] + Math.Max(0, cells - 1) * Spacing[axis];

    /// <summary>
    /// Rounds up, so a part-filled line counts: 7 over 3 gives 3.
    /// </summary>
    private static int CeilDiv(int a, int b) => b <= 0 ? a : (a + b - 1) / b;
}
