namespace PlatformStandIns;

/// <summary>
/// The native Android plug-in on the desktop: the package's assets folder is a plain folder, and a restart
/// request is recorded and announced (a desktop process cannot relaunch itself the way the app does).
/// </summary>
public sealed class DesktopAndroidPlugin : IAndroidPlugin
{
    readonly string assetsRoot;
    readonly string packageName;

    public DesktopAndroidPlugin(string assetsFolder, string packageName)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetsFolder);
        ArgumentNullException.ThrowIfNull(packageName);
        assetsRoot = Path.GetFullPath(assetsFolder).TrimEnd(Path.DirectorySeparatorChar);
        this.packageName = packageName;
    }

    /// <summary>The folder that plays the package's assets folder.</summary>
    public string AssetsFolder => assetsRoot;

    public int InitCalls { get; private set; }

    public object? LastActivity { get; private set; }

    /// <summary>Every asset path asked for, in order.</summary>
    public List<string> RequestedPaths { get; } = new();

    public int RestartRequests { get; private set; }

    /// <summary>Raised when the app asks to be restarted.</summary>
    public event Action? RestartRequested;

    public void Init(object? activity)
    {
        InitCalls++;
        LastActivity = activity;
    }

    /// <remarks>
    /// Paths are relative to the assets folder, as in the package. Because the desktop engine's streaming
    /// root is that folder itself, an absolute path inside it is served too. Nothing outside it is.
    /// </remarks>
    public byte[]? GetBytes(string assetPath)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        RequestedPaths.Add(assetPath);
        string full;
        try
        {
            full = Path.GetFullPath(Path.IsPathRooted(assetPath) ? assetPath : Path.Combine(assetsRoot, assetPath));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
        if (!full.StartsWith(assetsRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
            return null;
        try
        {
            return File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public string GetPackageName() => packageName;

    public object GetRestartInstance(string argument)
    {
        ArgumentNullException.ThrowIfNull(argument);
        return new Restarter(this);
    }

    public void RestartApplication(object restart)
    {
        if (restart is not Restarter r || r.Owner != this)
            throw new ArgumentException("Not a restart object of this plug-in.", nameof(restart));
        RestartRequests++;
        RestartRequested?.Invoke();
    }

    sealed class Restarter(DesktopAndroidPlugin owner)
    {
        public DesktopAndroidPlugin Owner { get; } = owner;
    }
}
