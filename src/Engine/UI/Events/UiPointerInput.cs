using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Turns pointer positions and primary-button presses into UI events. On release the order is:
/// up (to the pressed object), click, drop (to the object under the pointer, only while dragging),
/// end drag. Enter and exit keep arriving while something is dragged. When a drag begins, the
/// nearest drag handler that declines it (<see cref="IUiDragClaim"/>) passes it to the next one up.
/// </summary>
internal sealed class UiPointerInput
{
    readonly List<SceneObject> hoverChain = new();
    readonly List<SceneObject> newChain = new();
    readonly List<UiGraphic> hits = new();
    bool pressed;
    bool clickEligible;
    SceneObject? clickTarget;
    Vector2 lastWindow = new(float.NaN, float.NaN);

    public UiPointerData Data { get; private set; } = new();

    public void Reset()
    {
        hoverChain.Clear();
        pressed = false;
        clickEligible = false;
        clickTarget = null;
        lastWindow = new Vector2(float.NaN, float.NaN);
        Data = new UiPointerData();
    }

    /// <summary>Delivers this frame's mouse: each primary-button event at its position, then the final position.</summary>
    public void ProcessFrame()
    {
        foreach (var e in Input.PointerEvents)
        {
            if (e.Button != 0)
                continue;
            Move(e.Position);
            if (e.Down)
                Press();
            else
                Release();
        }

        Move(Input.MousePosition);
        Wheel(Input.Wheel);
    }

    public void Move(Vector2 window)
    {
        var screen = ToScreen(window);
        var moved = float.IsNaN(lastWindow.X) ? Vector2.Zero : screen - ToScreen(lastWindow);
        var changed = window != lastWindow;
        lastWindow = window;
        Data.Delta = moved;
        Data.Position = screen;

        var top = TopHit(window);
        Data.Hovered = top?.Owner;
        Data.Camera = top?.Screen.Camera;
        UpdateHover(top?.Owner);

        if (!pressed || !changed)
            return;
        if (Data.Dragged is { } candidate && !Data.IsDragging && (screen - Data.PressPosition).Length() >= UiSystem.DragThreshold)
        {
            // The drag so far, from the press: what a handler looks at to decide whether it takes it.
            Data.Delta = screen - Data.PressPosition;
            var dragged = TakerOf(candidate);
            Data.Delta = moved;
            Data.Dragged = dragged;
            if (dragged is null)
            {
                clickEligible = false;
                return;
            }

            Data.IsDragging = true;
            if (!ReferenceEquals(dragged, Data.Pressed))
                clickEligible = false;
            Send<IUiBeginDrag>(dragged, static (h, d) => h.DragBegan(d));
        }

        if (Data.IsDragging && Data.Dragged is { } d2 && moved != Vector2.Zero)
            Send<IUiDrag>(d2, static (h, d) => h.Dragged(d));
    }

    public void Press()
    {
        if (pressed)
            return;
        pressed = true;
        Data.Button = 0;
        Data.Used = false;
        Data.PressPosition = Data.Position;
        Data.IsDragging = false;
        var target = Data.Hovered;
        var down = Nearest<IUiPointerDown>(target);
        clickTarget = Nearest<IUiPointerClick>(target);
        Data.Pressed = down ?? clickTarget;
        Data.Dragged = Nearest<IUiDrag>(target);
        clickEligible = true;
        if (down is not null)
            Send<IUiPointerDown>(down, static (h, d) => h.PointerPressed(d));
    }

    /// <summary>Delivers wheel notches to the nearest scroll handler under the pointer.</summary>
    public void Wheel(Vector2 notches)
    {
        if (notches == Vector2.Zero)
            return;
        Data.ScrollDelta = notches;
        if (Nearest<IUiScroll>(Data.Hovered) is { } target)
            Send<IUiScroll>(target, static (h, d) => h.Scrolled(d));
        Data.ScrollDelta = Vector2.Zero;
    }

    public void Release()
    {
        if (!pressed)
            return;
        pressed = false;
        if (Data.Pressed is { } p)
            Send<IUiPointerUp>(p, static (h, d) => h.PointerReleased(d));

        var under = Data.Hovered;
        if (clickEligible && clickTarget is not null && ReferenceEquals(Nearest<IUiPointerClick>(under), clickTarget))
            Send<IUiPointerClick>(clickTarget, static (h, d) => h.PointerClicked(d));

        if (Data.IsDragging)
        {
            if (Nearest<IUiDrop>(under) is { } drop)
                Send<IUiDrop>(drop, static (h, d) => h.Dropped(d));
            if (Data.Dragged is { } dragged)
                Send<IUiEndDrag>(dragged, static (h, d) => h.DragEnded(d));
        }

        Data.IsDragging = false;
        Data.Dragged = null;
        Data.Pressed = null;
        clickTarget = null;
        clickEligible = false;
    }

    static Vector2 ToScreen(Vector2 window) => new(window.X, Viewport.Height - window.Y);

    UiGraphic? TopHit(Vector2 window)
    {
        hits.Clear();
        UiSystem.Raycast(window, hits, firstOnly: true);
        return hits.Count > 0 ? hits[0] : null;
    }

    void UpdateHover(SceneObject? target)
    {
        newChain.Clear();
        for (var s = target?.Spatial; s is not null; s = s.Parent)
            newChain.Add(s.Owner);

        // Exits from the deepest old object up, then enters from the deepest new one up.
        for (var i = 0; i < hoverChain.Count; i++)
        {
            var o = hoverChain[i];
            if (!newChain.Contains(o) && o.IsAlive)
                SendAll<IUiPointerExit>(o, static (h, d) => h.PointerExited(d));
        }

        for (var i = 0; i < newChain.Count; i++)
        {
            var o = newChain[i];
            if (!hoverChain.Contains(o))
                SendAll<IUiPointerEnter>(o, static (h, d) => h.PointerEntered(d));
        }

        hoverChain.Clear();
        hoverChain.AddRange(newChain);
    }

    /// <summary>The first object from <paramref name="from"/> up whose drag handlers take the drag that begins now.</summary>
    SceneObject? TakerOf(SceneObject from)
    {
        for (var o = from; o is not null; o = Nearest<IUiDrag>(o.Spatial.Parent?.Owner))
        {
            if (Takes(o))
                return o;
        }

        return null;
    }

    /// <summary>An object takes a drag unless every enabled claim on it declines (one that throws declines).</summary>
    bool Takes(SceneObject o)
    {
        var claims = 0;
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IUiDragClaim claim || !components[i].IsActiveAndEnabled)
                continue;
            claims++;
            try
            {
                if (claim.TakesDrag(Data))
                    return true;
            }
            catch (Exception e)
            {
                EngineConsole.Exception(e);
            }
        }

        return claims == 0;
    }

    /// <summary>The object itself or its nearest ancestor with an enabled handler of this kind.</summary>
    static SceneObject? Nearest<T>(SceneObject? from) where T : class
    {
        for (var s = from?.Spatial; s is not null; s = s.Parent)
        {
            var components = s.Owner.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && components[i].IsActiveAndEnabled)
                    return s.Owner;
            }
        }

        return null;
    }

    void Send<T>(SceneObject target, Action<T, UiPointerData> call) where T : class => SendAll(target, call);

    /// <summary>Calls every enabled handler of this kind on the object; one that throws is reported.</summary>
    void SendAll<T>(SceneObject target, Action<T, UiPointerData> call) where T : class
    {
        if (!target.IsAlive)
            return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not T handler || !components[i].IsActiveAndEnabled)
                continue;
            try
            {
                call(handler, Data);
            }
            catch (Exception e)
            {
                EngineConsole.Exception(e);
            }
        }
    }
}
