/*
 * Turns the ad SDK's rewarded-video and ad-source events into messages for the game logic. Each
 * handler first writes a console line, then passes its event name through one of two helpers,
 * which build the message and hand it on together with the event arguments and sender. Load,
 * start, end and play-failure events carry the placement id as a third field; the others have two
 * fields. The event names are part of the message text, so renaming one changes what the game
 * logic receives.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine;
using PlatformStandIns.Ads;

/// <summary>The rewarded-video handlers: a developer line each, then the message to <see cref="TopOn_AdsReceiver"/>.</summary>
public class TopOn_ATCallbackListener
{
    const string Format = "RewardedVideo";

    static readonly JsonSerializerOptions Relaxed = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// Builds two fields, for example "RewardedVideo|onAdClick". A listener that gets only the
    /// string cannot tell the placement and needs a callback that also receives erg.
    /// </summary>
    static void Send(string eventName, object? sender, AdEventArgs erg) =>
        TopOn_AdsReceiver.OnADCallBack_Pangle(TopOn_AdsReceiver.Message(Format, eventName), erg, sender);

    /// <summary>
    /// Builds three fields: placement "p1" gives "RewardedVideo|onAdLoad|p1". Moving an event
    /// between the two helpers changes the field count for code that splits the message.
    /// </summary>
    static void SendWithPlacement(string eventName, object? sender, AdEventArgs erg) =>
        TopOn_AdsReceiver.OnADCallBack_Pangle(TopOn_AdsReceiver.Message(Format, eventName, erg.PlacementId), erg, sender);

    public void onAdLoad(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer callback onAdLoad :" + erg.PlacementId);
        SendWithPlacement("onAdLoad", sender, erg);
    }

    /// <summary>
    /// The error code and text go to the console only; the message has just the placement, so the
    /// game logic must read the error from erg.
    /// </summary>
    public void onAdLoadFail(object? sender, AdErrorEventArgs erg)
    {
        EngineConsole.Log("Developer callback onAdLoadFail :" + erg.PlacementId + "--erg.code:" + erg.ErrorCode + "--msg:" + erg.ErrorMessage);
        SendWithPlacement("onAdLoadFail", sender, erg);
    }

    public void onAdVideoStartEvent(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer onAdVideoStartEvent------->" + erg.CallbackInfo.ToJson());
        SendWithPlacement("onAdVideoStartEvent", sender, erg);
    }

    public void onAdVideoEndEvent(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer onAdVideoEndEvent------->" + erg.CallbackInfo.ToJson());
        SendWithPlacement("onAdVideoEndEvent", sender, erg);
    }

    public void onAdVideoPlayFail(object? sender, AdErrorEventArgs erg)
    {
        // Serialized as a JSON string, so the text appears in quotes and a null message is logged
        // as null.
        EngineConsole.Log(JsonSerializer.Serialize(erg.ErrorMessage, Relaxed));
        SendWithPlacement("onAdVideoPlayFail", sender, erg);
    }

    public void onAdClick(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer callback onAdClick :" + erg.PlacementId);
        Send("onAdClick", sender, erg);
    }

    /// <summary>
    /// The game logic learns of an earned reward from this event, which is separate from the
    /// video's end and close events.
    /// </summary>
    public void onReward(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer onReward------->" + erg.CallbackInfo.ToJson());
        Send("onReward", sender, erg);
    }

    public void onAdVideoClosedEvent(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer onAdVideoClosedEvent------->" + erg.CallbackInfo.ToJson());
        Send("onAdVideoClosedEvent", sender, erg);
    }

    /// <summary>
    /// From here on the handlers report single ad sources, so they log AdSourceToJson rather than
    /// the whole callback info.
    /// </summary>
    public void startLoadingADSource(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer startLoadingADSource------->" + erg.CallbackInfo.AdSourceToJson());
        Send("startLoadingADSource", sender, erg);
    }

    public void finishLoadingADSource(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer finishLoadingADSource------->" + erg.CallbackInfo.AdSourceToJson());
        Send("finishLoadingADSource", sender, erg);
    }

    public void failToLoadADSource(object? sender, AdErrorEventArgs erg)
    {
        EngineConsole.Log("Developer failToLoadADSource------erg.errorCode:" + erg.ErrorCode + "---erg.errorMessage:" + erg.ErrorMessage + "->" + erg.CallbackInfo.AdSourceToJson());
        Send("failToLoadADSource", sender, erg);
    }

    public void startBiddingADSource(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer startBiddingADSource------->" + erg.CallbackInfo.AdSourceToJson());
        Send("startBiddingADSource", sender, erg);
    }

    public void finishBiddingADSource(object? sender, AdEventArgs erg)
    {
        EngineConsole.Log("Developer finishBiddingADSource------->" + erg.CallbackInfo.AdSourceToJson());
        Send("finishBiddingADSource", sender, erg);
    }

    /// <summary>
    /// As with a failed source load, the failure details reach the game logic only through erg.
    /// </summary>
    public void failBiddingADSource(object? sender, AdErrorEventArgs erg)
    {
        EngineConsole.Log("Developer failBiddingADSource------erg.errorCode:" + erg.ErrorCode + "---erg.errorMessage:" + erg.ErrorMessage + "->" + erg.CallbackInfo.AdSourceToJson());
        Send("failBiddingADSource", sender, erg);
    }
}
