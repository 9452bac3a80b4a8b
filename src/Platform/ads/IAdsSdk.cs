namespace PlatformStandIns.Ads;

/// <summary>
/// The advertising mediation SDK as the game sees it: initialisation, the three ad formats, where the
/// user is and what the user consented to. A real binding implements this; nothing above it changes.
/// </summary>
/// <remarks>Every listener and event is called on a thread of the SDK's own, never the main thread.</remarks>
public interface IAdsSdk
{
    /// <summary>The location reported for a user in the EU.</summary>
    int UserLocationInEu { get; }

    /// <summary>The location reported for a user outside the EU.</summary>
    int UserLocationOutOfEu { get; }

    /// <summary>The location reported when it is not known.</summary>
    int UserLocationUnknown { get; }

    /// <summary>The consent level meaning the user agreed to personalised ads.</summary>
    int GdprLevelPersonalized { get; }

    /// <summary>The consent level meaning the user refused personalised ads.</summary>
    int GdprLevelNonPersonalized { get; }

    /// <summary>The consent level meaning the user has not decided yet.</summary>
    int GdprLevelUnknown { get; }

    IRewardedVideoAds RewardedVideo { get; }

    IBannerAds Banner { get; }

    IInterstitialAds Interstitial { get; }

    /// <summary>Starts the SDK with the app's identifier and key; the listener hears the result.</summary>
    void Init(string appId, string appKey, IAdsInitListener? listener);

    /// <summary>Asks where the user is; the listener hears one of the location constants.</summary>
    void GetUserLocation(IAdsLocationListener listener);

    /// <summary>The user's current consent level (one of the level constants).</summary>
    int GetGdprLevel();

    /// <summary>Sets the consent level, as a game's own consent screen would.</summary>
    void SetGdprLevel(int level);

    /// <summary>Shows the SDK's consent dialog.</summary>
    void ShowGdprAuthorization();
}
