using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Small builders the render gallery pages share: placed rectangles, labels, clickable buttons.</summary>
public static class PageParts
{
    /// <summary>A rectangle anchored at the parent's top-left, placed by its centre (x right, y down from that corner).</summary>
    public static UiRect Place(Spatial parent, string name, float x, float y, float width, float height)
    {
        var r = UiRect.Create(name, parent);
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = new Vector2(0, 1);
        r.SizeDelta = new Vector2(width, height);
        r.AnchoredPosition = new Vector2(x, -y);
        return r;
    }

    /// <summary>A one-line caption centred at (x, y); it does not wrap, so a long one overflows its width evenly instead of growing a second line.</summary>
    public static UiLabel Label(Spatial parent, string text, float x, float y, float width = 400, int size = 20, ColorF? colour = null)
    {
        var label = Place(parent, "label", x, y, width, size * 1.6f).Owner.AddComponent<UiLabel>();
        label.Wrap = false;
        label.Text = text;
        label.FontSize = size;
        label.Alignment = UiTextAnchor.MiddleCenter;
        label.Color = colour ?? new ColorF(0.9f, 0.92f, 1f);
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A coloured button with a caption.</summary>
    public static UiButton Button(Spatial parent, string caption, float x, float y, Action onClick, float width = 160, float height = 44)
    {
        var r = Place(parent, caption, x, y, width, height);
        var image = r.Owner.AddComponent<UiImage>();
        image.Color = new ColorF(0.25f, 0.35f, 0.6f);
        var button = r.Owner.AddComponent<UiButton>();
        button.OnClick.AddListener(onClick);
        var text = Label(r, caption, width / 2f, height / 2f, width, 18);
        text.Color = ColorF.White;
        return button;
    }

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
}
