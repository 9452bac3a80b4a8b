namespace PlatformStandIns;

/// <summary>Stands for the player's Android activity on the desktop.</summary>
public sealed class DesktopActivity
{
    public override string ToString() => "desktop activity";
}
