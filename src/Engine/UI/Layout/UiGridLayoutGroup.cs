/*
 * Reports the size a grid of equal cells needs, then places the children in it. The two input
 * methods turn the child count and the constraint into columns and rows, and those into widths and
 * heights. SetLayoutVertical counts the lines afresh from the group's actual size and writes
 * position and size on both axes. In flexible mode the row count depends on the group's current
 * width, so the horizontal arrange step must come before the vertical input.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Places its children in cells of one size, filling lines along the start axis from the start
/// corner; the number of lines is as many as fit, or fixed by a column or row count.
/// </summary>
public sealed class UiGridLayoutGroup : UiLayoutGroup
{
    [EditorField] Vector2 cellSize = new(100f, 100f);
    [EditorField] Vector2 spacing;
    [EditorField] UiGridCorner startCorner;
    [EditorField] UiGridAxis startAxis;
    [EditorField] UiGridConstraint constraint;
    [EditorField] int constraintCount = 2;

    public Vector2 CellSize { get => cellSize; set => SetProperty(ref cellSize, value); }

    public Vector2 Spacing { get => spacing; set => SetProperty(ref spacing, value); }

    public UiGridCorner StartCorner { get => startCorner; set => SetProperty(ref startCorner, value); }

    public UiGridAxis StartAxis { get => startAxis; set => SetProperty(ref startAxis, value); }

    public UiGridConstraint Constraint { get => constraint; set => SetProperty(ref constraint, value); }

    /// <summary>Columns or rows for the fixed constraints; at least 1.</summary>
    public int ConstraintCount { get => constraintCount; set => SetProperty(ref constraintCount, Math.Max(1, value)); }

    /// <summary>Cells are of one size whatever the children ask; only their number counts.</summary>
    public override bool ReadsChildSizes => false;

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var n = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (constraint)
        {
            case UiGridConstraint.FixedColumnCount:
                minColumns = preferredColumns = constraintCount;
                break;
            case UiGridConstraint.FixedRowCount:
                // The small subtraction keeps a whole quotient from being rounded up by float
                // error: 6 children in 3 rows give 1.999 and so 2 columns, while 7 give 2.332 and
                // so 3.
                minColumns = preferredColumns = (int)MathF.Ceiling(n / (float)constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square grid: 10 children have a root of about 3.16, which
                // gives 4 columns.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(n));
                break;
        }

        // Each column counts one cell and one gap, so the gap after the last is taken off: 3
        // columns of 100 with spacing 10 need 3 * 110 - 10 = 320, plus padding. The -1 means no
        // flexible answer.
        SetLayoutInputForAxis(
            Padding.Horizontal + (cellSize.X + spacing.X) * minColumns - spacing.X,
            Padding.Horizontal + (cellSize.X + spacing.X) * preferredColumns - spacing.X,
            -1f,
            0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var n = RectChildren.Count;
        int minRows;
        switch (constraint)
        {
            case UiGridConstraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(n / (float)constraintCount - 0.001f);
                break;
            case UiGridConstraint.FixedRowCount:
                minRows = constraintCount;
                break;
            default:
                var width = Rect.Size.X;
                // One extra spacing makes up for the last column having no gap after it: a width
                // of 320 without padding, cells of 100 and spacing 10 give 330 / 110 = 3 columns.
                // The 0.001 keeps float error from losing a column that just fits.
                var across = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
                minRows = (int)MathF.Ceiling(n / (float)across);
                break;
        }

        var space = Padding.Vertical + (cellSize.Y + spacing.Y) * minRows - spacing.Y;
        SetLayoutInputForAxis(space, space, -1f, 1);
    }

    // Cells need both sizes of the group, so they are placed in the vertical step.
    public override void SetLayoutHorizontal()
    {
    }

    public override void SetLayoutVertical()
    {
        var children = RectChildren;
        var n = children.Count;
        if (n == 0)
            return;
        var size = Rect.Size;
        int countX = 1, countY = 1;
        if (constraint == UiGridConstraint.FixedColumnCount)
        {
            countX = constraintCount;
            // With no more children than columns one row is enough; otherwise a remainder adds a
            // row, so 7 children in 3 columns take 2 + 1 = 3.
            if (n > countX)
                countY = n / countX + (n % countX > 0 ? 1 : 0);
        }
        else if (constraint == UiGridConstraint.FixedRowCount)
        {
            countY = constraintCount;
            if (n > countY)
                countX = n / countY + (n % countY > 0 ? 1 : 0);
        }
        else
        {
            // A cell step of zero or less would break the division, so the count is unlimited here
            // and the clamp to the child count below bounds it.
            countX = cellSize.X + spacing.X <= 0f
                ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
            countY = cellSize.Y + spacing.Y <= 0f
                ? int.MaxValue
                : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + spacing.Y + 0.001f) / (cellSize.Y + spacing.Y)));
        }

        // Splits the corner value into two flags, 1 for right and 1 for lower: LowerRight is 3,
        // which gives 1 and 1.
        var cornerX = (int)startCorner % 2;
        var cornerY = (int)startCorner / 2;
        int perLine, actualX, actualY;
        if (startAxis == UiGridAxis.Horizontal)
        {
            perLine = countX;
            // Cuts the grid down to the cells in use, so that alignment and mirroring ignore empty
            // lines: 3 children in 5 columns make a block 3 wide. perLine stays uncut, since it
            // only divides the index.
            actualX = Math.Clamp(countX, 1, n);
            actualY = Math.Clamp(countY, 1, (int)MathF.Ceiling(n / (float)perLine));
        }
        else
        {
            perLine = countY;
            actualY = Math.Clamp(countY, 1, n);
            actualX = Math.Clamp(countX, 1, (int)MathF.Ceiling(n / (float)perLine));
        }

        var required = new Vector2(actualX * cellSize.X + (actualX - 1) * spacing.X, actualY * cellSize.Y + (actualY - 1) * spacing.Y);
        var startX = StartOffset(0, required.X);
        var startY = StartOffset(1, required.Y);
        for (var i = 0; i < n; i++)
        {
            int x, y;
            if (startAxis == UiGridAxis.Horizontal)
            {
                x = i % perLine;
                y = i / perLine;
            }
            else
            {
                x = i / perLine;
                y = i % perLine;
            }

            // Mirrors within the used block: with 3 columns and a right-hand corner, the first
            // child moves from column 0 to 2.
            if (cornerX == 1)
                x = actualX - 1 - x;
            if (cornerY == 1)
                y = actualY - 1 - y;
            SetChildAlongAxis(children[i], 0, startX + (cellSize.X + spacing.X) * x, cellSize.X);
            SetChildAlongAxis(children[i], 1, startY + (cellSize.Y + spacing.Y) * y, cellSize.Y);
        }
    }
}
