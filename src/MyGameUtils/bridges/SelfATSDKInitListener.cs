using PlatformStandIns.Ads;

/// <summary>The SDK's initialisation listener: reports "Init|initSuccess|" or "Init|initFail|" and the SDK's message.</summary>
public class SelfATSDKInitListener : IAdsInitListener
{
    public void initSuccess() =>
        TopOn_AdsReceiver.OnADCallBack_Pangle(TopOn_AdsReceiver.Message("Init", "initSuccess", ""), null, null);

    public void initFail(string message) =>
        TopOn_AdsReceiver.OnADCallBack_Pangle(TopOn_AdsReceiver.Message("Init", "initFail", message), null, null);
}
