namespace PlatformStandIns.Ads;

/// <summary>Told once how the SDK's initialisation went (names as the SDK's listener has them).</summary>
public interface IAdsInitListener
{
    void initSuccess();

    void initFail(string message);
}
