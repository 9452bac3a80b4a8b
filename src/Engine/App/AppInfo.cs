using System.Net.NetworkInformation;
using System.Reflection;

namespace Engine;

/// <summary>Facts about the running application and its folders.</summary>
/// <remarks>
/// The persistent folder is, in order of precedence: the folder the app was told to use
/// (<see cref="UsePersistentDir"/>, the player's "--persistent-dir DIR"), the environment variable
/// GAME_PERSISTENT_DIR, the configured value, a per-user folder named after the app.
/// The engine reads no command line of its own: the app parses it and hands the results over.
/// </remarks>
public static class AppInfo
{
    public const string PersistentDirVariable = "GAME_PERSISTENT_DIR";

    static readonly object gate = new();
    static AppConfig config = new();
    static string? chosenDir;
    static string? createdDir;
    static IReadOnlyDictionary<string, string> launchOptions = new Dictionary<string, string>();

    /// <summary>Applies the app's settings (call before the first use of the folders).</summary>
    public static void Configure(AppConfig settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        lock (gate)
        {
            config = settings;
            createdDir = null;
        }

        ReachabilityOverride = settings.Reachability;
    }

    /// <summary>Uses <paramref name="dir"/> as the persistent folder, over the variable and the settings; null forgets it.</summary>
    public static void UsePersistentDir(string? dir)
    {
        if (dir is not null && string.IsNullOrWhiteSpace(dir))
            throw new ArgumentException("The persistent folder needs a name.", nameof(dir));
        lock (gate)
        {
            chosenDir = dir;
            createdDir = null;
        }
    }

    /// <summary>
    /// Named values the app was started with for the game logic (the player's "--gallery NAME" is "gallery").
    /// The engine does not read them.
    /// </summary>
    public static IReadOnlyDictionary<string, string> LaunchOptions => launchOptions;

    /// <summary>The launch value named <paramref name="name"/>, or null when the app was not started with it.</summary>
    public static string? LaunchOption(string name) => launchOptions.GetValueOrDefault(name);

    public static void SetLaunchOptions(IReadOnlyDictionary<string, string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        launchOptions = new Dictionary<string, string>(options, StringComparer.Ordinal);
    }

    /// <summary>Back to the defaults (for tests).</summary>
    public static void Reset()
    {
        lock (gate)
        {
            config = new AppConfig();
            chosenDir = null;
            createdDir = null;
        }

        launchOptions = new Dictionary<string, string>();
        ReachabilityOverride = null;
    }

    /// <summary>The per-user writable folder of this app; created when first asked for.</summary>
    public static string PersistentDataPath
    {
        get
        {
            string dir;
            lock (gate)
            {
                dir = chosenDir
                    ?? NonEmpty(Environment.GetEnvironmentVariable(PersistentDirVariable))
                    ?? config.PersistentDataPath
                    ?? DefaultPersistentDir();
                dir = Path.GetFullPath(dir).TrimEnd(Path.DirectorySeparatorChar);
                if (createdDir == dir)
                    return dir;
                createdDir = dir;
            }

            try
            {
                Directory.CreateDirectory(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                EngineConsole.Error($"Cannot create the persistent data folder '{dir}': {e.Message}");
            }

            return dir;
        }
    }

    static string? NonEmpty(string? s) => string.IsNullOrWhiteSpace(s) ? null : s;

    static string DefaultPersistentDir()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(baseDir))
            baseDir = Path.GetTempPath();
        return Path.Combine(baseDir, SafeName(Identifier));
    }

    static string SafeName(string s)
    {
        var invalid = Path.GetInvalidFileNameChars();
        var chars = s.Select(ch => invalid.Contains(ch) ? '_' : ch).ToArray();
        var name = new string(chars).Trim('.', ' ');
        return name.Length == 0 ? "game" : name;
    }

    /// <summary>Read-only files shipped beside the app: the "StreamingAssets" folder.</summary>
    public static string StreamingAssetsPath => config.StreamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>The resources folder beside the app ("Resources").</summary>
    public static string ResourcesPath => config.ResourcesPath ?? Path.Combine(AppContext.BaseDirectory, "Resources");

    public static string ProductName => config.ProductName ?? Assembly.GetEntryAssembly()?.GetName().Name ?? "Game";

    public static string Identifier => config.Identifier ?? "local." + ProductName.ToLowerInvariant().Replace(' ', '-');

    /// <summary>An identifier of this build (by default the entry assembly's module version).</summary>
    public static string BuildId =>
        config.BuildId ?? (Assembly.GetEntryAssembly() ?? typeof(AppInfo).Assembly).ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>The store or installer that installed the app; empty when unknown.</summary>
    public static string InstallerName => config.InstallerName ?? "";

    public static bool IsEditor => false;

    /// <summary>When set, <see cref="Reachability"/> reports this instead of measuring.</summary>
    public static NetworkReach? ReachabilityOverride { get; set; }

    public static NetworkReach Reachability => ReachabilityOverride ?? MeasureReachability();

    static NetworkReach MeasureReachability()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return NetworkReach.LocalArea;
            }

            return NetworkReach.None;
        }
        catch (NetworkInformationException)
        {
            // Cannot tell: let the requests themselves fail rather than claim there is no network.
            return NetworkReach.LocalArea;
        }
    }
}
