using System.Reflection;
using Engine;
using Player.CommandLine;

namespace Player;

/// <summary>Sets the app up from its settings and command line, and loads the first scene.</summary>
public static class PlayerApp
{
    public static void Configure(PlayerSettings settings, PlayerOptions options, PlayerBindings? bindings = null)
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
        InstallBindings(bindings ?? PlayerBindings.StandIns);
        LoadDllHelper.OfflineStart = settings.OfflineStart;

        // The build's script assemblies: scene files name their types, and the entry call looks
        // the logic assembly up among the loaded ones.
        _ = typeof(TDebug).Assembly;
        _ = typeof(MainLauncher).Assembly;
        Assembly.Load("HotUpdate");
    }

    static PlayerBindings installed = PlayerBindings.StandIns;

    // A program's own bindings go in before anything can use an SDK; the empty slots get stand-ins in Start.
    static void InstallBindings(PlayerBindings bindings)
    {
        installed = bindings;
        if (bindings.Ads is { } ads)
            PlatformStandIns.Ads.AdsSdk.Current = ads;
        if (bindings.Login is { } login)
            PlatformStandIns.Login.LoginSdk.Current = login;
        if (bindings.AndroidPlugin is { } plugin)
            PlatformStandIns.AndroidBridge.Plugin = plugin;
        else
            PlatformStandIns.AndroidBridge.Reset();
    }

    /// <summary>Runs once the engine is booted: frame rate, stand-ins for the SDKs no binding was given for, then the first scene (read by <see cref="FirstScene.Load"/>), whose start-up boots the game.</summary>
    public static void Start(PlayerSettings settings, Template firstScene, bool headless = false)
    {
        Clock.TargetFrameRate = settings.TargetFrameRate;
        if (installed.Ads is null)
            PlatformStandIns.Ads.AdsSdk.Current = new PlatformStandIns.Ads.StandInAdsSdk(settings.Ads);
        // A window asks who signs in with a panel; without one the settings say what happens.
        if (installed.Login is null)
        {
            PlatformStandIns.Login.LoginSdk.Current = new PlatformStandIns.Login.StandInLoginSdk(headless
                ? new PlatformStandIns.Login.ScriptedLoginPrompt(settings.Login.ToOutcome())
                : new PlatformStandIns.Login.SignInPanelPrompt());
        }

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
