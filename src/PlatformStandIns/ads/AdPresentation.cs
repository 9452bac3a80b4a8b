namespace PlatformStandIns.Ads;

/// <summary>How a shown ad plays.</summary>
public enum AdPresentation
{
    /// <summary>A panel in the window, built from the engine's UI components; the user closes it.</summary>
    Panel,

    /// <summary>No panel: the ad plays through at once (runs without a user, headless or in tests).</summary>
    Instant,
}
