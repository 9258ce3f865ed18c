/*
 * Lays children out as a grid in two stages per axis: the calculate methods report how much room
 * the grid wants, then SetCells, shared by both SetLayout overrides, positions the children.
 * Columns and Rows turn the child count and the constraint into cell counts. Heights depend on how
 * many columns fit the current width, so the horizontal stage must be complete before the vertical
 * one starts. No cell counts are kept between calls; SetCells derives them again from the current
 * rectangle.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// Places its children in cells of <see cref="CellSize"/> with <see cref="Spacing"/> between them, filling rows
/// (or columns, by <see cref="StartAxis"/>) from <see cref="StartCorner"/>; the block of cells is aligned in the
/// rectangle by the child alignment. The column or row count is fixed by <see cref="Constraint"/> or follows the
/// width. Main thread.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [SerializeField]
    private Vector2 cellSize = new(100, 100);
    [SerializeField]
    private Vector2 spacing;
    [SerializeField]
    private GridCorner startCorner;
    [SerializeField]
    private RectAxis startAxis;
    [SerializeField]
    private GridConstraint constraint;
    [SerializeField]
    private int constraintCount = 2;

    public Vector2 CellSize
    {
        get => cellSize;
        set
        {
            if (UiLog.Accept(this, nameof(CellSize), value))
            {
                Set(ref cellSize, value);
            }
        }
    }

    public Vector2 Spacing
    {
        get => spacing;
        set
        {
            if (UiLog.Accept(this, nameof(Spacing), value))
            {
                Set(ref spacing, value);
            }
        }
    }

    public GridCorner StartCorner
    {
        get => startCorner;
        set => Set(ref startCorner, value);
    }

    /// <summary>Horizontal fills a row before the next; vertical a column.</summary>
    public RectAxis StartAxis
    {
        get => startAxis;
        set => Set(ref startAxis, value);
    }

    public GridConstraint Constraint
    {
        get => constraint;
        set => Set(ref constraint, value);
    }

    /// <summary>The fixed number of columns or rows (at least 1).</summary>
    public int ConstraintCount
    {
        get => constraintCount;
        // Kept at 1 or more because the count is used as a divisor when the other dimension is
        // worked out.
        set => Set(ref constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        var count = RectChildren.Count;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up so a partly filled column still counts; the 0.001 keeps a whole
                // quotient from being pushed up by float error. 7 children in 3 rows give 2.333,
                // so 3 columns; 6 give exactly 2.
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Without a constraint the preferred shape is roughly square: 10 children have a
                // root of 3.16, so 4 columns, while the minimum stays at a single column.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        // Each cell is counted with one gap, then the surplus gap is taken off: 4 cells of 100
        // with spacing 10 need 4 * 110 - 10 = 430 plus padding. The -1 means the grid has no
        // opinion on flexible space.
        SetLayoutInputForAxis(
            Padding.Horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            Padding.Horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X,
            -1,
            0);
    }

    public override void CalculateLayoutInputVertical()
    {
        // Minimum and preferred height are equal because the column count, and with it the row
        // count, is already settled by the current width.
        var rows = Rows(Columns());
        var minSpace = Padding.Vertical + (cellSize.Y + spacing.Y) * rows - spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(0);

    public override void SetLayoutVertical() => SetCells(1);

    /// <summary>
    /// In the unconstrained case one spacing is added to the inner width because n cells need only
    /// n - 1 gaps: width 320 with cells of 100 and spacing 10 gives 330 / 110 = 3. At least one
    /// column results, even when the rectangle is narrower than a cell.
    /// </summary>
    private int Columns()
    {
        var count = RectChildren.Count;
        return constraint switch
        {
            GridConstraint.FixedColumnCount => constraintCount,
            GridConstraint.FixedRowCount => Math.Max(1, (int)MathF.Ceiling(count / (float)constraintCount - 0.001f)),
            _ => Math.Max(1, (int)MathF.Floor((RectTransform.Rect.Width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X))),
        };
    }

    /// <summary>
    /// A fixed row count is returned as it is, even if the children fill fewer rows; otherwise the
    /// last, partly filled row counts in full.
    /// </summary>
    private int Rows(int columns)
    {
        var count = RectChildren.Count;
        return constraint == GridConstraint.FixedRowCount ? constraintCount : Math.Max(1, (int)MathF.Ceiling(count / (float)columns - 0.001f));
    }

    private void SetCells(int axis)
    {
        var children = RectChildren;
        var count = children.Count;
        // Besides saving work, this keeps the upper bounds of the clamps below at 1 or more;
        // Math.Clamp throws when the maximum is under the minimum.
        if (count == 0)
        {
            return;
        }
        var rect = RectTransform.Rect;
        int cellsX, cellsY;
        // The constrained dimension is settled first and the other follows from the child count.
        // Only an unconstrained vertical fill takes its row count from the rectangle's height.
        if (constraint == GridConstraint.FixedRowCount && startAxis == RectAxis.Horizontal)
        {
            cellsY = constraintCount;
            cellsX = Math.Max(1, (int)MathF.Ceiling(count / (float)cellsY - 0.001f));
        }
        else if (constraint == GridConstraint.FixedColumnCount || startAxis == RectAxis.Horizontal)
        {
            cellsX = Columns();
            cellsY = Math.Max(1, (int)MathF.Ceiling(count / (float)cellsX - 0.001f));
        }
        else
        {
            cellsY = constraint == GridConstraint.FixedRowCount
                ? constraintCount
                : Math.Max(1, (int)MathF.Floor((rect.Height - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
            cellsX = Math.Max(1, (int)MathF.Ceiling(count / (float)cellsY - 0.001f));
        }
        // Relies on the numeric order of GridCorner: the remainder is 1 for the right corners and
        // the quotient is 1 for the lower ones.
        var cornerX = (int)startCorner % 2;
        var cornerY = (int)startCorner / 2;
        int actualX, actualY;
        if (startAxis == RectAxis.Horizontal)
        {
            // Limits the block to cells really occupied, so alignment ignores empty rows and
            // columns: 2 children in a 3-column grid are aligned as 2 columns.
            actualX = Math.Clamp(cellsX, 1, count);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(count / (float)cellsX));
        }
        else
        {
            actualY = Math.Clamp(cellsY, 1, count);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(count / (float)cellsY));
        }
        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < count; i++)
        {
            int x, y;
            if (startAxis == RectAxis.Horizontal)
            {
                x = i % cellsX;
                y = i / cellsX;
            }
            else
            {
                x = i / cellsY;
                y = i % cellsY;
            }
            if (cornerX == 1)
            {
                // Mirrors within the occupied columns, not cellsX, so the cells stay inside the
                // aligned block: with 3 occupied, column 0 becomes 2.
                x = actualX - 1 - x;
            }
            if (cornerY == 1)
            {
                y = actualY - 1 - y;
            }
            if (axis == 0)
            {
                SetChildAlongAxis(children[i], 0, start.X + (cellSize.X + spacing.X) * x, cellSize.X);
            }
            else
            {
                SetChildAlongAxis(children[i], 1, start.Y + (cellSize.Y + spacing.Y) * y, cellSize.Y);
            }
        }
    }
}
