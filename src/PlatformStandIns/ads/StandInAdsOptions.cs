namespace PlatformStandIns.Ads;

/// <summary>
/// How the advertising stand-in behaves: one outcome per format, the failure texts, the user's
/// location and consent, and how long a video plays. The player reads these from its settings ("Ads").
/// </summary>
public sealed record StandInAdsOptions
{
    public AdOutcome RewardedVideo { get; init; } = AdOutcome.Fill;

    public AdOutcome Banner { get; init; } = AdOutcome.Fill;

    public AdOutcome Interstitial { get; init; } = AdOutcome.Fill;

    /// <summary>The error code of <see cref="AdOutcome.LoadFailure"/>.</summary>
    public string LoadErrorCode { get; init; } = "2001";

    /// <summary>The error message of <see cref="AdOutcome.LoadFailure"/>.</summary>
    public string LoadErrorMessage { get; init; } = "Network error: the ad source did not answer";

    /// <summary>The error code of <see cref="AdOutcome.PlaybackFailure"/>.</summary>
    public string PlaybackErrorCode { get; init; } = "3001";

    /// <summary>The error message of <see cref="AdOutcome.PlaybackFailure"/>.</summary>
    public string PlaybackErrorMessage { get; init; } = "The video could not be played";

    /// <summary>When set, initialisation fails with this message.</summary>
    public string? InitFailure { get; init; }

    /// <summary>Whether the user is located in the EU.</summary>
    public bool UserInEu { get; init; }

    public AdConsent Consent { get; init; } = AdConsent.Personalized;

    /// <summary>How long a rewarded or interstitial video plays before it can be closed (real seconds).</summary>
    public float VideoSeconds { get; init; } = 5f;

    /// <summary>How often a shown banner refreshes (real seconds).</summary>
    public float BannerRefreshSeconds { get; init; } = 30f;

    public AdPresentation Presentation { get; init; } = AdPresentation.Panel;

    /// <summary>Throws with the member at fault when a value cannot work.</summary>
    public void Validate()
    {
        if (!float.IsFinite(VideoSeconds) || VideoSeconds < 0)
            throw new ArgumentException($"Ads.VideoSeconds must be 0 or more seconds, not {VideoSeconds}.");
        if (!float.IsFinite(BannerRefreshSeconds) || BannerRefreshSeconds <= 0)
            throw new ArgumentException($"Ads.BannerRefreshSeconds must be more than 0 seconds, not {BannerRefreshSeconds}.");
        foreach (var (name, value) in new[] { ("RewardedVideo", RewardedVideo), ("Banner", Banner), ("Interstitial", Interstitial) })
        {
            if (!Enum.IsDefined(value))
                throw new ArgumentException($"Ads.{name} is not an outcome: {value}.");
        }
    }
}
