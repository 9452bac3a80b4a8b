using System.Text;
using Content.Packing;
using Content.Serving;
using Content.Signing;
using Content.Verifying;
using Engine;

namespace Player.Content;

/// <summary>
/// Where the boot gets its logic from. By default an embedded loopback server hands out the logic
/// built beside the player, packed once as the next logic version; "--content-server HOST:PORT" uses
/// an external server instead. Either way the metadata files go into the streaming assets and "AppHost"
/// of the app's settings points at the server.
/// </summary>
public sealed class ContentSource : IAsyncDisposable
{
    public const string ServerOption = "--content-server";
    public const string ContentFolderName = "content-server";

    StaticContentServer? server;

    /// <summary>"host:port" the boot will ask.</summary>
    public string AppHost { get; private set; } = "";

    public bool IsEmbedded => server is not null;

    public static string? ExternalServer(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == ServerOption)
                return i + 1 < args.Count && args[i + 1].Length > 0 ? args[i + 1] : throw new FormatException($"{ServerOption} needs HOST:PORT.");
            if (args[i].StartsWith(ServerOption + "=", StringComparison.Ordinal))
                return args[i][(ServerOption.Length + 1)..];
        }
        return null;
    }

    /// <summary>Prepares the player's folder and, unless an external server is named, starts the embedded one.</summary>
    public static ContentSource Prepare(PlayerSettings settings, string? externalServer)
    {
        string baseDir = AppContext.BaseDirectory;
        string platform = settings.Platform.ToString();
        MetadataWriter.Write(Path.Combine(AppInfo.StreamingAssetsPath, platform), MetadataWriter.DefaultSearchFolders(), line => EngineConsole.Log("content: " + line));
        string appSetting = Path.Combine(AppInfo.ResourcesPath, "Data", platform, "AppSetting.txt");

        var source = new ContentSource();
        var members = new Dictionary<string, string>();
        if (externalServer is not null)
        {
            source.AppHost = externalServer;
        }
        else
        {
            using var key = SigningKeyStore.LoadOrCreate(SigningKeyStore.DefaultPath(), out bool created);
            if (created)
                EngineConsole.Log("content: made a development signing key at " + SigningKeyStore.DefaultPath());
            string root = Path.Combine(baseDir, ContentFolderName);
            var (appVersion, builtInVersion) = ReadVersions(appSetting);
            PackIfStale(root, platform, appVersion, builtInVersion + 1, LoadingMode(settings), Path.Combine(baseDir, "HotUpdate.dll"), key);

            source.server = new StaticContentServer(root).Start();
            source.server.RequestLogged += line => EngineConsole.Log("content server: " + line);
            source.AppHost = source.server.HostAndPort;
            members[AppSettingFile.PublicKeyMember] = ContentSignature.ExportPublicKey(key);
            // The embedded server is on this machine: it is reachable whatever the network interfaces say.
            AppInfo.ReachabilityOverride = NetworkReach.LocalArea;
            EngineConsole.Log($"content: serving {root} at http://{source.AppHost}/");
        }
        members["AppHost"] = source.AppHost;
        AppSettingFile.Update(appSetting, members);
        AssetStore.ClearCache();
        return source;
    }

    static (string AppVersion, float LogicVersion) ReadVersions(string appSetting)
    {
        var document = JsonReader.ParseObject(File.ReadAllText(appSetting, Encoding.UTF8));
        string version = JsonReader.ToText(document.GetValueOrDefault("Version")) ?? throw new InvalidDataException($"{appSetting}: member \"Version\" is missing");
        string logic = JsonReader.ToText(document.GetValueOrDefault("LogicVersion")) ?? throw new InvalidDataException($"{appSetting}: member \"LogicVersion\" is missing");
        return (version, float.Parse(logic, System.Globalization.CultureInfo.InvariantCulture));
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

    // Packs again when the logic build is newer than the content, the content does not verify with this key,
    // or it is enciphered for another loading mode.
    static void PackIfStale(string root, string platform, string appVersion, float logicVersion, AssemblyType mode, string logicBuild, System.Security.Cryptography.ECDsa key)
    {
        string appInfo = Path.Combine(ContentPacker.ContentFolder(root, platform, appVersion), ContentPacker.AppInfoFile);
        bool fresh = File.Exists(appInfo) && File.GetLastWriteTimeUtc(appInfo) >= File.GetLastWriteTimeUtc(logicBuild)
            && ContentVerifier.Verify(root, key).Count == 0
            && AppInfoDocument.Read(Encoding.UTF8.GetString(NetUtils.DecryptBytesCSharpToCSharp(File.ReadAllBytes(appInfo))), appVersion, key).AssemblyTy == mode;
        if (fresh)
            return;
        EngineConsole.Log($"content: packing {logicBuild} as logic version {ContentSignature.VersionText(logicVersion)} for mode {mode}");
        ContentPacker.Pack(new PackRequest(root, platform, appVersion, logicVersion, File.ReadAllBytes(logicBuild), key) { AssemblyTy = mode }, line => EngineConsole.Log("content: " + line));
    }

    public async ValueTask DisposeAsync()
    {
        if (server is not null)
            await server.DisposeAsync();
    }
}
