/*
 * Turns the start corner into a pair of edges and measures each cell's inset from them, so one
 * placement loop serves all four corners. Rebuild works in a fixed order: edges and paddings,
 * child count, cells per line and grid size, fitting of the own rectangle, centring shift, then
 * placement and the recorded extent. Later steps read what earlier ones wrote, above all the
 * fitted size that centring uses.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Places the children of its object in a grid of fixed-size cells from a start corner, in flows
/// that wrap after a count (or as many as fit) or in one row or column, with optional centring and
/// optional fitting of its own rectangle. It works on demand: set the properties, then <see cref="Rebuild"/>.
/// </summary>
public class MGridLayoutGroup : Component
{
    public enum StartCorner
    {
        TopLeft = 0,
        TopRight = 1,
        BottomLeft = 2,
        BottomRight = 3,
    }

    public enum Arrangement
    {
        HorizontalFlow = 0,
        VerticalFlow = 1,
        Horizontal = 2,
        Vertical = 3,
    }

    public enum ChildAlignmentEnum
    {
        TopLeft = 0,
        TopCenter = 1,
        TopRight = 2,
        MiddleLeft = 3,
        MiddleCenter = 4,
        MiddleRight = 5,
        BottomLeft = 6,
        BottomCenter = 7,
        BottomRight = 8,
    }

    [EditorField] UiPadding m_Padding = new();
    [EditorField] Vector2 m_CellSize = new(100f, 100f);
    [EditorField] Vector2 m_Space;
    [EditorField] StartCorner m_StartCorner = StartCorner.TopLeft;
    [EditorField] Arrangement m_Arrangement = Arrangement.HorizontalFlow;
    [EditorField] ChildAlignmentEnum m_childAlignment = ChildAlignmentEnum.TopLeft;
    /// <summary>
    /// Cells per line in the two flows; at zero or below the number is derived from the rectangle's
    /// size. Horizontal and Vertical ignore it.
    /// </summary>
    [EditorField] int m_FixedCount;
    /// <summary>
    /// When true, inactive children are counted and keep a slot; when false they are skipped and
    /// the active ones close up.
    /// </summary>
    public bool SortDisableChild;
    public bool IsContentSizeFitV;
    public bool IsContentSizeFitH;
    Vector2 m_WrapSize;
    UiRect? m_rectTransform;
    Spatial? m_trans;

    public UiPadding padding { get => m_Padding; set => SetProperty(ref m_Padding!, value); }

    public Vector2 cellSize { get => m_CellSize; set => SetProperty(ref m_CellSize, value); }

    public Vector2 space { get => m_Space; set => SetProperty(ref m_Space, value); }

    public StartCorner startCorner { get => m_StartCorner; set => SetProperty(ref m_StartCorner, value); }

    public Arrangement arrangement { get => m_Arrangement; set => SetProperty(ref m_Arrangement, value); }

    public ChildAlignmentEnum ChildAlignment { get => m_childAlignment; set => SetProperty(ref m_childAlignment, value); }

    public int fixedCount { get => m_FixedCount; set => SetProperty(ref m_FixedCount, value); }

    /// <summary>The extent of the last <see cref="Rebuild"/>, from the start edges, both paddings included.</summary>
    public Vector2 wrapSize => m_WrapSize;

    public UiRect rectTransform => m_rectTransform ??= Owner.Spatial as UiRect ?? Owner.ReplaceSpatial<UiRect>();

    Spatial trans => m_trans ??= Owner.Spatial;

    /// <summary>Stores a new value; nothing else happens (no layout until <see cref="Rebuild"/>).</summary>
    protected void SetProperty<T>(ref T currentValue, T newValue)
    {
        if ((currentValue is null && newValue is null) || (currentValue is not null && currentValue.Equals(newValue)))
            return;
        currentValue = newValue;
    }

    public void Rebuild()
    {
        // Fetched before trans on purpose: the getter may replace the owner's spatial, and trans
        // caches whichever spatial it finds first.
        var rect = rectTransform;
        var p = m_Padding;
        UiEdge hEdge, vEdge;
        float startX, startY, farX, farY;
        // The start values are distances inward from the chosen edges, not coordinates. With
        // BottomRight, x starts at the right padding and y at the bottom padding, and growing
        // values move cells left and up. The far paddings belong to the opposite sides and only
        // enter the final extent.
        switch (m_StartCorner)
        {
            case StartCorner.TopLeft:
                (hEdge, vEdge, startX, startY, farX, farY) = (UiEdge.Left, UiEdge.Top, p.Left, p.Top, p.Right, p.Bottom);
                break;
            case StartCorner.TopRight:
                (hEdge, vEdge, startX, startY, farX, farY) = (UiEdge.Right, UiEdge.Top, p.Right, p.Top, p.Left, p.Bottom);
                break;
            case StartCorner.BottomLeft:
                (hEdge, vEdge, startX, startY, farX, farY) = (UiEdge.Left, UiEdge.Bottom, p.Left, p.Bottom, p.Right, p.Top);
                break;
            case StartCorner.BottomRight:
                (hEdge, vEdge, startX, startY, farX, farY) = (UiEdge.Right, UiEdge.Bottom, p.Right, p.Bottom, p.Left, p.Top);
                break;
            default:
                (hEdge, vEdge, startX, startY, farX, farY) = (UiEdge.Left, UiEdge.Top, 0f, 0f, 0f, 0f);
                break;
        }

        var x = startX;
        var y = startY;
        m_WrapSize = Vector2.Zero;
        var t = trans;
        var n = t.ChildCount;
        // Inactive children are left out of n only when fitting or centring needs the grid's size.
        // Otherwise the raw child count will do, because the placement loop tests each child
        // itself.
        if ((m_childAlignment != ChildAlignmentEnum.TopLeft || IsContentSizeFitH || IsContentSizeFitV) && !SortDisableChild)
        {
            n = 0;
            for (var i = 0; i < t.ChildCount; i++)
            {
                if (t.GetChild(i).Owner.ActiveSelf)
                    n++;
            }
        }

        var cell = m_CellSize;
        var gap = m_Space;
        int perLine, columns, rows;
        bool rowMajor;
        // perLine drives the wrapping, while columns and rows serve only fitting and centring.
        // Seven children with a fixed count of 3 make 3 columns and 3 rows in HorizontalFlow; two
        // children make 2 columns and 1 row, since a line that is not full counts only its own
        // cells.
        switch (m_Arrangement)
        {
            case Arrangement.HorizontalFlow when m_FixedCount > 0:
                (perLine, columns, rows, rowMajor) = (m_FixedCount, Math.Min(m_FixedCount, n), CeilDiv(n, m_FixedCount), true);
                break;
            // A width of 350 with cells of 100 gives 3 per line. The minimum of 1 keeps a
            // rectangle narrower than one cell from wrapping at zero. The size is read here,
            // before fitting can change it.
            case Arrangement.HorizontalFlow:
                (perLine, columns, rows, rowMajor) = (Math.Max(1, (int)MathF.Floor(rect.Size.X / cell.X)), 0, 0, true);
                break;
            case Arrangement.VerticalFlow when m_FixedCount > 0:
                (perLine, columns, rows, rowMajor) = (m_FixedCount, CeilDiv(n, m_FixedCount), Math.Min(m_FixedCount, n), false);
                break;
            case Arrangement.VerticalFlow:
                (perLine, columns, rows, rowMajor) = (Math.Max(1, (int)MathF.Floor(rect.Size.Y / cell.Y)), 0, 0, false);
                break;
            // A single row: the line limit is too large to be reached, so the loop does not wrap.
            case Arrangement.Horizontal:
                (perLine, columns, rows, rowMajor) = (int.MaxValue, n, 1, true);
                break;
            case Arrangement.Vertical:
                (perLine, columns, rows, rowMajor) = (int.MaxValue, 1, n, false);
                break;
            default:
                (perLine, columns, rows, rowMajor) = (m_FixedCount, 0, 0, true);
                break;
        }

        if (IsContentSizeFitH || IsContentSizeFitV)
        {
            var sd = rect.SizeDelta;
            // Each column brings one gap, so the surplus one is taken off: 3 columns of 100 with
            // gap 10 and start padding 5 give 330 + 5 - 10 = 325. The lower bound keeps an empty
            // grid from getting a negative size.
            if (IsContentSizeFitH)
                sd.X = MathF.Max(0f, (gap.X + cell.X) * columns + startX - gap.X);
            if (IsContentSizeFitV)
                sd.Y = MathF.Max(0f, (gap.Y + cell.Y) * rows + startY - gap.Y);
            rect.SizeDelta = sd;
        }

        // Read after fitting, so centring works with the new size. Half of the space the cells and
        // inner gaps leave is the shift: width 400 with 3 columns of 100 and gap 10 gives (400 -
        // 300 - 20) / 2 = 40.
        var size = rect.SizeDelta;
        var freeX = (size.X - cell.X * columns - gap.X * (columns - 1)) / 2f;
        var freeY = (size.Y - cell.Y * rows - gap.Y * (rows - 1)) / 2f;
        switch (m_childAlignment)
        {
            // The right and bottom alignments centre rather than push to the far side.
            case ChildAlignmentEnum.TopCenter or ChildAlignmentEnum.TopRight:
                x += freeX;
                break;
            case ChildAlignmentEnum.MiddleLeft or ChildAlignmentEnum.BottomLeft:
                y += freeY;
                break;
            case ChildAlignmentEnum.MiddleCenter or ChildAlignmentEnum.MiddleRight or ChildAlignmentEnum.BottomCenter or ChildAlignmentEnum.BottomRight:
                x += freeX;
                y += freeY;
                break;
        }

        // line is the inset that runs along the current row or column; x and y keep the point a
        // new line returns to. k counts the slots used in the current line.
        var line = rowMajor ? x : y;
        var k = 0;
        var wrap = Vector2.Zero;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!SortDisableChild && !child.Owner.ActiveSelf)
                continue;
            // Tested before placing, so a new line starts only when another child needs it. With 3
            // per line, cells of 100 and gap 10, insets run 0, 110, 220, and the fourth child
            // returns to 0 one row further.
            if (k >= perLine)
            {
                k = 0;
                if (rowMajor)
                {
                    y += gap.Y + cell.Y;
                    line = x;
                }
                else
                {
                    x += gap.X + cell.X;
                    line = y;
                }
            }

            // A child without a UI rectangle is not moved but still uses up its slot, as the steps
            // below run for it too.
            if (child is UiRect r)
            {
                if (rowMajor)
                {
                    r.SetInsetAndSize(hEdge, line, cell.X);
                    r.SetInsetAndSize(vEdge, y, cell.Y);
                }
                else
                {
                    r.SetInsetAndSize(hEdge, x, cell.X);
                    r.SetInsetAndSize(vEdge, line, cell.Y);
                }
            }

            if (rowMajor)
            {
                line += gap.X + cell.X;
                // line already includes the gap after this cell, so taking it off gives the cell's
                // far end. The maximum keeps the longest line when the last one is shorter.
                wrap.X = MathF.Max(wrap.X, line - gap.X);
                wrap.Y = y + cell.Y;
            }
            else
            {
                line += gap.Y + cell.Y;
                wrap.Y = MathF.Max(wrap.Y, line - gap.Y);
                wrap.X = x + cell.X;
            }

            k++;
        }

        // Insets start at the edge, so the start padding and any centring shift are already in
        // wrap; only the far padding is missing.
        m_WrapSize = new Vector2(wrap.X + farX, wrap.Y + farY);
    }

    /// <summary>
    /// Rounds up so that a partly filled line counts: 7 by 3 gives 3. Callers pass a divisor above
    /// zero.
    /// </summary>
    static int CeilDiv(int n, int d) => (int)MathF.Ceiling(n / (float)d);
}
