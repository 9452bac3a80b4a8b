namespace Engine.UI;

/// <summary>
/// Orders drawn graphics into as few batches as the picture allows. Each graphic gets a depth: the
/// highest depth among earlier graphics it overlaps, plus one when that graphic draws differently.
/// Sorting by (depth, kind) keeps every overlapping pair in hierarchy order while alike graphics that
/// do not overlap end up next to each other.
/// </summary>
/// <remarks>
/// Overlaps are found through a grid of 64-pixel cells over the window, held in flat arrays (a head
/// per cell, a linked node per graphic and cell); graphics reaching past the window go into its edge
/// cells, which keeps every overlapping pair sharing a cell.
/// </remarks>
internal sealed class UiBatcher
{
    const float Cell = 64f;
    const int Margin = 1;

    struct Item
    {
        public int Graphic;
        public int Depth;
        public int Key;
        public RectF Bounds;
    }

    Item[] items = new Item[256];
    int itemCount;
    long[] order = new long[256];
    readonly Dictionary<(UiTexture, UiMaterial, RectF?), int> keys = new();
    readonly List<(UiTexture Texture, UiMaterial Material, RectF? Clip)> keyList = new();

    int[] cellHead = [];
    int[] nodeNext = new int[1024];
    int[] nodeItem = new int[1024];
    int nodeCount;
    int gridX0, gridY0, gridW, gridH;

    /// <summary>Whether a graphic goes into the draw list, and the bounds it is batched by.</summary>
    public static bool Includes(UiGraphic g, out RectF bounds)
    {
        var s = g.Screen;
        bounds = s.Bounds;
        if (s.Count == 0 || g.MeshIndexCount == 0 || s.Alpha <= 0f)
            return false;
        if (s.Clip is { } clip)
        {
            if (!bounds.Overlaps(clip))
                return false;
            bounds = UiMath.Intersect(bounds, clip);
        }

        return true;
    }

    /// <summary>
    /// Writes a rebuilt graphic over its own range when nothing that decides the batching changed
    /// (inclusion, bounds, texture, material, vertex and index counts); false when the list must be rebuilt.
    /// </summary>
    public static bool TryPatch(UiGraphic g, UiDrawList list)
    {
        var included = Includes(g, out var bounds);
        if (g.DrawVertexStart < 0)
            return !included;
        if (!included || bounds != g.BatchedBounds || g.Screen.Count != g.DrawVertexCount || g.MeshIndexCount != g.DrawIndexCount
            || !ReferenceEquals(g.MainTexture, g.BatchedTexture) || !ReferenceEquals(g.Material, g.BatchedMaterial))
            return false;
        list.Rewrite(g);
        return true;
    }

    /// <summary>Lets go of the textures and materials the last build batched by.</summary>
    public void Forget()
    {
        keys.Clear();
        keyList.Clear();
    }

    public void Build(List<UiGraphic> drawn, UiDrawList list, int width, int height)
    {
        list.Clear();
        itemCount = 0;
        keys.Clear();
        keyList.Clear();
        ResetGrid(width, height);

        var lastKey = -1;
        (UiTexture, UiMaterial, RectF?) last = default;
        for (var i = 0; i < drawn.Count; i++)
        {
            var g = drawn[i];
            g.DrawVertexStart = -1;
            if (!Includes(g, out var bounds))
                continue;
            var k = (g.MainTexture, g.Material, g.Screen.Clip);
            int key;
            // Neighbours in the hierarchy mostly draw alike.
            if (lastKey >= 0 && ReferenceEquals(k.Item1, last.Item1) && ReferenceEquals(k.Item2, last.Item2) && k.Item3 == last.Item3)
                key = lastKey;
            else if (!keys.TryGetValue(k, out key))
            {
                key = keyList.Count;
                keys[k] = key;
                keyList.Add(k);
            }

            lastKey = key;
            last = k;
            g.BatchedBounds = bounds;
            g.BatchedTexture = k.Item1;
            g.BatchedMaterial = k.Item2;
            var item = new Item { Graphic = i, Key = key, Bounds = bounds };
            item.Depth = DepthOf(item);
            if (itemCount == items.Length)
                Array.Resize(ref items, items.Length * 2);
            items[itemCount] = item;
            Insert(itemCount, item);
            itemCount++;
        }

        SortAndEmit(drawn, list);
    }

    void SortAndEmit(List<UiGraphic> drawn, UiDrawList list)
    {
        if (order.Length < itemCount)
            order = new long[Math.Max(itemCount, order.Length * 2)];
        // One packed key per item (depth, kind, item) sorts as the triple does; the item index is the
        // hierarchy order among equals.
        var packed = itemCount < 1 << 22 && keyList.Count < 1 << 20;
        var maxDepth = 0;
        for (var i = 0; i < itemCount; i++)
            maxDepth = Math.Max(maxDepth, items[i].Depth);
        packed &= maxDepth < 1 << 21;
        if (packed)
        {
            for (var i = 0; i < itemCount; i++)
                order[i] = ((long)items[i].Depth << 42) | ((long)items[i].Key << 22) | (long)i;
            Array.Sort(order, 0, itemCount);
        }
        else
        {
            var idx = new int[itemCount];
            for (var i = 0; i < itemCount; i++)
                idx[i] = i;
            Array.Sort(idx, (a, b) =>
            {
                ref readonly var x = ref items[a];
                ref readonly var y = ref items[b];
                return x.Depth != y.Depth ? x.Depth.CompareTo(y.Depth) : x.Key != y.Key ? x.Key.CompareTo(y.Key) : a.CompareTo(b);
            });
            for (var i = 0; i < itemCount; i++)
                order[i] = idx[i];
        }

        for (var i = 0; i < itemCount; i++)
        {
            var index = packed ? (int)(order[i] & ((1L << 22) - 1)) : (int)order[i];
            ref readonly var item = ref items[index];
            var (texture, material, clip) = keyList[item.Key];
            list.Add(drawn[item.Graphic], texture, material, clip);
        }
    }

    void ResetGrid(int width, int height)
    {
        gridX0 = -Margin;
        gridY0 = -Margin;
        gridW = (int)MathF.Ceiling(Math.Max(width, 1) / Cell) + 2 * Margin;
        gridH = (int)MathF.Ceiling(Math.Max(height, 1) / Cell) + 2 * Margin;
        var cells = gridW * gridH;
        if (cellHead.Length < cells)
            cellHead = new int[cells];
        cellHead.AsSpan(0, cells).Fill(-1);
        nodeCount = 0;
    }

    int DepthOf(in Item item)
    {
        var depth = 0;
        Cells(item.Bounds, out var x0, out var y0, out var x1, out var y1);
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                for (var n = cellHead[y * gridW + x]; n >= 0; n = nodeNext[n])
                {
                    ref readonly var other = ref items[nodeItem[n]];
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
                if (nodeCount == nodeNext.Length)
                {
                    Array.Resize(ref nodeNext, nodeNext.Length * 2);
                    Array.Resize(ref nodeItem, nodeItem.Length * 2);
                }

                var c = y * gridW + x;
                nodeItem[nodeCount] = index;
                nodeNext[nodeCount] = cellHead[c];
                cellHead[c] = nodeCount++;
            }
        }
    }

    static bool Touch(RectF a, RectF b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    // Cell ranges relative to the grid, clamped to it (clamping keeps overlapping ranges overlapping).
    void Cells(RectF r, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = CellOf(r.XMin, gridX0, gridW);
        x1 = CellOf(r.XMax, gridX0, gridW);
        y0 = CellOf(r.YMin, gridY0, gridH);
        y1 = CellOf(r.YMax, gridY0, gridH);
    }

    static int CellOf(float v, int origin, int count)
    {
        var c = MathF.Floor(Math.Clamp(v, -1e7f, 1e7f) / Cell) - origin;
        if (!(c > 0f))
            return 0;
        return c >= count - 1 ? count - 1 : (int)c;
    }
}
