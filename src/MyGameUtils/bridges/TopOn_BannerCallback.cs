/*
 * Forwards banner ad events to TopOn_AdsReceiver. A handler receives the event's sender and
 * arguments, writes its log line and then calls Send, which builds the message from Format and the
 * event name and hands it over together with the arguments and the sender. The class keeps no
 * state, so the handlers need no particular order among themselves.
 */
using Engine;
using PlatformStandIns.Ads;

/// <summary>The banner handlers: a developer line each, then a two-field message (never the placement).</summary>
public class TopOn_BannerCallback
{
    /// <summary>
    /// First argument of Message for the events here. TopOn_InterstitalCallback uses another word
    /// in its place, which is what tells the onAdClick of one format from that of the other.
    /// </summary>
    const string Format = "BannerAd";

    /// <summary>
    /// The event name comes in as a literal, so renaming a handler leaves its message unchanged.
    /// Failure handlers use this too: their AdErrorEventArgs is passed on as an AdEventArgs.
    /// </summary>
    static void Send(string eventName, object? sender, AdEventArgs erg) =>
        TopOn_AdsReceiver.OnADCallBack_Pangle(TopOn_AdsReceiver.Message(Format, eventName), erg, sender);

    public void onAdAutoRefresh(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer callback onAdAutoRefresh :" + erg.PlacementId);
        Send("onAdAutoRefresh", sender, erg);
    }

    public void onAdAutoRefreshFail(object? sender, AdErrorEventArgs erg)
    {
        EngineConsole.Log("Developer callback onAdAutoRefreshFail : " + erg.PlacementId);
        Send("onAdAutoRefreshFail", sender, erg);
    }

    public void onAdClick(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer callback onAdClick :" + erg.PlacementId);
        Send("onAdClick", sender, erg);
    }

    public void onAdImpress(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer callback onAdImpress :" + erg.PlacementId);
        Send("onAdImpress", sender, erg);
    }

    public void onAdLoad(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer callback onAdLoad :" + erg.PlacementId);
        Send("onAdLoad", sender, erg);
    }

    public void onAdLoadFail(object? sender, AdErrorEventArgs erg)
    {
        EngineConsole.Log("Developer callback onAdLoadFail : : " + erg.PlacementId);
        Send("onAdLoadFail", sender, erg);
    }

    public void onAdCloseButtonTapped(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer callback onAdCloseButtonTapped :" + erg.PlacementId);
        Send("onAdCloseButtonTapped", sender, erg);
    }

    public void startLoadingADSource(object? sender, AdEventArgs erg)
    {
        // The ADSource handlers log a fixed text and do not read erg themselves; it is only passed
        // on.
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
