namespace PlatformStandIns.Ads;

/// <summary>What the stand-in does when a format is loaded and shown.</summary>
public enum AdOutcome
{
    /// <summary>The ad loads and plays through.</summary>
    Fill,

    /// <summary>No ad source has an ad: bidding fails and the load fails with the no-fill code.</summary>
    NoFill,

    /// <summary>The ad source fails to load, with the configured code and message.</summary>
    LoadFailure,

    /// <summary>The ad loads but cannot be played (a banner fails its refresh instead).</summary>
    PlaybackFailure,
}
