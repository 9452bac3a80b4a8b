using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BuildRuntime.Crypto;
using BuildRuntime.Settings;
using Content.Packing;
using Content.Serving;
using Content.Signing;
using Engine;

namespace Player.Content;

/// <summary>
/// Where the boot gets its logic from. By default an embedded loopback server hands out the logic
/// built beside the player, packed once as the next logic version into the persistent folder;
/// "--content-server HOST:PORT" uses an external server instead. Either way the metadata files go into
/// the streaming assets, and the boot reads an "AppSetting" whose "AppHost" (and, where needed,
/// "ContentPublicKey") is set for this run in memory: the shipped file stays as built.
/// </summary>
public sealed class ContentSource : IAsyncDisposable
{
    public const string ContentFolderName = "content-server";

    StaticContentServer? server;

    // The embedded server's signing key, read on another thread from the start (the first use of the key library takes a while).
    static Task<System.Security.Cryptography.ECDsa?>? keyAhead;

    /// <summary>
    /// Starts reading the signing key the embedded server will sign with, when it exists already, on another
    /// thread; <see cref="Prepare"/> takes it. Reading only: a key that is missing or cannot be read is seen to
    /// by <see cref="Prepare"/> as before.
    /// </summary>
    public static void ReadSigningKeyAhead(string? externalServer)
    {
        if (externalServer is not null)
            return;
        keyAhead = Task.Run(() =>
        {
            try
            {
                string path = SigningKeyStore.DefaultPath();
                return File.Exists(path) ? SigningKeyStore.Load(path) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or System.Security.Cryptography.CryptographicException)
            {
                return null;
            }
        });
        // The content check below verifies a signature and deciphers with the byte tables: their first uses
        // (the key library's verifying, the vector code compiled at run time) are paid here, off its path.
        _ = Task.Run(static () =>
        {
            Span<byte> identity = stackalloc byte[256];
            for (int i = 0; i < identity.Length; i++)
                identity[i] = (byte)i;
            ByteSubstitution.Apply(stackalloc byte[64], identity);
            try
            {
                using var warm = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
                _ = warm.VerifyData(new byte[1], new byte[64], System.Security.Cryptography.HashAlgorithmName.SHA256);
            }
            catch (System.Security.Cryptography.CryptographicException)
            {
                // Only a warm-up: the check itself tells any real problem.
            }
        });
    }

    static System.Security.Cryptography.ECDsa LoadSigningKey(out bool created)
    {
        created = false;
        var ahead = Interlocked.Exchange(ref keyAhead, null);
        return ahead?.GetAwaiter().GetResult() ?? SigningKeyStore.LoadOrCreate(SigningKeyStore.DefaultPath(), out created);
    }

    /// <summary>"host:port" the boot will ask.</summary>
    public string AppHost { get; private set; } = "";

    public bool IsEmbedded => server is not null;

    /// <summary>Prepares the streaming assets and, unless an external server is named, starts the embedded one.</summary>
    public static ContentSource Prepare(PlayerSettings settings, string? externalServer)
    {
        string baseDir = AppContext.BaseDirectory;
        string platform = settings.Platform.ToString();
        MetadataWriter.Write(Path.Combine(AppInfo.StreamingAssetsPath, platform), MetadataWriter.DefaultSearchFolders(), line => EngineConsole.Log("content: " + line));
        StartupTimeline.Mark("metadata files up to date");
        string appSetting = Path.Combine(AppInfo.ResourcesPath, "Data", platform, "AppSetting.txt");
        JsonObject shipped = ReadAppSetting(appSetting);
        StartupTimeline.Mark("shipped app setting read");

        var source = new ContentSource();
        string? publicKey = null;
        if (externalServer is not null)
        {
            source.AppHost = externalServer;
            if (string.IsNullOrEmpty(Text(shipped, AppSettingFile.PublicKeyMember)))
                publicKey = DevelopmentPublicKey();
        }
        else
        {
            using var key = LoadSigningKey(out bool created);
            if (created)
                EngineConsole.Log("content: made a development signing key at " + SigningKeyStore.DefaultPath());
            StartupTimeline.Mark("signing key loaded");
            string root = Path.Combine(AppInfo.PersistentDataPath, ContentFolderName);
            string appVersion = Text(shipped, "Version") ?? throw new InvalidDataException($"{appSetting}: member \"Version\" is missing");
            string logicText = Text(shipped, "LogicVersion") ?? throw new InvalidDataException($"{appSetting}: member \"LogicVersion\" is missing");
            if (!float.TryParse(logicText, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float builtInVersion))
                throw new InvalidDataException($"{appSetting}: member \"LogicVersion\" is not a number");
            publicKey = ContentSignature.ExportPublicKey(key);
            PackIfStale(root, platform, appVersion, builtInVersion + 1, LoadingMode(settings), Path.Combine(baseDir, "HotUpdate.dll"), key, publicKey);
            StartupTimeline.Mark("content checked or packed");

            source.server = new StaticContentServer(root).Start();
            StartupTimeline.Mark("content server started");
            source.server.RequestLogged += line => EngineConsole.Log("content server: " + line);
            source.AppHost = source.server.HostAndPort;
            // The embedded server is on this machine: it is reachable whatever the network interfaces say.
            AppInfo.ReachabilityOverride = NetworkReach.LocalArea;
            EngineConsole.Log($"content: serving {root} at http://{source.AppHost}/");
        }

        shipped["AppHost"] = source.AppHost;
        if (publicKey is not null)
            shipped[AppSettingFile.PublicKeyMember] = publicKey;
        AssetStore.Override($"Data/{platform}/AppSetting", new TextAsset("AppSetting", Encoding.UTF8.GetBytes(shipped.ToJsonString())));
        // The boot's first request is its app info: warming the HTTP code on both ends now takes that cost off it.
        if (Text(shipped, "Version") is { } version && PathSegment.Problem(version, "Version") is null)
            WebRequest.Warm($"http://{source.AppHost}/{platform}/{version}/{ContentPacker.Channel}/{ContentPacker.AppInfoFile}");
        return source;
    }

    /// <summary>The logic version of the shipped settings, for telling a run of the built-in logic.</summary>
    public static string BuiltInVersion(PlayerSettings settings)
    {
        try
        {
            return Text(ReadAppSetting(Path.Combine(AppInfo.ResourcesPath, "Data", settings.Platform.ToString(), "AppSetting.txt")), "LogicVersion") ?? "?";
        }
        catch (InvalidDataException)
        {
            return "?";
        }
    }

    /// <summary>The loading mode the first scene will choose: the hot-update mode on mobile environments, else the scene's own.</summary>
    public static AssemblyType LoadingMode(PlayerSettings settings)
    {
        if (settings.Environment is EnviormentType.Android or EnviormentType.iOS)
            return AssemblyType.Ilr;
        string scene = Path.Combine(AppInfo.ResourcesPath, settings.FirstScene + ".scene.json");
        var objects = JsonReader.ParseObject(File.ReadAllText(scene, Encoding.UTF8)).GetValueOrDefault("objects") as List<object?> ?? [];
        foreach (var component in objects.OfType<Dictionary<string, object?>>().SelectMany(o => o.GetValueOrDefault("components") as List<object?> ?? []).OfType<Dictionary<string, object?>>())
        {
            if (JsonReader.ToText(component.GetValueOrDefault("type")) == nameof(MainLauncher)
                && (component.GetValueOrDefault("fields") as Dictionary<string, object?>)?.GetValueOrDefault(nameof(MainLauncher.AssemblyTy)) is string mode)
                return mode == nameof(AssemblyType.Reflect) ? AssemblyType.Reflect : AssemblyType.Ilr;
        }
        return AssemblyType.Ilr;
    }

    // A development build trusts the developer's own signing key when its settings name no key, so that
    // "ContentTool pack" + "serve" + "--content-server" work without a build step that writes the key.
    static string? DevelopmentPublicKey()
    {
        if (!BuildSettings.Current.IsDevelopment)
            return null;
        string path = SigningKeyStore.DefaultPath();
        if (!File.Exists(path))
        {
            EngineConsole.Warning($"content: AppSetting names no \"{AppSettingFile.PublicKeyMember}\" and there is no signing key at {path}; run 'ContentTool keygen' or 'ContentTool pack' first.");
            return null;
        }

        using var key = SigningKeyStore.Load(path);
        EngineConsole.Log($"content: AppSetting names no \"{AppSettingFile.PublicKeyMember}\"; this development build trusts the signing key at {path}");
        return ContentSignature.ExportPublicKey(key);
    }

    static JsonObject ReadAppSetting(string path)
    {
        try
        {
            return JsonNode.Parse(File.ReadAllText(path, Encoding.UTF8), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new InvalidDataException($"{path}: not a JSON object");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    static string? Text(JsonObject document, string member) =>
        document[member] is JsonValue v ? v.GetValueKind() switch
        {
            JsonValueKind.String => v.GetValue<string>(),
            JsonValueKind.Number => v.ToJsonString(),
            _ => null,
        } : null;

    // Packs again when the logic build is newer than the content, the content's app info is not signed with this
    // key or is for another loading mode, or its package is not the one that app info names. That is what the
    // boot will check; the packing's own checks stood when the package was made, and are not repeated each start.
    static void PackIfStale(string root, string platform, string appVersion, float logicVersion, AssemblyType mode, string logicBuild, System.Security.Cryptography.ECDsa key, string publicKey)
    {
        string folder = ContentPacker.ContentFolder(root, platform, appVersion);
        string appInfo = Path.Combine(folder, ContentPacker.AppInfoFile);
        // A release this persistent folder has accepted from another server (say, one the tool packed later) would
        // make the embedded one a replay the boot refuses: it is packed again, above that mark.
        long accepted = long.TryParse(StoredSettings.GetString(LoadDllHelper.SequenceKeyPrefix + appVersion), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out long mark) ? mark : 0;
        long? behind = null;
        string package = Path.Combine(folder, ContentPacker.PackageFile);
        string checkedFile = root + CheckedSuffix;
        string? tree = File.Exists(appInfo) ? TreeStamp(appVersion, mode, publicKey, appInfo, package) : null;
        bool fresh = tree is not null && File.GetLastWriteTimeUtc(appInfo) >= File.GetLastWriteTimeUtc(logicBuild)
            && (CheckedBefore(checkedFile, tree) is { } sequence
                ? IsAhead(sequence, accepted, out behind)
                : IsSound(appInfo, package, appVersion, mode, key, accepted, out behind, out sequence) && Remember(checkedFile, tree, sequence));
        // The boot deciphers the logic with the password cipher, whose tables are made at its first use: made here, on this thread.
        _ = EnTUtils.DecryptBytes(new byte[1], BuildSettings.Current.LogicPassword);
        if (fresh)
            return;
        if (behind is { } release)
            EngineConsole.Log($"content: the embedded release {release} is older than release {accepted} this persistent folder has accepted");
        EngineConsole.Log($"content: packing {logicBuild} as logic version {ContentSignature.VersionText(logicVersion)} for mode {mode}");
        ContentPacker.Pack(new PackRequest(root, platform, appVersion, logicVersion, File.ReadAllBytes(logicBuild), key)
        {
            AssemblyTy = mode,
            Sequence = behind is null ? null : Math.Max(accepted + 1, DateTimeOffset.UtcNow.ToUnixTimeSeconds()),
        }, line => EngineConsole.Log("content: " + line));
    }

    // The embedded tree found sound is remembered beside it (not in it, so it is not served) with what identifies
    // its files as they were then: the next start skips the signature check and the package's digest while nothing
    // of the tree, the key, the app version or the mode has changed. The boot checks what it downloads either way.
    const string CheckedSuffix = ".checked";

    internal static string? TreeStamp(string appVersion, AssemblyType mode, string publicKey, string appInfo, string package)
    {
        try
        {
            var info = new FileInfo(appInfo);
            var pack = new FileInfo(package);
            if (!info.Exists || !pack.Exists)
                return null;
            return string.Join('\n', "1", appVersion, mode.ToString(), publicKey,
                string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{info.Length} {info.LastWriteTimeUtc.Ticks}"),
                string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{pack.Length} {pack.LastWriteTimeUtc.Ticks}"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    // The release of a tree checked before with the same stamp, or null.
    internal static long? CheckedBefore(string checkedFile, string tree)
    {
        try
        {
            string text = File.ReadAllText(checkedFile, Encoding.UTF8);
            int end = text.LastIndexOf('\n');
            return end > 0 && string.Equals(text[..end], tree, StringComparison.Ordinal)
                && long.TryParse(text.AsSpan(end + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long sequence)
                ? sequence : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    internal static bool Remember(string checkedFile, string tree, long sequence)
    {
        try
        {
            File.WriteAllText(checkedFile, tree + "\n" + sequence.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Checked again next time.
        }
        return true;
    }

    static bool IsAhead(long sequence, long accepted, out long? behind)
    {
        behind = sequence < accepted ? sequence : null;
        return behind is null;
    }

    static bool IsSound(string appInfo, string package, string appVersion, AssemblyType mode, System.Security.Cryptography.ECDsa key, long accepted, out long? behind, out long sequence)
    {
        behind = null;
        sequence = 0;
        try
        {
            var document = AppInfoDocument.Read(AppInfoDocument.Decode(NetUtils.DecryptBytesCSharpToCSharp(File.ReadAllBytes(appInfo))), appVersion, key);
            sequence = document.Sequence;
            if (!IsAhead(document.Sequence, accepted, out behind))
                return false;
            return document.AssemblyTy == mode && File.Exists(package)
                && string.Equals(ContentSignature.Sha256Hex(File.ReadAllBytes(package)), document.PackageSha256, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public async ValueTask DisposeAsync()
    {
        if (server is not null)
            await server.DisposeAsync();
    }
}
