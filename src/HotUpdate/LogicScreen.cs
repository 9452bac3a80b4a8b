using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Shows in the window that the logic runs: its version and the time since hand-over, in a band at the top
/// of its own canvas, scaled with the window like the rest of the logic's screens.
/// </summary>
public sealed class LogicScreen : Component
{
    /// <summary>The colour of the logic's text; the window test looks for it.</summary>
    public static readonly ColorF TextColor = new(1f, 0.85f, 0.2f, 1f);

    /// <summary>Canvas units at the top that the status lines take; the gallery starts below them.</summary>
    public const float Band = 150f;

    /// <summary>Where the title and the status line sit, in canvas units from the top-left (window pixels at 1280×720).</summary>
    public static readonly RectF TitleRect = new(40, 40, 1200, 56);
    public static readonly RectF LineRect = new(40, 110, 1200, 40);

    static readonly float RightMargin = ScreenScale.Reference.X - TitleRect.X - TitleRect.Width;

    const int TitleSize = 40;
    const int LineSize = 28;

    // A long version text gets a smaller font rather than running out of the window.
    const int SmallestSize = 20;

    float _handOverTime;

    // The window size the lines were last laid out for: the scale and the canvas's size in units both follow
    // from it, and a window limited by its height changes the canvas's width without changing the scale.
    (int Width, int Height) _placedFor;
    float _reservedLeft;

    public UiCanvas? Canvas { get; private set; }

    public UiLabel? Title { get; private set; }

    public UiLabel? Line { get; private set; }

    /// <summary>Window pixels at the left edge kept free of the status lines, for controls drawn there in window pixels.</summary>
    public float ReservedLeft
    {
        get => _reservedLeft;
        set
        {
            _reservedLeft = Math.Max(0f, value);
            _placedFor = default;
        }
    }

    protected override void OnCreated()
    {
        _handOverTime = Clock.UnscaledTime;
        Canvas = ScreenScale.CreateCanvas("LogicScreen", Owner.Spatial);
        var root = (UiRect)Canvas.Spatial;
        Title = StatusLabel("Title", root, TitleSize);
        Line = StatusLabel("Line", root, LineSize);
        Title.Text = "游戏逻辑已启动 · HotUpdate logic v" + GameLauncher.LogicVersion + (GameLauncher.IsHotUpdate ? " (hot update)" : " (built in)");
        Refresh();
    }

    public float SecondsSinceHandOver => Clock.UnscaledTime - _handOverTime;

    protected override void OnLateFrame() => Refresh();

    protected override void OnDestroyed()
    {
        if (Canvas is { IsAlive: true })
            World.Destroy(Canvas.Owner);
    }

    void Refresh()
    {
        var text = $"Running for {SecondsSinceHandOver:F1} s (hand-over from {Owner.Name})";
        if (Line!.Text != text)
            Line.Text = text;
        var window = (Viewport.Width, Viewport.Height);
        if (window == _placedFor)
            return;
        _placedFor = window;
        var scale = ScreenScale.Now;
        var left = _reservedLeft / scale;
        var width = Viewport.Width / scale - left - TitleRect.X - RightMargin;
        Place(Title!, TitleRect, left);
        Place(Line, LineRect, left);
        FitFont(Title!, TitleSize, width);
        FitFont(Line, LineSize, width);
    }

    static UiLabel StatusLabel(string name, UiRect root, int size)
    {
        var r = UiRect.Create(name, root);
        r.AnchorMin = new Vector2(0, 1);
        r.AnchorMax = Vector2.One;
        r.Pivot = new Vector2(0, 1);
        var label = r.Owner.AddComponent<UiLabel>();
        label.FontSize = size;
        label.Wrap = false;
        label.Alignment = UiTextAnchor.MiddleLeft;
        label.Color = TextColor;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>Across the canvas from <paramref name="at"/>'s left (moved right by <paramref name="left"/>) to the right margin.</summary>
    static void Place(UiLabel label, RectF at, float left)
    {
        var r = label.Rect;
        r.SizeDelta = new Vector2(-(at.X + left + RightMargin), at.Height);
        r.AnchoredPosition = new Vector2(at.X + left, -at.Y);
    }

    static void FitFont(UiLabel label, int size, float width)
    {
        label.FontSize = size;
        while (label.FontSize > SmallestSize && label.PreferredWidth > width)
            label.FontSize--;
    }
}
