using Engine;
using PlatformStandIns.Ads;

/// <summary>
/// Hears where the SDK places the user; for a user in the EU whose consent is still undetermined it
/// asks the SDK (<see cref="AdsSdk.Current"/>) to show its consent dialog. Sends no message.
/// </summary>
public class GetLocationListener : IAdsLocationListener
{
    public void didGetUserLocation(int location)
    {
        EngineConsole.Log("Developer callback didGetUserLocation(): " + location);
        var sdk = AdsSdk.Current;
        if (location == sdk.UserLocationInEu && sdk.GetGdprLevel() == sdk.GdprLevelUnknown)
            sdk.ShowGdprAuthorization();
    }
}
