using System.Text.Json;
using Engine;

namespace BuildRuntime.Settings;

/// <summary>
/// The build settings: every constant that the player must share with the content tool and the
/// servers (cipher tables and moduli, scrambler parameters, key constants, the logic password).
/// Both sides read them through this class from one JSON document, so they cannot disagree.
/// </summary>
/// <remarks>
/// The document comes from the file named by the environment variable "GAME_BUILD_SETTINGS";
/// without it, from the development file "config/build-settings.development.json" beside the program.
/// </remarks>
public sealed class BuildSettings
{
    public const string EnvironmentVariable = "GAME_BUILD_SETTINGS";
    public const string DevelopmentFileName = "build-settings.development.json";
    public const int KeyAlphabetLength = 60;
    public const int LogicPasswordLength = 16;
    public const int PlaceholderKeyLength = 3;
    public const int ReflectLogicKeyLength = 16;

    static readonly Lazy<BuildSettings> current = new(() => Load(Locate()));
    static volatile bool told;

    readonly byte[] netTable;
    readonly byte[] csharpToCSharpTable;

    BuildSettings(string filePath, SettingsNode root)
    {
        FilePath = filePath;

        SettingsNode tables = root.Object("substitutionTables");
        netTable = tables.Permutation("net");
        csharpToCSharpTable = tables.Permutation("csharpToCSharp");

        PasswordCipher = PasswordCipherSettings.Read(root.Object("passwordCipher"));
        EncryptDll = EncryptDllSettings.Read(root.Object("encryptDll"));
        ToEncString = ToEncStringSettings.Read(root.Object("toEncString"));

        KeyAlphabet = root.AlphanumericText("keyAlphabet", KeyAlphabetLength);
        for (int i = 1; i < KeyAlphabet.Length; i++)
        {
            int first = KeyAlphabet.IndexOf(KeyAlphabet[i]);
            if (first < i)
                throw root.Fail("keyAlphabet", $"must not repeat a character, but '{KeyAlphabet[i]}' appears at index {first} and at index {i}.");
        }

        ClientKey = ClientKeySettings.Read(root.Object("clientKey"));
        DllKey = DllKeySettings.Read(root.Object("dllKey"));
        PlaceholderKey = root.AlphanumericText("placeholderKey", PlaceholderKeyLength);
        LogicPassword = root.AlphanumericText("logicPassword", LogicPasswordLength);
        ReflectLogicKey = root.AlphanumericText("reflectLogicKey", ReflectLogicKeyLength);
        MetadataScramble = MetadataScrambleSettings.Read(root.Object("metadataScramble"));
        AssetNameScramble = AssetNameScrambleSettings.Read(root.Object("assetNameScramble"));
        Unpack = UnpackLimitSettings.Read(root.Object("unpack"));
    }

    /// <summary>The settings of this process, loaded on first use from <see cref="Locate()"/>.</summary>
    /// <exception cref="BuildSettingsException">The file is missing or invalid; every later use fails the same way.</exception>
    public static BuildSettings Current
    {
        get
        {
            BuildSettings settings = current.Value;
            if (!told)
                TellIfDevelopment(settings);
            return settings;
        }
    }

    /// <summary>
    /// Starts reading the file of <see cref="Current"/> on another thread, so that the first use finds it read
    /// (or its error ready, thrown there). Nothing is told until then.
    /// </summary>
    public static void ReadAhead() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        try
        {
            _ = current.Value;
        }
        catch (BuildSettingsException)
        {
            // Thrown again, with the same message, at the first use of Current.
        }
    });

    /// <summary>Full path of the file these settings came from.</summary>
    public string FilePath { get; }

    /// <summary>True for the development file that ships with the sources.</summary>
    public bool IsDevelopment => Path.GetFileName(FilePath) == DevelopmentFileName;

    /// <summary>Deciphering table of the network and app-info cipher; the utility library's table is the same.</summary>
    public ReadOnlySpan<byte> NetTable => netTable;

    /// <summary>Deciphering table of the app-info document.</summary>
    public ReadOnlySpan<byte> CSharpToCSharpTable => csharpToCSharpTable;

    public PasswordCipherSettings PasswordCipher { get; }

    public EncryptDllSettings EncryptDll { get; }

    public ToEncStringSettings ToEncString { get; }

    /// <summary>The 60 distinct letters and digits that the client key and the DLL key index.</summary>
    public string KeyAlphabet { get; }

    public ClientKeySettings ClientKey { get; }

    public DllKeySettings DllKey { get; }

    /// <summary>The text the two placeholder key operations return.</summary>
    public string PlaceholderKey { get; }

    /// <summary>The password of the logic assembly's password cipher. Never log or show it.</summary>
    public string LogicPassword { get; }

    /// <summary>
    /// The AES-128 key (16 letters and digits, used as UTF-8 bytes) of logic packed for the desktop loading
    /// mode: the content tool enciphers with it and the player's desktop bridge deciphers with it. Never log or show it.
    /// </summary>
    public string ReflectLogicKey { get; }

    public MetadataScrambleSettings MetadataScramble { get; }

    /// <summary>The asset-bundle name scrambler; the bundle naming tool must use the same values.</summary>
    public AssetNameScrambleSettings AssetNameScramble { get; }

    /// <summary>Bounds on unpacking a downloaded package.</summary>
    public UnpackLimitSettings Unpack { get; }

    /// <summary>The file this process reads: the one the environment names, else the development file.</summary>
    public static string Locate() =>
        Locate(Environment.GetEnvironmentVariable(EnvironmentVariable), AppContext.BaseDirectory);

    internal static string Locate(string? configured, string baseDirectory) =>
        string.IsNullOrWhiteSpace(configured)
            ? Path.Combine(baseDirectory, "config", DevelopmentFileName)
            : Path.GetFullPath(configured);

    /// <summary>Reads and checks a settings file.</summary>
    /// <exception cref="BuildSettingsException">The file cannot be read, is not JSON, or a member is missing or wrong.</exception>
    public static BuildSettings Load(string path)
    {
        string fullPath = Path.GetFullPath(path);
        string json;
        try
        {
            json = File.ReadAllText(fullPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string problem = e is FileNotFoundException or DirectoryNotFoundException
                ? $"not found. Set {EnvironmentVariable} to the path of this deployment's settings file."
                : $"cannot be read: {e.Message}";
            throw new BuildSettingsException(fullPath, null, problem, e);
        }
        return Parse(json, fullPath);
    }

    /// <summary>Checks a settings document; <paramref name="filePath"/> names it in error messages.</summary>
    /// <exception cref="BuildSettingsException">The text is not JSON, or a member is missing or wrong.</exception>
    public static BuildSettings Parse(string json, string filePath)
    {
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new BuildSettingsException(filePath, null, "the document must be a JSON object.");
            return new BuildSettings(filePath, new SettingsNode(filePath, "", document.RootElement));
        }
        catch (JsonException e)
        {
            throw new BuildSettingsException(filePath, null,
                $"not valid JSON (line {e.LineNumber + 1}, byte {e.BytePositionInLine + 1}).", e);
        }
    }

    static void TellIfDevelopment(BuildSettings settings)
    {
        lock (current)
        {
            if (told)
                return;
            told = true;
        }
        if (settings.IsDevelopment)
            EngineConsole.Warning("Using the development build settings: " + settings.FilePath);
    }
}
