using System.IO.Compression;
using System.Text;
using System.Text.Json;
using BuildRuntime.Crypto;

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

    public static PackedContent Pack(PackRequest request, Action<string>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(request);
        progress?.Invoke($"enciphering the logic ({request.LogicAssembly.Length:N0} bytes)");
        byte[] logic = ContentCiphers.EncipherLogic((byte[])request.LogicAssembly.Clone());
        byte[] package = Package(logic);
        string packageSha = ContentSignature.Sha256Hex(package);
        string logicSha = ContentSignature.Sha256Hex(logic);

        progress?.Invoke("signing the app info");
        string json = AppInfoJson(request.AppVersion, request.LogicVersion, packageSha, logicSha, request.SigningKey, request.VerJump);

        string folder = ContentFolder(request.Root, request.Platform, request.AppVersion);
        Directory.CreateDirectory(folder);
        string packagePath = Path.Combine(folder, PackageFile);
        string appInfoPath = Path.Combine(folder, AppInfoFile);
        // The package first: a server never advertises a package it does not have yet.
        WriteAtomically(packagePath, package);
        WriteAtomically(appInfoPath, EncipherAppInfo(json));
        progress?.Invoke($"wrote {packagePath} and {appInfoPath}");
        return new PackedContent(folder, packagePath, appInfoPath, packageSha, logicSha);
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
    public static string AppInfoJson(string appVersion, float logicVersion, string packageSha256, string logicSha256,
        System.Security.Cryptography.ECDsa signingKey, IReadOnlyDictionary<string, string>? verJump = null)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("AppVersion", appVersion);
            w.WriteNumber("LogicVersion", logicVersion);
            if (verJump is not null)
            {
                w.WriteStartObject("VerJump");
                foreach (var (from, to) in verJump)
                    w.WriteString(from, to);
                w.WriteEndObject();
            }
            w.WriteString("PackageSha256", packageSha256);
            w.WriteString("LogicSha256", logicSha256);
            w.WriteString("Signature", ContentSignature.Sign(signingKey, appVersion, logicVersion, packageSha256, logicSha256));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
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
