/*
 * Adds up unscaled frame time and calls the Refreshed hook at each interval; Begin supplies
 * placement, interval and hooks, and Rewire later swaps the hooks alone.
 */
using Engine;

namespace PlatformStandIns.Ads;

/// <summary>A banner on screen: refreshes itself every few real seconds while shown.</summary>
public sealed class AdBannerStrip : Component
{
    internal sealed record Hooks(Action Impressed, Action Clicked, Action Refreshed, Action CloseTapped);

    float sinceRefresh;
    float refreshSeconds;

    public string PlacementId { get; private set; } = "";

    internal Hooks Current { get; private set; } = new(() => { }, () => { }, () => { }, () => { });

    internal void Begin(string placementId, float seconds, Hooks hooks)
    {
        (PlacementId, refreshSeconds, Current) = (placementId, seconds, hooks);
    }

    internal void Rewire(Hooks hooks) => Current = hooks;

    protected override void OnEnabled() => sinceRefresh = 0;

    protected override void OnFrame()
    {
        sinceRefresh += Clock.UnscaledDelta;
        // An interval of zero or less turns refreshing off.
        if (refreshSeconds <= 0 || sinceRefresh < refreshSeconds)
            return;
        // The surplus is dropped: with an interval of 30, reaching 30.2 restarts from 0.
        sinceRefresh = 0;
        Current.Refreshed();
    }
}
