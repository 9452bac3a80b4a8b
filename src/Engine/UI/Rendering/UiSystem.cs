using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The static entry points of the UI: they reach the current world's <see cref="UiContext"/>, which runs
/// pointer events right after input and, after the late pass, the layout queue, the graphic rebuild
/// queue and the draw list. Graphics are drawn in hierarchy order; the draw list may reorder graphics
/// that do not overlap so that alike ones share a batch.
/// </summary>
public static class UiSystem
{
    /// <summary>Render-hook order of the UI pass; backends that draw it register after this.</summary>
    public const int RenderOrder = -1000;

    /// <summary>The current world's UI.</summary>
    public static UiContext Current => World.Ui;

    internal static UiMeshBuilder SharedBuilder => World.Ui.Builder;

    internal static UiPointerInput Pointer => World.Ui.Pointer;

    /// <summary>What the last pass produced.</summary>
    public static UiDrawList DrawList => World.Ui.DrawList;

    /// <summary>The graphics drawn by the last pass, in drawing order.</summary>
    public static IReadOnlyList<UiGraphic> Drawn => World.Ui.Drawn;

    /// <summary>Graphics rebuilt by the last pass.</summary>
    public static int LastRebuildCount => World.Ui.LastRebuildCount;

    /// <summary>Graphics a mask kept out of the last draw list.</summary>
    public static int LastCulledCount => World.Ui.LastCulledCount;

    /// <summary>Layout controllers run by the last pass.</summary>
    public static int LastLayoutCount => World.Ui.LastLayoutCount;

    /// <summary>Pixels the pointer must move while pressed before a drag begins.</summary>
    public static float DragThreshold
    {
        get => World.Ui.DragThreshold;
        set => World.Ui.DragThreshold = value;
    }

    /// <summary>When false, the system ignores the mouse and only injected pointer events reach the UI.</summary>
    public static bool UseMouse
    {
        get => World.Ui.UseMouse;
        set => World.Ui.UseMouse = value;
    }

    internal static void Register(UiCanvas c) => World.Ui.Register(c);

    internal static void Unregister(UiCanvas c) => World.Ui.Unregister(c);

    /// <summary>Fits canvases, runs the layout and rebuild queues and fills the draw list now (the frame does this after the late pass).</summary>
    public static void RunPass() => World.Ui.RunPass();

    /// <summary>Runs the layout of every root marked since the last pass, now.</summary>
    public static void RunLayoutQueue() => World.Ui.RunLayoutQueue();

    /// <summary>Queues the layout of the nearest layout root above (or at) the rectangle for this frame's layout step.</summary>
    public static void MarkLayoutForRebuild(UiRect rect) => World.Ui.Layout.Mark(rect);

    /// <summary>Runs the layout of the rectangle's subtree now: measure bottom-up, then arrange top-down, horizontal before vertical.</summary>
    public static void ForceRebuildLayoutImmediate(UiRect rect) => World.Ui.Layout.RebuildNow(rect);

    /// <summary>
    /// The graphics under a window point (pixels, origin top-left, y down), topmost first, as drawn by
    /// the last pass: raycast targets whose rectangle holds the point, inside any clip, that accept the hit.
    /// </summary>
    public static List<UiGraphic> Raycast(Vector2 windowPoint)
    {
        var hits = new List<UiGraphic>();
        World.Ui.Raycast(windowPoint, hits, firstOnly: false);
        return hits;
    }

    internal static void Raycast(Vector2 windowPoint, List<UiGraphic> hits, bool firstOnly) => World.Ui.Raycast(windowPoint, hits, firstOnly);

    // Injected pointer events, in window pixels (origin top-left, y down); they run at once.

    /// <summary>Moves the pointer to a window point, delivering enter, exit and drag events.</summary>
    public static void InjectMove(Vector2 windowPoint) => Pointer.Move(windowPoint);

    /// <summary>Presses the primary button at a window point.</summary>
    public static void InjectDown(Vector2 windowPoint)
    {
        Pointer.Move(windowPoint);
        Pointer.Press();
    }

    /// <summary>Releases the primary button at a window point.</summary>
    public static void InjectUp(Vector2 windowPoint)
    {
        Pointer.Move(windowPoint);
        Pointer.Release();
    }

    /// <summary>Turns the wheel by <paramref name="notches"/> (positive Y away from the user) at a window point.</summary>
    public static void InjectWheel(Vector2 windowPoint, Vector2 notches)
    {
        Pointer.Move(windowPoint);
        Pointer.Wheel(notches);
    }

    /// <summary>The current pointer state, as handlers are given it.</summary>
    public static UiPointerData PointerData => Pointer.Data;
}
