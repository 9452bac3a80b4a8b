using System.Buffers;
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The layout step of the UI pass. A mark goes to the layout root of the marked rectangle (the top of
/// the unbroken chain of layout groups above it, or the rectangle itself when it has a controller);
/// each root is queued once. Running a root measures its subtree bottom-up and arranges it top-down,
/// horizontal before vertical, stepping only into children that a group on the parent places.
/// A change of an object's own size answers (<see cref="MarkInput"/>) is asked again first: the layout
/// above runs only when an answer differs from the one it last read.
/// </summary>
internal sealed class UiLayoutQueue
{
    readonly List<UiRect> queue = new();
    readonly List<UiRect> inputs = new();
    readonly HashSet<UiRect> queued = new(ReferenceEqualityComparer.Instance);
    readonly List<UiRect> running = new();
    readonly HashSet<UiRect> done = new(ReferenceEqualityComparer.Instance);
    bool inLayout;
    int controllers;

    /// <summary>Controllers run by the last layout step (and immediate rebuilds since).</summary>
    public int LastControllerCount { get; private set; }

    public int PendingCount => queue.Count + inputs.Count;

    /// <summary>
    /// Off, labels measure their text at every question and a change of an object's answers re-lays
    /// the layout above it whatever they are (the reference the cached answers are measured against).
    /// </summary>
    public bool CacheAnswers { get; set; } = true;

    /// <summary>The size answers of the object's own elements may have changed (not its children or its place).</summary>
    public void MarkInput(UiRect rect)
    {
        if (!rect.IsAlive || rect.LayoutInputQueued)
            return;
        rect.LayoutInputQueued = true;
        inputs.Add(rect);
    }

    // Marks of changed answers become layout roots, or nothing when every answer is what the layout read.
    void TakeInputs()
    {
        for (var i = 0; i < inputs.Count; i++)
        {
            var r = inputs[i];
            r.LayoutInputQueued = false;
            if (!r.IsAlive)
                continue;
            ConsumeGraphics(r);
            if (!r.Owner.ActiveInHierarchy)
                continue;
            if (CacheAnswers && r.LayoutAnswersKnown == 3 && !Has<ILayoutGroup>(r) && Answers(r, 0) == r.LayoutAnswersX && Answers(r, 1) == r.LayoutAnswersY)
                continue;
            Mark(r);
        }

        inputs.Clear();
    }

    static void ConsumeGraphics(UiRect r)
    {
        var components = r.Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiGraphic g)
                g.ConsumeLayoutInput();
        }
    }

    static Vector3 Answers(UiRect r, int axis) =>
        new(UiLayoutUtility.GetMinSize(r, axis), UiLayoutUtility.GetPreferredSize(r, axis), UiLayoutUtility.GetFlexibleSize(r, axis));

    public void Mark(UiRect rect)
    {
        if (!rect.IsAlive)
            return;
        var root = RootOf(rect);
        if (root is null)
            return;
        if (queued.Add(root))
            queue.Add(root);
    }

    /// <summary>
    /// The rectangle whose subtree's layout must run for a change at <paramref name="rect"/>; null when
    /// none does. The chain stops below a group that sizes its children without reading their answers
    /// (a grid's fixed cells): a change inside one cell is that cell's alone.
    /// </summary>
    static UiRect? RootOf(UiRect rect)
    {
        UiRect? root = HasController(rect) ? rect : null;
        for (var p = rect.Parent as UiRect; p is not null; p = p.Parent as UiRect)
        {
            if (!Has<ILayoutGroup>(p) || !ReadsChildAnswers(p))
                break;
            root = p;
        }

        return root;
    }

    static bool ReadsChildAnswers(UiRect group)
    {
        var components = group.Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutGroup && components[i].IsActiveAndEnabled && components[i] is not UiLayoutGroup { ReadsChildSizes: false })
                return true;
        }

        return false;
    }

    public void Run()
    {
        LastControllerCount = 0;
        done.Clear();
        // A layout may mark further roots (a fitter that resizes a group's parent); a few rounds settle them.
        for (var round = 0; round < 4; round++)
        {
            TakeInputs();
            if (queue.Count == 0)
                break;
            running.Clear();
            running.AddRange(queue);
            queue.Clear();
            queued.Clear();
            // Outer roots first, so an inner root sees its final size.
            if (running.Count > 1)
                running.Sort(ByDepth);
            foreach (var root in running)
            {
                if (!root.IsAlive || !root.Owner.ActiveInHierarchy || Covered(root))
                    continue;
                Rebuild(root);
                done.Add(root);
            }
        }
    }

    /// <summary>True when a root laid out this frame reaches <paramref name="root"/> through an unbroken chain of groups.</summary>
    bool Covered(UiRect root)
    {
        for (var p = root.Parent as UiRect; p is not null; p = p.Parent as UiRect)
        {
            if (!Has<ILayoutGroup>(p))
                return false;
            if (done.Contains(p))
                return true;
        }

        return false;
    }

    public void RebuildNow(UiRect rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (!rect.IsAlive)
            return;
        var outer = !inLayout;
        if (outer)
            LastControllerCount = 0;
        Rebuild(rect);
    }

    void Rebuild(UiRect root)
    {
        var was = inLayout;
        inLayout = true;
        controllers = 0;
        try
        {
            Measure(root, horizontal: true);
            Arrange(root, horizontal: true);
            Measure(root, horizontal: false);
            Arrange(root, horizontal: false);
        }
        finally
        {
            inLayout = was;
            LastControllerCount += controllers;
        }

        // Marks raised by this root's own arranging are already taken care of.
        if (queued.Remove(root))
            queue.Remove(root);
    }

    void Measure(UiRect rect, bool horizontal)
    {
        if (!rect.Owner.ActiveInHierarchy)
            return;
        if (Has<ILayoutGroup>(rect))
        {
            for (var i = 0; i < rect.ChildCount; i++)
            {
                if (rect.GetChild(i) is UiRect child)
                    Measure(child, horizontal);
            }
        }

        var components = rect.Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ILayoutElement e && components[i].IsActiveAndEnabled)
            {
                if (horizontal)
                    e.CalculateLayoutInputHorizontal();
                else
                    e.CalculateLayoutInputVertical();
            }
        }

        // What the layout above reads of this object now.
        if (!CacheAnswers)
            return;
        if (horizontal)
            rect.LayoutAnswersX = Answers(rect, 0);
        else
            rect.LayoutAnswersY = Answers(rect, 1);
        rect.LayoutAnswersKnown |= horizontal ? 1 : 2;
    }

    void Arrange(UiRect rect, bool horizontal)
    {
        if (!rect.Owner.ActiveInHierarchy)
            return;
        // Self controllers first (a fitter sizes the rectangle), then the groups that place the children.
        // A pooled snapshot: a controller may add components, and the layout allocates nothing per frame.
        var components = rect.Owner.Components;
        var n = components.Count;
        var list = ArrayPool<Component>.Shared.Rent(Math.Max(1, n));
        var count = 0;
        var group = false;
        for (var i = 0; i < n; i++)
        {
            if (components[i] is ILayoutSelfController && components[i].IsActiveAndEnabled)
                list[count++] = components[i];
        }

        for (var i = 0; i < n; i++)
        {
            if (components[i] is ILayoutController and not ILayoutSelfController && components[i].IsActiveAndEnabled)
            {
                list[count++] = components[i];
                group |= components[i] is ILayoutGroup;
            }
        }

        if (horizontal)
            controllers += count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    if (horizontal)
                        ((ILayoutController)list[i]).SetLayoutHorizontal();
                    else
                        ((ILayoutController)list[i]).SetLayoutVertical();
                }
                catch (Exception e)
                {
                    EngineConsole.Exception(e);
                }
            }
        }
        finally
        {
            Array.Clear(list, 0, count);
            ArrayPool<Component>.Shared.Return(list);
        }

        if (!group)
            return;
        for (var i = 0; i < rect.ChildCount; i++)
        {
            if (rect.GetChild(i) is UiRect child)
                Arrange(child, horizontal);
        }
    }

    static bool HasController(UiRect rect) => Has<ILayoutController>(rect);

    static bool Has<T>(UiRect rect) where T : class
    {
        var components = rect.Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && components[i].IsActiveAndEnabled)
                return true;
        }

        return false;
    }

    static readonly Comparer<UiRect> ByDepth = Comparer<UiRect>.Create(static (a, b) => Depth(a).CompareTo(Depth(b)));

    static int Depth(UiRect r)
    {
        var d = 0;
        for (var p = r.Parent; p is not null; p = p.Parent)
            d++;
        return d;
    }
}
