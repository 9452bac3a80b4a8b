using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using BuildRuntime.Crypto;
using Content.Verifying;

namespace Content.Packing;

/// <summary>
/// Builds the content a server hands out: the enciphered logic zipped as "l" ("l.bytes") and the
/// signed, table-enciphered app-info document ("AppInfo.html"), below &lt;root&gt;/&lt;platform&gt;/&lt;app version&gt;/Self.
/// </summary>
public static class ContentPacker
{
    public const string Channel = "Self";
    public const string PackageFile = "l.bytes";
    public const string AppInfoFile = "AppInfo.html";
    public const string LogicEntry = "l";

    public static string ContentFolder(string root, string platform, string appVersion) =>
        Path.Combine(root, platform, appVersion, Channel);

    /// <exception cref="InvalidOperationException">A value is not a safe folder name, the logic is not a startable logic build, or the mode is not Ilr or Reflect.</exception>
    public static PackedContent Pack(PackRequest request, Action<string>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        CheckSegments(request);
        if (request.AssemblyTy is not (AssemblyType.Ilr or AssemblyType.Reflect))
            throw new InvalidOperationException($"logic can be packed for the loading modes Ilr and Reflect, not {request.AssemblyTy}");
        if (LogicAssemblyInspector.Problem(request.LogicAssembly) is { } problem)
            throw new InvalidOperationException("the logic file is not a logic build the player can start: " + problem);

        string folder = ContentFolder(request.Root, request.Platform, request.AppVersion);
        string appInfoPath = Path.Combine(folder, AppInfoFile);
        (long? previousSequence, float? previousVersion) = ReadCurrent(appInfoPath, progress);
        long sequence = request.Sequence ?? NextSequence(previousSequence);

        progress?.Invoke($"enciphering the logic for mode {request.AssemblyTy} ({request.LogicAssembly.Length:N0} bytes)");
        byte[] logic = EncipherLogic(request.LogicAssembly, request.AssemblyTy);
        byte[] package = Package(logic);
        string packageSha = ContentSignature.Sha256Hex(package);
        string logicSha = ContentSignature.Sha256Hex(logic);

        progress?.Invoke($"signing the app info (release {sequence})");
        string json = AppInfoJson(request.AppVersion, request.LogicVersion, sequence, request.AssemblyTy, packageSha, logicSha, request.SigningKey, request.VerJump);

        Directory.CreateDirectory(folder);
        string packagePath = Path.Combine(folder, PackageFile);
        // The package first: a server never advertises a package it does not have yet.
        WriteAtomically(packagePath, package);
        WriteAtomically(appInfoPath, EncipherAppInfo(json));
        progress?.Invoke($"wrote {packagePath} and {appInfoPath}");
        return new PackedContent(folder, packagePath, appInfoPath, packageSha, logicSha, sequence, previousVersion);
    }

    /// <summary>The logic file as the player of <paramref name="mode"/> deciphers it.</summary>
    public static byte[] EncipherLogic(byte[] assembly, AssemblyType mode) => mode == AssemblyType.Reflect
        ? ContentCiphers.EncipherReflectLogic(assembly)
        : ContentCiphers.EncipherLogic((byte[])assembly.Clone());

    static void CheckSegments(PackRequest request)
    {
        var problems = new List<string?>
        {
            PathSegment.Problem(request.Platform, "platform"),
            PathSegment.Problem(request.AppVersion, "app version"),
            float.IsFinite(request.LogicVersion) ? PathSegment.Problem(ContentSignature.VersionText(request.LogicVersion), "logic version") : "the logic version is not a finite number",
        };
        foreach (var (from, to) in request.VerJump ?? new Dictionary<string, string>())
        {
            problems.Add(PathSegment.Problem(from, "jump source version"));
            problems.Add(PathSegment.Problem(to, "jump target version"));
        }
        if (problems.FirstOrDefault(p => p is not null) is { } problem)
            throw new InvalidOperationException(problem);
    }

    // A release outranks the folder's current one, and a tree rebuilt from nothing still outranks what
    // players accepted before: the sequence is never below the pack time in seconds.
    /// <summary>The logic version the content folder advertises now; null when it advertises none.</summary>
    public static float? AdvertisedLogicVersion(string root, string platform, string appVersion) =>
        ReadCurrent(Path.Combine(ContentFolder(root, platform, appVersion), AppInfoFile), null).LogicVersion;

    static long NextSequence(long? previous) =>
        Math.Max((previous ?? 0) + 1, DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    /// <summary>The sequence and logic version the folder's current document advertises; nulls when there is none or it is unreadable.</summary>
    static (long? Sequence, float? LogicVersion) ReadCurrent(string appInfoPath, Action<string>? progress)
    {
        if (!File.Exists(appInfoPath))
            return (null, null);
        try
        {
            var members = JsonReader.ParseObject(AppInfoDocument.Decode(NetUtils.DecryptBytesCSharpToCSharp(AppInfoDocument.ReadFile(appInfoPath))));
            long? sequence = members.GetValueOrDefault(AppInfoDocument.SequenceMember) as long?;
            float? version = float.TryParse(JsonReader.ToText(members.GetValueOrDefault("LogicVersion")), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : null;
            return (sequence, version);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException)
        {
            // Refused as the current release (not text, not JSON): the new one still outranks it, by the pack time.
            progress?.Invoke($"the current {appInfoPath} is refused ({(e.Message == JsonReader.LoneSurrogate ? AppInfoDocument.NotText : e.Message)}); the new release replaces it");
            return (null, null);
        }
    }

    /// <summary>A ZIP archive holding <paramref name="encipheredLogic"/> as its only entry "l".</summary>
    public static byte[] Package(byte[] encipheredLogic)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            var entry = zip.CreateEntry(LogicEntry, CompressionLevel.Optimal);
            using var stream = entry.Open();
            stream.Write(encipheredLogic);
        }
        return buffer.ToArray();
    }

    /// <summary>The app-info document as JSON text, signed.</summary>
    public static string AppInfoJson(string appVersion, float logicVersion, long sequence, AssemblyType mode, string packageSha256, string logicSha256,
        ECDsa signingKey, IReadOnlyDictionary<string, string>? verJump = null)
    {
        var document = new JsonObject
        {
            ["AppVersion"] = appVersion,
            ["LogicVersion"] = logicVersion,
            [AppInfoDocument.SequenceMember] = sequence,
            [AppInfoDocument.AssemblyTypeMember] = mode.ToString(),
        };
        if (verJump is not null)
        {
            var jumps = new JsonObject();
            foreach (var (from, to) in verJump)
                jumps[from] = to;
            document["VerJump"] = jumps;
        }
        document["PackageSha256"] = packageSha256;
        document["LogicSha256"] = logicSha256;
        return Sign(document.ToJsonString(), signingKey);
    }

    /// <summary>Adds (or replaces) the "Signature" member of a document: a signature over all its other members.</summary>
    public static string Sign(string json, ECDsa signingKey)
    {
        var document = JsonNode.Parse(json) as JsonObject ?? throw new ArgumentException("not a JSON object", nameof(json));
        document.Remove(ContentSignature.SignatureMember);
        document[ContentSignature.SignatureMember] = ContentSignature.Sign(signingKey, document.ToJsonString());
        return document.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>The bytes a server hands out for an app-info text: UTF-8, table-enciphered.</summary>
    public static byte[] EncipherAppInfo(string json) => ContentCiphers.EncipherAppInfo(Encoding.UTF8.GetBytes(json));

    internal static void WriteAtomically(string path, byte[] bytes)
    {
        // A name of this process's own: another writer of the same tree never shares the half-written file.
        string temp = $"{path}.{Environment.ProcessId}.tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
