namespace PlatformStandIns.Ads;

/// <summary>Told where the SDK places the user: one of <see cref="IAdsSdk"/>'s location constants.</summary>
public interface IAdsLocationListener
{
    void didGetUserLocation(int location);
}
