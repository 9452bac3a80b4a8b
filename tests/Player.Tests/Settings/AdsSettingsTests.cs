/*
 * Covers how the "Ads" member of the settings document becomes a StandInAdsOptions. Each test
 * writes its JSON to a temporary folder through Write, loads it with PlayerSettings.Load, and
 * checks either the resulting options or the exception. xUnit creates a new instance for each
 * case, so cases do not share a folder, and Dispose removes it afterwards.
 */
using PlatformStandIns.Ads;

namespace Player.Tests.Settings;

/// <summary>The player settings' "Ads" member: what the ad stand-in is made with, and clear errors for bad values.</summary>
public sealed class AdsSettingsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("ads-settings-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    string Write(string json)
    {
        var path = Path.Combine(dir, PlayerSettings.FileName);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void The_outcomes_location_and_consent_are_read()
    {
        var settings = PlayerSettings.Load(Write("""
            { "Ads": { "RewardedVideo": "NoFill", "Banner": "PlaybackFailure", "Interstitial": "LoadFailure",
                       "LoadErrorCode": "E1", "LoadErrorMessage": "down", "UserInEu": true, "Consent": "Undetermined",
                       "VideoSeconds": 2.5, "Presentation": "Instant" } }
            """));
        // Compares the whole options object, so a member that is read into the wrong place fails
        // here even when its own value looks plausible.
        Assert.Equal(new StandInAdsOptions
        {
            RewardedVideo = AdOutcome.NoFill,
            Banner = AdOutcome.PlaybackFailure,
            Interstitial = AdOutcome.LoadFailure,
            LoadErrorCode = "E1",
            LoadErrorMessage = "down",
            UserInEu = true,
            Consent = AdConsent.Undetermined,
            VideoSeconds = 2.5f,
            Presentation = AdPresentation.Instant,
        }, settings.Ads);
    }

    [Fact]
    public void Without_the_member_every_ad_fills()
    {
        var settings = PlayerSettings.Load(Write("{}"));
        Assert.Equal(new StandInAdsOptions(), settings.Ads);
        // Pins the default itself. The comparison above would still hold if the default outcome
        // changed, because both sides would change together.
        Assert.Equal(AdOutcome.Fill, settings.Ads.RewardedVideo);
    }

    /// <summary>
    /// The rows cover an unknown enum name, a negative duration, a misspelt member and an explicit
    /// null. The null differs from leaving the member out: absence gives the defaults, while null
    /// is refused.
    /// </summary>
    [Theory]
    [InlineData("""{ "Ads": { "RewardedVideo": "Sometimes" } }""", "RewardedVideo")]
    [InlineData("""{ "Ads": { "VideoSeconds": -3 } }""", "Ads.VideoSeconds")]
    [InlineData("""{ "Ads": { "Fil": "Fill" } }""", "Fil")]
    [InlineData("""{ "Ads": null }""", "\"Ads\" must be an object")]
    public void A_bad_value_is_an_error_naming_the_file_and_the_member(string json, string member)
    {
        var path = Write(json);
        var e = Assert.Throws<InvalidDataException>(() => PlayerSettings.Load(path));
        // The full path must appear, not just the file name, so the reader can tell which settings
        // file was loaded.
        Assert.Contains(path, e.Message);
        Assert.Contains(member, e.Message);
    }
}
