using Engine;
using Engine.UI;

namespace PlatformStandIns.Ads;

/// <summary>A rewarded video or interstitial on screen: counts down in real time, then offers its close button.</summary>
public sealed class AdVideoPanel : Component
{
    /// <summary>What the panel tells the SDK, on the main thread; the SDK passes it to its callback thread.</summary>
    internal sealed record Hooks(Action Shown, Action Clicked, Action Ended, Action Closed);

    Hooks? hooks;
    UiLabel? countdown;
    int shownSeconds = -1;

    public string Format { get; private set; } = "";

    public string PlacementId { get; private set; } = "";

    /// <summary>Real seconds until the video ends.</summary>
    public float SecondsLeft { get; private set; }

    public bool Ended { get; private set; }

    /// <summary>The close button; active once the video has ended.</summary>
    public UiButton? CloseButton { get; private set; }

    internal void Begin(string format, string placementId, float seconds, UiLabel countdownLabel, UiButton close, Hooks panelHooks)
    {
        (Format, PlacementId, SecondsLeft, countdown, CloseButton, hooks) = (format, placementId, seconds, countdownLabel, close, panelHooks);
        close.OnClick.AddListener(Close);
        ShowCountdown();
        hooks.Shown();
    }

    protected override void OnFrame()
    {
        if (Ended || hooks is null)
            return;
        SecondsLeft = MathF.Max(0, SecondsLeft - Clock.UnscaledDelta);
        if (SecondsLeft > 0)
        {
            ShowCountdown();
            return;
        }

        Ended = true;
        countdown!.Text = Format == "RewardedVideo" ? "Reward granted · tap × to close" : "Tap × to close";
        CloseButton!.Owner.SetActive(true);
        hooks.Ended();
    }

    void ShowCountdown()
    {
        var whole = (int)MathF.Ceiling(SecondsLeft);
        if (whole == shownSeconds)
            return;
        shownSeconds = whole;
        countdown!.Text = (Format == "RewardedVideo" ? "Reward in " : "Closable in ") + whole + " s";
    }

    void Close()
    {
        if (!Ended || hooks is null)
            return;
        var closed = hooks.Closed;
        hooks = null;
        World.Destroy(Owner);
        closed();
    }
}
