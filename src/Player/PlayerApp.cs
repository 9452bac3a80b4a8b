using System.Reflection;
using Engine;

namespace Player;

/// <summary>Sets the app up from its settings and loads the first scene.</summary>
public static class PlayerApp
{
    public static void Configure(PlayerSettings settings, IReadOnlyList<string> args)
    {
        AppInfo.Configure(new AppConfig
        {
            ProductName = settings.ProductName,
            Identifier = settings.Identifier,
            BuildId = settings.BuildId,
            InstallerName = settings.InstallerName,
        });
        AppInfo.ReadCommandLine(args);
        PlatformUtils.PlatformTy = settings.Platform;
        PlatformUtils.EnviormentTy = settings.Environment;

        // The build's script assemblies: scene files name their types, and the entry call looks
        // the logic assembly up among the loaded ones.
        _ = typeof(TDebug).Assembly;
        _ = typeof(MainLauncher).Assembly;
        Assembly.Load("HotUpdate");
    }

    /// <summary>Runs once the engine is booted: frame rate, then the first scene, whose start-up boots the game.</summary>
    public static void Start(PlayerSettings settings)
    {
        Clock.TargetFrameRate = settings.TargetFrameRate;
        World.LoadScene(settings.FirstScene);
    }
}
