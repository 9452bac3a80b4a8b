namespace Engine.UI;

/// <summary>
/// Orders drawn graphics into as few batches as the picture allows. Each graphic gets a depth: the
/// highest depth among earlier graphics it overlaps, plus one when that graphic draws differently.
/// Sorting by (depth, kind) keeps every overlapping pair in hierarchy order while alike graphics that
/// do not overlap end up next to each other.
/// </summary>
internal sealed class UiBatcher
{
    const float Cell = 64f;

    struct Item
    {
        public int Graphic;
        public int Depth;
        public int Key;
        public RectF Bounds;
    }

    readonly List<Item> items = new();
    readonly Dictionary<(UiTexture, UiMaterial, RectF?), int> keys = new();
    readonly List<(UiTexture Texture, UiMaterial Material, RectF? Clip)> keyList = new();
    readonly Dictionary<long, List<int>> grid = new();
    readonly Stack<List<int>> spare = new();
    readonly Comparison<Item> compare = static (a, b) =>
        a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Key != b.Key ? a.Key.CompareTo(b.Key) : a.Graphic.CompareTo(b.Graphic);

    public void Build(List<UiGraphic> drawn, UiDrawList list)
    {
        list.Clear();
        items.Clear();
        keys.Clear();
        keyList.Clear();
        foreach (var cell in grid.Values)
        {
            cell.Clear();
            spare.Push(cell);
        }

        grid.Clear();

        for (var i = 0; i < drawn.Count; i++)
        {
            var g = drawn[i];
            var s = g.Screen;
            if (s.Count == 0 || g.MeshIndexCount == 0 || s.Alpha <= 0f)
                continue;
            var bounds = s.Bounds;
            if (s.Clip is { } clip)
            {
                if (!bounds.Overlaps(clip))
                    continue;
                bounds = UiMath.Intersect(bounds, clip);
            }

            var k = (g.MainTexture, g.Material, s.Clip);
            if (!keys.TryGetValue(k, out var key))
            {
                key = keyList.Count;
                keys[k] = key;
                keyList.Add(k);
            }

            var item = new Item { Graphic = i, Key = key, Bounds = bounds };
            item.Depth = DepthOf(item);
            Insert(items.Count, item);
            items.Add(item);
        }

        items.Sort(compare);
        foreach (var item in items)
        {
            var (texture, material, clip) = keyList[item.Key];
            list.Add(drawn[item.Graphic], texture, material, clip);
        }
    }

    int DepthOf(in Item item)
    {
        var depth = 0;
        Cells(item.Bounds, out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                if (!grid.TryGetValue(CellKey(x, y), out var cell))
                    continue;
                foreach (var j in cell)
                {
                    var other = items[j];
                    if (!Touch(other.Bounds, item.Bounds))
                        continue;
                    var need = other.Key == item.Key ? other.Depth : other.Depth + 1;
                    if (need > depth)
                        depth = need;
                }
            }
        }

        return depth;
    }

    void Insert(int index, in Item item)
    {
        Cells(item.Bounds, out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var k = CellKey(x, y);
                if (!grid.TryGetValue(k, out var cell))
                {
                    cell = spare.Count > 0 ? spare.Pop() : new List<int>();
                    grid[k] = cell;
                }

                cell.Add(index);
            }
        }
    }

    static bool Touch(RectF a, RectF b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    static void Cells(RectF r, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = (int)MathF.Floor(Math.Clamp(r.XMin, -1e6f, 1e6f) / Cell);
        y0 = (int)MathF.Floor(Math.Clamp(r.YMin, -1e6f, 1e6f) / Cell);
        x1 = (int)MathF.Floor(Math.Clamp(r.XMax, -1e6f, 1e6f) / Cell);
        y1 = (int)MathF.Floor(Math.Clamp(r.YMax, -1e6f, 1e6f) / Cell);
        // A graphic spread over a huge area is checked against a bounded number of cells.
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > 4096)
        {
            x0 = Math.Max(x0, -32);
            y0 = Math.Max(y0, -32);
            x1 = Math.Min(x1, x0 + 63);
            y1 = Math.Min(y1, y0 + 63);
        }
    }

    static long CellKey(int x, int y) => ((long)x << 32) ^ (uint)y;
}
