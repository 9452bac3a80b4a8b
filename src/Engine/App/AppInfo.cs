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

    // The facts are the host's: they outlive engine resets.
    static EngineSetup S => EngineInstance.Current.Setup;

    /// <summary>Applies the app's settings (call before the first use of the folders).</summary>
    public static void Configure(AppConfig settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var setup = S;
        lock (setup.Gate)
        {
            setup.Config = settings;
            setup.CreatedDir = null;
        }

        ReachabilityOverride = settings.Reachability;
    }

    /// <summary>Uses <paramref name="dir"/> as the persistent folder, over the variable and the settings; null forgets it.</summary>
    public static void UsePersistentDir(string? dir)
    {
        if (dir is not null && string.IsNullOrWhiteSpace(dir))
            throw new ArgumentException("The persistent folder needs a name.", nameof(dir));
        var setup = S;
        lock (setup.Gate)
        {
            setup.ChosenDir = dir;
            setup.CreatedDir = null;
        }
    }

    /// <summary>
    /// Named values the app was started with for the game logic (the player's "--gallery NAME" is "gallery").
    /// The engine does not read them.
    /// </summary>
    public static IReadOnlyDictionary<string, string> LaunchOptions => S.LaunchOptions;

    /// <summary>The launch value named <paramref name="name"/>, or null when the app was not started with it.</summary>
    public static string? LaunchOption(string name) => S.LaunchOptions.GetValueOrDefault(name);

    public static void SetLaunchOptions(IReadOnlyDictionary<string, string> options)
    {
        ArgumentNullException.ThrowIfNull(options);
        S.LaunchOptions = new Dictionary<string, string>(options, StringComparer.Ordinal);
    }

    /// <summary>Back to the defaults (for tests).</summary>
    public static void Reset()
    {
        var setup = S;
        lock (setup.Gate)
        {
            setup.Config = new AppConfig();
            setup.ChosenDir = null;
            setup.CreatedDir = null;
        }

        S.LaunchOptions = new Dictionary<string, string>();
        ReachabilityOverride = null;
    }

    /// <summary>The per-user writable folder of this app; created when first asked for.</summary>
    public static string PersistentDataPath
    {
        get
        {
            string dir;
            var setup = S;
            lock (setup.Gate)
            {
                dir = setup.ChosenDir
                    ?? NonEmpty(Environment.GetEnvironmentVariable(PersistentDirVariable))
                    ?? setup.Config.PersistentDataPath
                    ?? DefaultPersistentDir();
                dir = Path.GetFullPath(dir).TrimEnd(Path.DirectorySeparatorChar);
                if (setup.CreatedDir == dir)
                    return dir;
                setup.CreatedDir = dir;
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
    public static string StreamingAssetsPath => S.Config.StreamingAssetsPath ?? Path.Combine(AppContext.BaseDirectory, "StreamingAssets");

    /// <summary>The resources folder beside the app ("Resources").</summary>
    public static string ResourcesPath => S.Config.ResourcesPath ?? Path.Combine(AppContext.BaseDirectory, "Resources");

    public static string ProductName => S.Config.ProductName ?? Assembly.GetEntryAssembly()?.GetName().Name ?? "Game";

    public static string Identifier => S.Config.Identifier ?? "local." + ProductName.ToLowerInvariant().Replace(' ', '-');

    /// <summary>An identifier of this build (by default the entry assembly's module version).</summary>
    public static string BuildId =>
        S.Config.BuildId ?? (Assembly.GetEntryAssembly() ?? typeof(AppInfo).Assembly).ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>The store or installer that installed the app; empty when unknown.</summary>
    public static string InstallerName => S.Config.InstallerName ?? "";

    public static bool IsEditor => false;

    /// <summary>When set, <see cref="Reachability"/> reports this instead of measuring.</summary>
    public static NetworkReach? ReachabilityOverride
    {
        get => S.ReachabilityOverride;
        set => S.ReachabilityOverride = value;
    }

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
