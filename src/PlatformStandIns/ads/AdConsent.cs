namespace PlatformStandIns.Ads;

/// <summary>The consent level the stand-in starts with.</summary>
public enum AdConsent
{
    Personalized,
    NonPersonalized,
    Undetermined,
}
