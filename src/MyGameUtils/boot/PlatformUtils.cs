using Engine;

/// <summary>Platform facts every part consults. The player sets both from its settings before the first scene.</summary>
public static class PlatformUtils
{
    public static PlatformType PlatformTy { get; set; } = PlatformType.Android;

    public static EnviormentType EnviormentTy { get; set; } = EnviormentType.Android;

    public static string GetBuildGUID() => AppInfo.BuildId;

    public static string GetInstallerName() => AppInfo.InstallerName;

    public static string GetIdentifier() => AppInfo.Identifier;

    public static string GetProductName() => AppInfo.ProductName;

    public static bool IsEditor() => false;

    public static string GetAppInfoChannel(int channelGroup) => "Self";

    public static string GetAppInfoChannel(string? channelGroup) => "Self";
}
