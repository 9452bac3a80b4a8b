namespace PlatformStandIns;

/// <summary>
/// The five calls of the app's own native Android plug-in: the assets class
/// ("com.brindlefox.nativeplugins.AssetsBundleHelpr") and the restart class ("com.brindlefox.nativeplugins.Restart").
/// </summary>
public interface IAndroidPlugin
{
    /// <summary>Static "init" of the assets class: one-time set-up with the current activity.</summary>
    void Init(object? activity);

    /// <summary>Static "getBytes" of the assets class: a packaged asset by its path below the package's assets folder, or null.</summary>
    byte[]? GetBytes(string assetPath);

    /// <summary>Static "getPackageName" of the assets class.</summary>
    string GetPackageName();

    /// <summary>Static "getInstance" of the restart class.</summary>
    object GetRestartInstance(string argument);

    /// <summary>Instance "restartApplication" on the object <see cref="GetRestartInstance"/> returned.</summary>
    void RestartApplication(object restart);
}
