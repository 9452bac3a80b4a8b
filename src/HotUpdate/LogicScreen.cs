using Engine;

/// <summary>Shows in the window that the logic runs: its version and the time since hand-over.</summary>
public sealed class LogicScreen : Component
{
    /// <summary>The colour of the logic's text; the window test looks for it.</summary>
    public static readonly ColorF TextColor = new(1f, 0.85f, 0.2f, 1f);

    static readonly GuiStyle TitleStyle = new() { FontSize = 40, TextColor = TextColor };
    static readonly GuiStyle LineStyle = new() { FontSize = 28, TextColor = TextColor };

    float _handOverTime;

    protected override void OnCreated() => _handOverTime = Clock.UnscaledTime;

    public float SecondsSinceHandOver => Clock.UnscaledTime - _handOverTime;

    protected override void OnGui()
    {
        Gui.Label("游戏逻辑已启动 · HotUpdate logic v" + GameLauncher.LogicVersion, TitleStyle);
        Gui.Label($"Running for {SecondsSinceHandOver:F1} s (hand-over from {Owner.Name})", LineStyle);
    }
}
