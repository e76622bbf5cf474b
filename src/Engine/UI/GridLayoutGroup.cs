/*
 * Turns an ordered child list into equal cells in two steps: the CalculateLayoutInput methods
 * report how much room the grid wants, and the SetLayout methods place the children. Both
 * placement methods run SetCells, which works out columns and rows again from the current
 * rectangle instead of reusing the reported numbers. No counts are kept between calls, so the
 * settings, the padding, RectChildren and the rectangle are the whole input. Horizontal work has
 * to come before vertical, because a flexible grid derives its row count from its width.
 */
using System.Numerics;
using Engine.Maths;
using Engine.Objects;

namespace Engine.UI;

/// <summary>
/// Lays children out in a grid of equal cells of <see cref="CellSize"/>, filling rows (or columns,
/// by <see cref="StartAxis"/>) from <see cref="StartCorner"/>; the number of columns or rows is fixed
/// by <see cref="Constraint"/> or follows from the group's size. The block of cells is aligned by
/// <see cref="LayoutGroup.ChildAlignment"/> inside the padding.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [Serialized]
    private GridCorner _startCorner = GridCorner.UpperLeft;

    [Serialized]
    private GridAxis _startAxis = GridAxis.Horizontal;

    [Serialized]
    private Vector2 _cellSize = new(100f, 100f);

    [Serialized]
    private Vector2 _spacing;

    [Serialized]
    private GridConstraint _constraint = GridConstraint.Flexible;

    [Serialized]
    private int _constraintCount = 2;

    public GridCorner StartCorner
    {
        get => _startCorner;
        set => SetProperty(ref _startCorner, value);
    }

    public GridAxis StartAxis
    {
        get => _startAxis;
        set => SetProperty(ref _startAxis, value);
    }

    public Vector2 CellSize
    {
        get => _cellSize;
        set => SetProperty(ref _cellSize, value);
    }

    /// <summary>Space between columns (x) and rows (y).</summary>
    public Vector2 Spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set => SetProperty(ref _constraint, value);
    }

    /// <summary>The fixed number of columns or rows; at least 1.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        // The count is a divisor in the row and column arithmetic, so zero and negative values are
        // raised to 1 before they are stored.
        set => SetProperty(ref _constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int count = RectChildren.Count;
        int minColumns;
        int preferredColumns;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up so a partly filled column still counts: 7 children in 3 rows need 3
                // columns. Subtracting 0.001 stops float error in an exact division from adding a
                // column, so 6 in 3 rows stays 2.
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            default:
                // A flexible grid can shrink to one column and prefers a roughly square block: 10
                // children give a root of 3.16, hence 4 columns.
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        float padding = Padding.Horizontal;
        // Each column brings one spacing, and the last one is taken off again: 3 columns of 100
        // with spacing 10 need 320 plus padding. The flexible size of -1 means no opinion.
        SetLayoutInputForAxis(
            padding + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            padding + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = RectChildren.Count;
        int rows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                rows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                rows = _constraintCount;
                break;
            default:
                float width = RectTransform.Rect.Width;
                // One spacing is added to the width because the last column has none after it.
                // With width 340, padding 20, cells of 100 and spacing 10 this is 330 / 110, so 3
                // columns; the 0.001 keeps an exact fit from being rounded down to 2.
                int columns = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                rows = (int)MathF.Ceiling(count / (float)columns);
                break;
        }
        float space = Padding.Vertical + (_cellSize.Y + _spacing.Y) * rows - _spacing.Y;
        SetLayoutInputForAxis(space, space, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCells(false);

    public override void SetLayoutVertical() => SetCells(true);

    private void SetCells(bool vertical)
    {
        int count = RectChildren.Count;
        // Returning here also protects the clamps below, since Math.Clamp throws when its upper
        // bound, the child count, is under 1.
        if (count == 0)
        {
            return;
        }
        Rect size = RectTransform.Rect;
        int cellsX;
        int cellsY;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                cellsX = _constraintCount;
                cellsY = count > cellsX ? (count + cellsX - 1) / cellsX : 1;
                break;
            case GridConstraint.FixedRowCount:
                cellsY = _constraintCount;
                cellsX = count > cellsY ? (count + cellsY - 1) / cellsY : 1;
                break;
            default:
                // A cell plus spacing of zero or less cannot be divided into the width, so the
                // count becomes unlimited and the clamp to the child count below bounds it.
                cellsX = _cellSize.X + _spacing.X <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.Width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                cellsY = _cellSize.Y + _spacing.Y <= 0 ? int.MaxValue
                    : Math.Max(1, (int)MathF.Floor((size.Height - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
                break;
        }
        // Relies on the numeric values of GridCorner: odd values mirror the columns, and values 2
        // and 3 mirror the rows.
        int cornerX = (int)_startCorner % 2;
        int cornerY = (int)_startCorner / 2;
        int perMainAxis;
        int actualX;
        int actualY;
        if (_startAxis == GridAxis.Horizontal)
        {
            // Children wrap after perMainAxis cells, while actualX and actualY count the columns
            // and rows really occupied, so alignment ignores empty ones. With 4 columns and 5
            // children the block is 4 by 2.
            perMainAxis = cellsX;
            actualX = Math.Clamp(cellsX, 1, count);
            actualY = Math.Clamp(cellsY, 1, (int)MathF.Ceiling(count / (float)perMainAxis));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, count);
            actualX = Math.Clamp(cellsX, 1, (int)MathF.Ceiling(count / (float)perMainAxis));
        }
        float startX = GetStartOffset(0, actualX * _cellSize.X + (actualX - 1) * _spacing.X);
        float startY = GetStartOffset(1, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        for (int i = 0; i < count; i++)
        {
            int x = _startAxis == GridAxis.Horizontal ? i % perMainAxis : i / perMainAxis;
            int y = _startAxis == GridAxis.Horizontal ? i / perMainAxis : i % perMainAxis;
            if (cornerX == 1)
            {
                // Mirrors inside the occupied block, so in 3 columns index 0 becomes 2 and an
                // incomplete last row lines up on the right.
                x = actualX - 1 - x;
            }
            if (cornerY == 1)
            {
                y = actualY - 1 - y;
            }
            RectTransform child = RectChildren[i];
            SetChildAlongAxis(child, 0, startX + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            // The horizontal pass leaves y and height alone; the vertical pass sets both axes,
            // repeating x with the rectangle as it is by then.
            if (vertical)
            {
                SetChildAlongAxis(child, 1, startY + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
            }
        }
    }
}
