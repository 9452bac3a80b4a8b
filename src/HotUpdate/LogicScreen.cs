using Engine;

/// <summary>Shows in the window that the logic runs: its version and the time since hand-over.</summary>
public sealed class LogicScreen : Component
{
    /// <summary>The colour of the logic's text; the window test looks for it.</summary>
    public static readonly ColorF TextColor = new(1f, 0.85f, 0.2f, 1f);

    static readonly GuiStyle TitleStyle = new() { FontSize = 40, TextColor = TextColor };
    static readonly GuiStyle LineStyle = new() { FontSize = 28, TextColor = TextColor };

    /// <summary>Where the title and the status line are drawn, in window pixels.</summary>
    public static readonly RectF TitleRect = new(40, 40, 1200, 56);
    public static readonly RectF LineRect = new(40, 110, 1200, 40);

    float _handOverTime;

    protected override void OnCreated() => _handOverTime = Clock.UnscaledTime;

    public float SecondsSinceHandOver => Clock.UnscaledTime - _handOverTime;

    protected override void OnGui()
    {
        Gui.Label(TitleRect, "游戏逻辑已启动 · HotUpdate logic v" + GameLauncher.LogicVersion + (GameLauncher.IsHotUpdate ? " (hot update)" : " (built in)"), TitleStyle);
        Gui.Label(LineRect, $"Running for {SecondsSinceHandOver:F1} s (hand-over from {Owner.Name})", LineStyle);
    }
}
