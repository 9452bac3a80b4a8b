using System.Reflection;
using Engine;
using Player.CommandLine;

namespace Player;

/// <summary>Sets the app up from its settings and command line, and loads the first scene.</summary>
public static class PlayerApp
{
    public static void Configure(PlayerSettings settings, PlayerOptions options)
    {
        AppInfo.Configure(new AppConfig
        {
            ProductName = settings.ProductName,
            Identifier = settings.Identifier,
            BuildId = settings.BuildId,
            InstallerName = settings.InstallerName,
        });
        AppInfo.UsePersistentDir(options.PersistentDir);
        AppInfo.SetLaunchOptions(options.LaunchOptions);
        Engine.Desktop.UiPass.Install();
        Input.ConfigureAxes(settings.Axes());
        PlatformUtils.PlatformTy = settings.Platform;
        PlatformUtils.EnviormentTy = settings.Environment;
        PlatformStandIns.Ads.AdsSdk.DefaultOptions = settings.Ads;
        LoadDllHelper.OfflineStart = settings.OfflineStart;

        // The build's script assemblies: scene files name their types, and the entry call looks
        // the logic assembly up among the loaded ones.
        _ = typeof(TDebug).Assembly;
        _ = typeof(MainLauncher).Assembly;
        Assembly.Load("HotUpdate");
    }

    /// <summary>Runs once the engine is booted: frame rate, the SDK stand-ins, then the first scene (read by <see cref="FirstScene.Load"/>), whose start-up boots the game.</summary>
    public static void Start(PlayerSettings settings, Template firstScene, bool headless = false)
    {
        Clock.TargetFrameRate = settings.TargetFrameRate;
        // A window asks who signs in with a panel; without one the settings say what happens.
        PlatformStandIns.Login.LoginSdk.Current = new PlatformStandIns.Login.StandInLoginSdk(headless
            ? new PlatformStandIns.Login.ScriptedLoginPrompt(settings.Login.ToOutcome())
            : new PlatformStandIns.Login.SignInPanelPrompt());
        World.LoadScene(firstScene);
    }

    /// <summary>Instead of the first scene: the loading window with <paramref name="text"/> in its message box; OK quits.</summary>
    public static void ShowFailure(PlayerSettings settings, string text)
    {
        Clock.TargetFrameRate = settings.TargetFrameRate;
        var window = Window_PureLoadBar.GetOrCreate();
        window?.Fresh(0, text);
        window?.ShowMessage_OnlyOk(text, EngineRuntime.RequestQuit);
    }
}
