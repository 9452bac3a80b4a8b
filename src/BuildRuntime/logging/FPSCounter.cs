using System.Globalization;
using Engine;

/// <summary>An on-screen frame-rate label from the engine's smoothed frame time; creating it sets the target frame rate to 60.</summary>
public sealed class FPSCounter : Component
{
    /// <summary>The frame rate set when the counter is created.</summary>
    public const int TargetFrameRate = 60;

    /// <summary>The highest rate shown.</summary>
    public const float MaxShown = 500f;

    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public string append = "";
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    /// <summary>Added after the frame-rate text (by any counter).</summary>
    public static string append
    {
        get => PerApp.append;
        set => PerApp.append = value;
    }

    public int m_FontSize = 40;

    public GuiStyle style = new();

    /// <summary>The text of the last GUI pass.</summary>
    public string Text { get; private set; } = "";

    protected override void OnCreated()
    {
        style.FontSize = m_FontSize;
        style.TextColor = ColorF.White;
        Clock.TargetFrameRate = TargetFrameRate;
    }

    protected override void OnGui()
    {
        Text = Format(Clock.SmoothDelta) + append;
        Gui.Label(Text, style);
    }

    /// <summary>1 / the smoothed frame duration, within [0, 500], as "#,##0.0 fps".</summary>
    public static string Format(float smoothedFrameSeconds)
    {
        var rate = 1f / smoothedFrameSeconds;
        // No time measured yet (0) gives the top of the range, like any very short frame.
        rate = float.IsNaN(rate) ? 0f : Math.Clamp(rate, 0f, MaxShown);
        return rate.ToString("#,##0.0 fps", CultureInfo.InvariantCulture);
    }
}
