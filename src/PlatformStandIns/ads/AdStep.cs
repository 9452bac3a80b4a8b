namespace PlatformStandIns.Ads;

/// <summary>The steps of an ad's life that the stand-in plays; each format maps them to its own events.</summary>
internal enum AdStep
{
    BiddingStart,
    BiddingFinish,
    BiddingFail,
    SourceLoadingStart,
    SourceLoadingFinish,
    SourceLoadingFail,
    Load,
    LoadFail,
    Show,
    VideoStart,
    Reward,
    VideoEnd,
    VideoFail,
    Click,
    Close,
    Impress,
    AutoRefresh,
    AutoRefreshFail,
}
