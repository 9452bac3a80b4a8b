using Engine;

namespace PlatformStandIns;

/// <summary>What the engine's Java bridge reaches on Android: the native plug-in and the player's current activity.</summary>
public static class AndroidBridge
{
    static IAndroidPlugin? plugin;

    /// <summary>The native plug-in; on the desktop, packaged assets are served from the streaming-assets folder.</summary>
    public static IAndroidPlugin Plugin
    {
        get => plugin ??= new DesktopAndroidPlugin(AppInfo.StreamingAssetsPath, AppInfo.Identifier);
        set => plugin = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The static "currentActivity" of the engine's Java player class.</summary>
    public static object CurrentActivity { get; set; } = new DesktopActivity();

    /// <summary>Back to the desktop plug-in made on next use (for tests).</summary>
    public static void Reset() => plugin = null;
}
