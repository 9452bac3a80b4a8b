namespace Engine;

/// <summary>
/// An ordered list of components for one callback kind. Removal leaves a hole so a running pass
/// is never disturbed; holes are squeezed out before the next pass.
/// </summary>
internal sealed class HookList
{
    readonly HookKind kind;
    Component?[] items = new Component?[64];
    int count;
    int holes;

    public HookList(HookKind kind) => this.kind = kind;

    public int Count => count;

    public Component? this[int index] => items[index];

    public void Add(Component c)
    {
        if (c.Slots[(int)kind] >= 0)
            return;
        if (count == items.Length)
            Array.Resize(ref items, items.Length * 2);
        items[count] = c;
        c.Slots[(int)kind] = count++;
    }

    public void Remove(Component c)
    {
        var slot = c.Slots[(int)kind];
        if (slot < 0)
            return;
        items[slot] = null;
        c.Slots[(int)kind] = -1;
        holes++;
    }

    /// <summary>Closes the holes, keeping order. Call only between passes.</summary>
    public void Compact()
    {
        if (holes == 0)
            return;
        var k = (int)kind;
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var c = items[r];
            if (c is null)
                continue;
            items[w] = c;
            c.Slots[k] = w;
            w++;
        }

        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }

    public void Clear()
    {
        for (var i = 0; i < count; i++)
        {
            if (items[i] is { } c)
                c.Slots[(int)kind] = -1;
        }

        Array.Clear(items, 0, count);
        count = 0;
        holes = 0;
    }
}
