using PlatformStandIns;

/// <summary>The bridge to the app's native Android classes: packaged assets, the package name and restarting.</summary>
public class JavaHelper
{
    public const string AssetsClassName = "com.brindlefox.nativeplugins.AssetsBundleHelpr";
    public const string RestartClassName = "com.brindlefox.nativeplugins.Restart";

    /// <summary>Every path below the Android streaming root holds this; what follows it is relative to the package's assets folder.</summary>
    public const string PackageAssetsMarker = "!/assets/";

    /// <summary>The app's one helper (per app, like the plug-in it initialises once).</summary>
    public static JavaHelper Instance => Engine.EngineSetup.Current.Part<JavaHelper>();

    public bool isInit;

    /// <summary>Hands the player's current activity to the native assets class.</summary>
    public void Init() => AndroidBridge.Plugin.Init(AndroidBridge.CurrentActivity);

    /// <summary>Initialises the native side once, on Android only.</summary>
    public void CheckInit()
    {
        if (isInit || PlatformUtils.EnviormentTy != EnviormentType.Android)
            return;
        isInit = true;
        Init();
    }

    /// <summary>A packaged asset through the native assets class; null when the package has none.</summary>
    public byte[]? GetStreamAssets(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        int at = path.IndexOf(PackageAssetsMarker, StringComparison.Ordinal);
        if (at >= 0)
            path = path[at..].Replace(PackageAssetsMarker, "", StringComparison.Ordinal);
        CheckInit();
        return AndroidBridge.Plugin.GetBytes(path);
    }

    public string GetPackageName()
    {
        if (PlatformUtils.EnviormentTy != EnviormentType.Android)
            return "";
        CheckInit();
        return AndroidBridge.Plugin.GetPackageName();
    }

    public void AndroidRestart()
    {
        if (PlatformUtils.EnviormentTy != EnviormentType.Android)
        {
            TDebug.LogError("非安卓，不能调用安卓重启");
            return;
        }
        try
        {
            IAndroidPlugin plugin = AndroidBridge.Plugin;
            plugin.RestartApplication(plugin.GetRestartInstance(""));
        }
        catch (Exception e)
        {
            TDebug.LogErrorFormat("AndroidRestart错误：{0}", e.Message);
        }
    }
}
