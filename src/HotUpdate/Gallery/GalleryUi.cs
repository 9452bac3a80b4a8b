using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The builders of the gallery and its pages: rectangles placed by anchors, by a corner or by their centre,
/// images, labels, captions, buttons and scroll views.
/// </summary>
public static class GalleryUi
{
    public static readonly ColorF Backdrop = new(0.08f, 0.1f, 0.14f, 1f);
    public static readonly ColorF Panel = new(0.13f, 0.17f, 0.24f, 1f);
    public static readonly ColorF TitleBar = new(0.12f, 0.26f, 0.5f, 1f);
    public static readonly ColorF Accent = new(0.18f, 0.44f, 0.84f, 1f);
    public static readonly ColorF Pressed = new(0.2f, 0.7f, 0.35f, 1f);
    public static readonly ColorF Text = new(0.9f, 0.93f, 0.96f, 1f);

    /// <summary>The captions over a page's own content.</summary>
    public static readonly ColorF CaptionText = new(0.9f, 0.92f, 1f, 1f);

    /// <summary>A page's own buttons, quieter than the gallery's.</summary>
    public static readonly ColorF PagePlate = new(0.25f, 0.35f, 0.6f, 1f);

    /// <summary>A rectangle filling its parent less the insets (left, right, top, bottom).</summary>
    public static UiRect Fill(string name, Spatial parent, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        var r = UiRect.Create(name, parent);
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = new Vector2(-(left + right), -(top + bottom));
        r.AnchoredPosition = new Vector2((left - right) / 2f, (bottom - top) / 2f);
        return r;
    }

    /// <summary>A rectangle of a fixed size whose top-left corner sits at (x, y) below the parent's top-left corner.</summary>
    public static UiRect At(string name, Spatial parent, float x, float y, float width, float height) =>
        Place(name, parent, x, y, width, height, new Vector2(0, 1));

    /// <summary>A rectangle of a fixed size whose centre sits at (x, y) below the parent's top-left corner; it scales and turns about its centre.</summary>
    public static UiRect Centred(string name, Spatial parent, float x, float y, float width, float height) =>
        Place(name, parent, x, y, width, height, new Vector2(0.5f, 0.5f));

    // Anchored at the parent's top-left corner, with the pivot at (x, y) from there (y down).
    static UiRect Place(string name, Spatial parent, float x, float y, float width, float height, Vector2 pivot)
    {
        var r = UiRect.Create(name, parent);
        r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
        r.Pivot = pivot;
        r.SizeDelta = new Vector2(width, height);
        r.AnchoredPosition = new Vector2(x, -y);
        return r;
    }

    public static UiImage Image(UiRect r, ColorF color)
    {
        var image = r.Owner.AddComponent<UiImage>();
        image.Color = color;
        return image;
    }

    public static UiLabel Label(UiRect r, string text, int size, UiTextAnchor alignment = UiTextAnchor.MiddleLeft, ColorF? color = null, bool wrap = true)
    {
        var label = r.Owner.AddComponent<UiLabel>();
        label.Wrap = wrap;
        label.Text = text;
        label.FontSize = size;
        label.Alignment = alignment;
        label.Color = color ?? Text;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// A one-line caption centred at (x, y) below the parent's top-left corner; it does not wrap, so a long one
    /// overflows its width evenly instead of growing a second line.
    /// </summary>
    public static UiLabel Caption(Spatial parent, string text, float x, float y, float width = 400, int size = 20, ColorF? color = null) =>
        Label(Centred("label", parent, x, y, width, size * 1.6f), text, size, UiTextAnchor.MiddleCenter, color ?? CaptionText, wrap: false);

    /// <summary>A button: a coloured plate (<see cref="Accent"/> unless given) with a centred caption; <paramref name="onClick"/> runs on a click.</summary>
    public static UiButton Button(UiRect r, string caption, Action onClick, int size = 26, ColorF? plate = null, ColorF? captionColor = null)
    {
        Image(r, plate ?? Accent);
        var button = r.Owner.AddComponent<UiButton>();
        button.OnClick.AddListener(onClick);
        Label(Fill("Caption", r), caption, size, UiTextAnchor.MiddleCenter, captionColor);
        return button;
    }

    /// <summary>A page's button: a <see cref="PagePlate"/> plate named by its caption, centred at (x, y) below the parent's top-left corner.</summary>
    public static UiButton PageButtonAt(Spatial parent, string caption, float x, float y, Action onClick, float width = 160, float height = 44) =>
        Button(Centred(caption, parent, x, y, width, height), caption, onClick, 18, PagePlate, ColorF.White);

    /// <summary>Adds a component to an inactive object, sets it up, then activates it (for components that act when created).</summary>
    public static T AddConfigured<T>(SceneObject owner, Action<T> setup) where T : Component
    {
        var wasActive = owner.ActiveSelf;
        owner.SetActive(false);
        var c = owner.AddComponent<T>();
        setup(c);
        owner.SetActive(wasActive);
        return c;
    }

    /// <summary>A clipped vertical scroll view filling <paramref name="parent"/> less the insets, with a scrollbar on the right; returns the content.</summary>
    public static UiScrollView VerticalList(Spatial parent, out UiRect content, float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        var frame = Fill("List", parent, left, right, top, bottom);
        Image(frame, Panel);
        var view = frame.Owner.AddComponent<UiScrollView>();
        view.Horizontal = false;
        var viewport = Fill("Viewport", frame, 0, 20, 0, 0);
        viewport.Owner.AddComponent<UiRectMask>();
        view.Viewport = viewport;
        content = UiRect.Create("Content", viewport);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        view.Content = content;

        var scrollbar = ScrollBar(frame, vertical: true, 16);
        view.VerticalScrollbar = scrollbar;
        return view;
    }

    /// <summary>
    /// A clipped area filling <paramref name="parent"/> that scrolls a content of a fixed size, each way only when
    /// the window is too small for it (its scrollbars hide, and give their room back, while it fits); returns the
    /// content, whose top-left corner starts at the area's.
    /// </summary>
    public static UiRect ScrollArea(Spatial parent, float width, float height)
    {
        var frame = Fill("ScrollArea", parent);
        // Invisible, but a drag anywhere in the area reaches the scroll view.
        Image(frame, new ColorF(0f, 0f, 0f, 0f));
        var view = frame.Owner.AddComponent<UiScrollView>();
        view.MovementType = UiScrollMovement.Clamped;
        var viewport = Fill("Viewport", frame);
        viewport.Owner.AddComponent<UiRectMask>();
        view.Viewport = viewport;
        var content = At("Content", viewport, 0, 0, width, height);
        view.Content = content;
        view.VerticalScrollbar = ScrollBar(frame, vertical: true, 12);
        view.HorizontalScrollbar = ScrollBar(frame, vertical: false, 12);
        view.VerticalScrollbarVisibility = view.HorizontalScrollbarVisibility = UiScrollbarVisibility.AutoHideAndExpandViewport;
        return content;
    }

    /// <summary>A scrollbar along the right (vertical) or bottom edge of <paramref name="frame"/>.</summary>
    static UiScrollBar ScrollBar(UiRect frame, bool vertical, float thickness)
    {
        var bar = UiRect.Create(vertical ? "Scrollbar" : "HorizontalScrollbar", frame);
        bar.AnchorMin = vertical ? new Vector2(1, 0) : Vector2.Zero;
        bar.AnchorMax = vertical ? Vector2.One : new Vector2(1, 0);
        bar.Pivot = vertical ? new Vector2(1, 0.5f) : new Vector2(0.5f, 0);
        bar.SizeDelta = vertical ? new Vector2(thickness, 0) : new Vector2(0, thickness);
        bar.AnchoredPosition = Vector2.Zero;
        Image(bar, new ColorF(0.2f, 0.24f, 0.3f, 1f));
        var scrollbar = bar.Owner.AddComponent<UiScrollBar>();
        scrollbar.Direction = vertical ? UiScrollDirection.BottomToTop : UiScrollDirection.LeftToRight;
        // A list of 100,000 rows would leave a handle of a fraction of a pixel.
        scrollbar.MinHandleSize = 32;
        var handle = UiRect.Create("Handle", bar);
        handle.SizeDelta = Vector2.Zero;
        // Created at the bar's pivot (an edge); its anchors alone must place it on the track.
        handle.AnchoredPosition = Vector2.Zero;
        Image(handle, new ColorF(0.55f, 0.62f, 0.72f, 1f));
        scrollbar.Handle = handle;
        return scrollbar;
    }
}
