using Engine;

/// <summary>
/// The file layer: the per-platform roots of the read-only streaming assets and of the writable
/// persistent folder, and the path joins every caller builds on.
/// </summary>
public static partial class FileBaseUtils
{
    public const string GameResPath = "/Game/Res";

    /// <summary>Below the persistent root: the unpacked logic packages, one folder per logic version.</summary>
    public const string GameLogicPath = "/Game/0dd0d658a96f6bd4";

    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public string gameLogicName = "l";
        public Dictionary<string, Estring> MiscDict = new();
        public string StreamingAssetsPath;
        public string mPersistentDataPath;

        // Fixed at first use: a later change of the platform does not move the roots.
        public AppState() => (StreamingAssetsPath, mPersistentDataPath) = Roots();
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    public static string gameLogicName
    {
        get => PerApp.gameLogicName;
        set => PerApp.gameLogicName = value;
    }

    public static Dictionary<string, Estring> MiscDict
    {
        get => PerApp.MiscDict;
        set => PerApp.MiscDict = value;
    }

    /// <summary>The engine's streaming-assets root + "/" + platform name; on Android a URL into the package, containing "!/assets/".</summary>
    public static string StreamingAssetsPath
    {
        get => PerApp.StreamingAssetsPath;
        set => PerApp.StreamingAssetsPath = value;
    }

    /// <summary>The engine's persistent-data root + "/" + platform name.</summary>
    public static string mPersistentDataPath
    {
        get => PerApp.mPersistentDataPath;
        set => PerApp.mPersistentDataPath = value;
    }

    /// <summary>Computes both roots again from the engine's roots and the current platform (first use; tests).</summary>
    internal static void FixRoots() => (StreamingAssetsPath, mPersistentDataPath) = Roots();

    static (string Streaming, string Persistent) Roots()
    {
        string platform = PlatformUtils.PlatformTy.ToString();
        return (AppInfo.StreamingAssetsPath + "/" + platform, AppInfo.PersistentDataPath + "/" + platform);
    }

    public static string StreamingAssetsPathReadPath(string url, string filename) => Join(StreamingAssetsPath + url, filename);

    /// <remarks>"/" goes after the root even when <paramref name="url"/> begins with one; the doubled separator is harmless.</remarks>
    public static string PersistentReadPath(string url, string filename) => Join(mPersistentDataPath + "/" + url, filename);

    /// <summary><paramref name="detailPath"/> cut before its last "/".</summary>
    /// <exception cref="ArgumentException">The path has no "/".</exception>
    public static string GetDirectoryPath(string detailPath)
    {
        ArgumentNullException.ThrowIfNull(detailPath);
        int cut = detailPath.LastIndexOf('/');
        if (cut < 0)
            throw new ArgumentException($"The path '{detailPath}' has no \"/\", so it names no folder.", nameof(detailPath));
        return detailPath[..cut];
    }

    /// <summary>An editor-style project path from the first "/Assets/" on, as "Assets/..."; empty when there is none.</summary>
    public static string AbsolutePathToAssetPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        const string marker = "/Assets/";
        int at = path.IndexOf(marker, StringComparison.Ordinal);
        // Only the leading "/" goes: a nested folder that is also named Assets keeps its separators.
        return at < 0 ? "" : path[(at + 1)..];
    }

    /// <summary>The path join: b when b is absolute, a when b is empty, else a and b with one "/" between.</summary>
    public static string Join(string a, string b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (b.StartsWith('/'))
            return b;
        if (b.Length == 0)
            return a;
        if (a.Length == 0 || a.EndsWith('/'))
            return a + b;
        return a + "/" + b;
    }
}
