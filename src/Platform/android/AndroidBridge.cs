using Engine;

namespace PlatformStandIns;

/// <summary>What the engine's Java bridge reaches on Android: the native plug-in and the player's current activity.</summary>
/// <remarks>Kept per app (<see cref="EngineSetup.Part{T}"/>), so that tests in one process each have their own.</remarks>
public static class AndroidBridge
{
    sealed class State
    {
        public IAndroidPlugin? Plugin;
        public object Activity = new DesktopActivity();
    }

    static State Current => EngineSetup.Current.Part<State>();

    /// <summary>The native plug-in; on the desktop, packaged assets are served from the streaming-assets folder.</summary>
    public static IAndroidPlugin Plugin
    {
        get
        {
            var state = Current;
            return state.Plugin ??= new DesktopAndroidPlugin(AppInfo.StreamingAssetsPath, AppInfo.Identifier);
        }
        set => Current.Plugin = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The static "currentActivity" of the engine's Java player class.</summary>
    public static object CurrentActivity
    {
        get => Current.Activity;
        set => Current.Activity = value;
    }

    /// <summary>Back to the desktop plug-in made on next use (for tests).</summary>
    public static void Reset() => Current.Plugin = null;
}
