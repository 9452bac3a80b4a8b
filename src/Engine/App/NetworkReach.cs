namespace Engine;

/// <summary>How the device can reach the network.</summary>
public enum NetworkReach
{
    None,
    Carrier,
    LocalArea,
}
