namespace PlatformStandIns.Ads;

/// <summary>What an ad event carries: the placement it is about and the SDK's callback information.</summary>
public class AdEventArgs : EventArgs
{
    public AdEventArgs(string placementId, AdCallbackInfo callbackInfo)
    {
        PlacementId = placementId ?? throw new ArgumentNullException(nameof(placementId));
        CallbackInfo = callbackInfo ?? throw new ArgumentNullException(nameof(callbackInfo));
    }

    public string PlacementId { get; }

    public AdCallbackInfo CallbackInfo { get; }
}
