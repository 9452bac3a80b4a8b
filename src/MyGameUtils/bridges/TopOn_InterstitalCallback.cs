/*
 * Forwards interstitial ad events to TopOn_AdsReceiver. A handler logs first and then calls Send,
 * which joins Format and the event name into the message and passes it on with the event arguments
 * and the sender. Nothing is stored between calls, so what the receiver learns about an event is
 * contained in that one call.
 */
using Engine;
using PlatformStandIns.Ads;

/// <summary>The interstitial handlers: a developer line each, then a two-field message (never the placement).</summary>
public class TopOn_InterstitalCallback
{
    /// <summary>
    /// The spelling is part of the message, so changing it changes what the receiver is given.
    /// </summary>
    const string Format = "Interstital";

    /// <summary>
    /// One place for the hand-over, so the handlers differ only in log text and event name. Error
    /// arguments also pass through here, typed as AdEventArgs.
    /// </summary>
    static void Send(string eventName, object? sender, AdEventArgs erg) =>
        TopOn_AdsReceiver.OnADCallBack_Pangle(TopOn_AdsReceiver.Message(Format, eventName), erg, sender);

    public void onAdClick(object? sender, AdEventArgs erg)
    {
        // The log text and the message use different names for the same event:
        // onInterstitialAdClick here, onAdClick in the message. Search for both when tracing an
        // event.
        EngineConsole.Log("Developer callback onInterstitialAdClick :" + erg.PlacementId);
        Send("onAdClick", sender, erg);
    }

    public void onAdClose(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer callback onInterstitialAdClose :" + erg.PlacementId);
        Send("onAdClose", sender, erg);
    }

    public void endVideoPlayback(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer callback onInterstitialAdEndPlayingVideo :" + erg.PlacementId);
        Send("endVideoPlayback", sender, erg);
    }

    public void onAdLoad(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer callback onInterstitialAdLoad :" + erg.PlacementId);
        Send("onAdLoad", sender, erg);
    }

    public void onAdLoadFail(object? sender, AdErrorEventArgs erg)
    {
        EngineConsole.Log("Developer callback onInterstitialAdLoadFail :" + erg.PlacementId);
        Send("onAdLoadFail", sender, erg);
    }

    public void onShow(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer callback onInterstitialAdShow :" + erg.PlacementId);
        Send("onShow", sender, erg);
    }

    public void startVideoPlayback(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer callback onInterstitialAdStartPlayingVideo :" + erg.PlacementId);
        Send("startVideoPlayback", sender, erg);
    }

    /// <summary>Reported with the bidding failure's message: the game has always told the two apart by the event argument only.</summary>
    public void failVideoPlayback(object? sender, AdErrorEventArgs erg)
    {
        // Within this class the log text is what identifies a failed show by name:
        // onInterstitialAdFailedToShow here, against failBiddingADSource------ for a bidding
        // failure.
        EngineConsole.Log("Developer callback onInterstitialAdFailedToShow :" + erg.PlacementId);
        Send("failBiddingADSource", sender, erg);
    }

    public void startLoadingADSource(object? sender, AdEventArgs erg)
    {
        // The ADSource handlers log no placement and leave erg unread; it is only handed on.
        EngineConsole.Log("Developer startLoadingADSource------");
        Send("startLoadingADSource", sender, erg);
    }

    public void finishLoadingADSource(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer finishLoadingADSource------");
        Send("finishLoadingADSource", sender, erg);
    }

    public void failToLoadADSource(object? sender, AdErrorEventArgs erg)
    {
        EngineConsole.Log("Developer failToLoadADSource------");
        Send("failToLoadADSource", sender, erg);
    }

    public void startBiddingADSource(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer startBiddingADSource------");
        Send("startBiddingADSource", sender, erg);
    }

    public void finishBiddingADSource(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer finishBiddingADSource------");
        Send("finishBiddingADSource", sender, erg);
    }

    public void failBiddingADSource(object? sender, AdErrorEventArgs erg)
    {
        EngineConsole.Log("Developer failBiddingADSource------");
        Send("failBiddingADSource", sender, erg);
    }
}
