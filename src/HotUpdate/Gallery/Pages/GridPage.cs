using Engine;
using Engine.UI;

/// <summary>A grid of 10,000 cells, eight to a line, kept alive a screenful at a time by a <see cref="UIScrollerLine"/>.</summary>
public sealed class GridPage : IGalleryPage
{
    public const int CellCount = 10_000;
    public const int PerLine = 8;

    public string Name => "grid";

    public string Title => "网格 · 10,000 cells (UIScrollerLine)";

    public void Build(SceneObject root)
    {
        var page = (UiRect)root.Spatial;
        var view = GalleryUi.VerticalList(page, out var content, 24, 24, 16, 16);
        var grid = content.Owner.AddComponent<UIScrollerLine>();
        grid._movement = UIScrollerLine.Arrangement.Vertical;
        grid.maxPerLine = PerLine;
        grid.cellWidth = 120;
        grid.cellHeight = 80;
        grid.cellWidthSpace = 8;
        grid.cellHeightSpace = 8;
        grid.cellPadiding = 8;
        grid.viewCount = 8;
        grid._content = content;
        grid.ScrollView = view;
        var prototype = GalleryTemplates.Prototype("GridCell", page);
        var cells = root.AddComponent<GridCells>();
        cells.Setup(grid, content, prototype);
        grid.Init(cells.Fresh, CellCount);
    }

    /// <summary>The logic side of the grid: a tile per data index, coloured along the hue wheel.</summary>
    public sealed class GridCells : Component
    {
        UIScrollerLine? grid;
        UiRect? content;
        SceneObject? prototype;

        public UIScrollerLine? Grid => grid;

        public void Setup(UIScrollerLine g, UiRect c, SceneObject p)
        {
            grid = g;
            content = c;
            prototype = p;
        }

        public void Fresh(int n)
        {
            var g = grid!;
            ItemIndexLine item;
            if (g._unUsedQueue.Count > 0)
                item = g._unUsedQueue.Dequeue();
            else
            {
                item = new ItemIndexLine();
                item.Init(g.GetNewObj(content!, prototype!)!);
                item.View!.Owner.SetActive(true);
                item.Scroller = g;
            }

            item.Index = n;
            item.View!.GetCommon<UiLabel>("Number")!.Text = n.ToString();
            item.View.GetCommon<UiImage>("Tile")!.Color = Hue(n);
            g._itemList.Add(item);
        }

        /// <summary>The colour of cell <paramref name="n"/>.</summary>
        public static ColorF Hue(int n)
        {
            // Muted colours round the wheel, a step per cell; never the logic's yellow status colour.
            var h = n * 0.61803398f % 1f * 6f;
            var x = 1f - MathF.Abs(h % 2f - 1f);
            var (r, g, b) = (int)h switch { 0 => (1f, x, 0f), 1 => (x, 1f, 0f), 2 => (0f, 1f, x), 3 => (0f, x, 1f), 4 => (x, 0f, 1f), _ => (1f, 0f, x) };
            return new ColorF(0.15f + r * 0.35f, 0.15f + g * 0.3f, 0.25f + b * 0.45f, 1f);
        }
    }
}
