/*
 * Computes a length from the grid on ListenerTrans and writes it to one axis of its own rectangle,
 * chosen by SortType; the other axis keeps its current size. Nothing here runs by itself, so a
 * caller invokes ResetSize after the children change. A missing ListenerTrans or grid is logged
 * and leaves the size as it was.
 */
using Engine;
using Engine.UI;

/// <summary>Sizes its own rectangle, on request, to the content of a watched single-line grid layout.</summary>
public class ContentParentSizeFit : Component
{
    public enum LayoutType
    {
        Vertical = 0,
        Horizontal = 1,
    }

    public LayoutType SortType;

    /// <summary>Base length.</summary>
    public float OriginValue;

    /// <summary>Extra length.</summary>
    public float Offset;

    public UiRect? ListenerTrans;
    UiRect? Trans;

    public void ResetSize()
    {
        Trans ??= Owner.Spatial as UiRect ?? Owner.ReplaceSpatial<UiRect>();
        if (ListenerTrans is null)
        {
            EngineConsole.Error("ListenerTrans is null");
            return;
        }

        var current = Trans.SizeDelta;
        float width, height;
        // For an inactive target the length is OriginValue alone, without Offset.
        if (ListenerTrans.Owner.ActiveInHierarchy)
        {
            var grid = ListenerTrans.Owner.GetComponent<UiGridLayoutGroup>();
            if (grid is null)
            {
                EngineConsole.Error(string.Format("the {0} Must Attached GridLayoutGroup", ListenerTrans));
                return;
            }

            var a = 0;
            for (var i = 0; i < ListenerTrans.ChildCount; i++)
            {
                if (ListenerTrans.GetChild(i).Owner.ActiveInHierarchy)
                    a++;
            }

            var cell = grid.CellSize;
            var gap = grid.Spacing;
            // Each active child adds a cell and a gap, and one gap comes off because gaps lie only
            // between cells: 3 cells of 100 with gap 10, OriginValue 20 and Offset 5 give 330 + 20
            // + 5 - 10 = 345.
            if (SortType == LayoutType.Horizontal)
                (width, height) = (Offset + (cell.X + gap.X) * a + OriginValue - gap.X, current.Y);
            else
                (width, height) = (current.X, (cell.Y + gap.Y) * a + OriginValue + Offset - gap.Y);
        }
        else if (SortType == LayoutType.Horizontal)
            (width, height) = (OriginValue, current.Y);
        else
            (width, height) = (current.X, OriginValue);

        Trans.SizeDelta = new System.Numerics.Vector2(width, height);
    }
}
