using Engine;

/// <summary>Platform facts every part consults. The player sets both from its settings before the first scene.</summary>
public static class PlatformUtils
{
    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public PlatformType PlatformTy = PlatformType.Android;
        public EnviormentType EnviormentTy = EnviormentType.Android;
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    public static PlatformType PlatformTy
    {
        get => PerApp.PlatformTy;
        set => PerApp.PlatformTy = value;
    }

    public static EnviormentType EnviormentTy
    {
        get => PerApp.EnviormentTy;
        set => PerApp.EnviormentTy = value;
    }

    public static string GetBuildGUID() => AppInfo.BuildId;

    public static string GetInstallerName() => AppInfo.InstallerName;

    public static string GetIdentifier() => AppInfo.Identifier;

    public static string GetProductName() => AppInfo.ProductName;

    public static bool IsEditor() => false;

    public static string GetAppInfoChannel(int channelGroup) => "Self";

    public static string GetAppInfoChannel(string? channelGroup) => "Self";
}
