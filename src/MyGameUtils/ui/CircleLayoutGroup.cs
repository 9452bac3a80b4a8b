/*
 * Places UI children by angle and radius. OnStarted lays them out once and records the child
 * count; OnFrame compares that record with the current count and calls RefreshLayout when they
 * differ. The property setters only store their value, so a caller that changes one later must
 * call RefreshLayout to see the effect.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Spreads the active children of its object on an arc around its centre, symmetric about the start
/// direction, and arranges them again whenever the number of children changes.
/// </summary>
public class CircleLayoutGroup : Component
{
    [EditorField] float radius = 100f;
    [EditorField] float angleDelta = 30f;
    [EditorField] int startDirection;
    [EditorField] bool autoRefresh = true;
    [EditorField] bool controlChildSize = true;
    [EditorField] Vector2 childSize = new(100f, 100f);
    [EditorField] int cacheChildCount;

    public float Radius { get => radius; set => radius = value; }

    /// <summary>Degrees between neighbouring children.</summary>
    public float AngleDelta { get => angleDelta; set => angleDelta = value; }

    /// <summary>The arc's middle: the value × 90° (0 right, 1 up, 2 left, 3 down).</summary>
    public int StartDirection { get => startDirection; set => startDirection = value; }

    public bool AutoRefresh { get => autoRefresh; set => autoRefresh = value; }

    public bool ControlChildSize { get => controlChildSize; set => controlChildSize = value; }

    public Vector2 ChildSize { get => childSize; set => childSize = value; }

    protected override void OnStarted()
    {
        cacheChildCount = Spatial.ChildCount;
        RefreshLayout();
    }

    protected override void OnFrame()
    {
        // The count includes inactive children, so toggling a child does not trigger a new layout.
        // While autoRefresh is off the recorded count stays old, so switching it on catches up at
        // the next frame.
        if (!autoRefresh || Spatial.ChildCount == cacheChildCount)
            return;
        RefreshLayout();
        cacheChildCount = Spatial.ChildCount;
    }

    public void RefreshLayout()
    {
        var active = new List<UiRect>();
        for (var i = 0; i < Spatial.ChildCount; i++)
        {
            if (Spatial.GetChild(i) is UiRect r && r.Owner.ActiveSelf)
                active.Add(r);
        }

        var n = active.Count;
        if (n == 0)
            return;
        for (var i = 0; i < n; i++)
        {
            // The index is reversed for directions 0 and 1 so that, with a positive angleDelta,
            // the first child is the topmost or leftmost: three children 30° apart get 120°, 90°,
            // 60° for direction 1 and 150°, 180°, 210° for direction 2.
            var b = startDirection > 1 ? i : n - 1 - i;
            var degrees = startDirection * 90f + angleDelta * b - angleDelta * (n - 1) * 0.5f;
            var radians = degrees * 3.1415927f / 180f;
            var child = active[i];
            child.AnchoredPosition = new Vector2(radius * MathF.Cos(radians), radius * MathF.Sin(radians));
            if (controlChildSize)
            {
                child.SetSize(0, childSize.X);
                child.SetSize(1, childSize.Y);
            }
        }
    }
}
