namespace PlatformStandIns.Ads;

/// <summary>An ad event that reports a failure, with the SDK's error code and message.</summary>
public sealed class AdErrorEventArgs : AdEventArgs
{
    public AdErrorEventArgs(string placementId, AdCallbackInfo callbackInfo, string errorCode, string errorMessage)
        : base(placementId, callbackInfo)
    {
        ErrorCode = errorCode ?? "";
        ErrorMessage = errorMessage ?? "";
    }

    public string ErrorCode { get; }

    public string ErrorMessage { get; }
}
