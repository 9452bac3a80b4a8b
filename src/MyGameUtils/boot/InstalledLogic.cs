using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Engine;

/// <summary>
/// The logic versions installed in the persistent folder: the check of an installed logic file against the
/// signed digest, the signed app info each version was accepted with (kept beside its files, so that the
/// replay mark and an offline start outlive a damaged settings file), and the clearing of older versions.
/// </summary>
public static class InstalledLogic
{
    /// <summary>The accepted app info inside a version folder; the dot keeps it apart from any package entry.</summary>
    public const string AcceptedFileName = ".accepted-app-info.json";

    /// <summary>
    /// The installed logic file, when it is a readable file matching <paramref name="logicSha256"/>. Null bytes
    /// and a null problem: nothing is there. A problem: something is there that must not be loaded.
    /// </summary>
    public static (byte[]? Bytes, string? Problem) Read(string logicPath, string logicSha256)
    {
        try
        {
            if (Directory.Exists(logicPath))
                return (null, "a folder is in place of the logic file");
            var file = new FileInfo(logicPath);
            if (file.LinkTarget is { } target)
            {
                string resolved = Path.GetFullPath(target, Path.GetDirectoryName(Path.GetFullPath(logicPath))!);
                if (!File.Exists(resolved) && !Directory.Exists(resolved) && new FileInfo(resolved).LinkTarget is null)
                    return (null, $"the logic file is a link to {target}, which is not there");
            }
            else if (!file.Exists)
            {
                return (null, null);
            }
            byte[] bytes = File.ReadAllBytes(logicPath);
            return string.Equals(ContentSignature.Sha256Hex(bytes), logicSha256, StringComparison.Ordinal)
                ? (bytes, null)
                : (null, "the logic file does not match its signed digest");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, "the logic file cannot be read: " + e.Message);
        }
    }

    /// <summary>Keeps the app info <paramref name="documentText"/>, accepted for <paramref name="requestedFor"/>, with the version installed in <paramref name="versionFolder"/>.</summary>
    public static void KeepAccepted(string versionFolder, string requestedFor, string documentText)
    {
        string path = Path.Combine(versionFolder, AcceptedFileName);
        string json = AcceptedJson(requestedFor, documentText);
        try
        {
            if (File.Exists(path) && File.ReadAllText(path) == json)
                return;
            string temp = path + ".tmp";
            File.WriteAllText(temp, json, new UTF8Encoding(false));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The stored setting still holds the mark; only its second copy is missing.
            EngineConsole.Warning($"the accepted app info could not be kept in {versionFolder}: {e.Message}");
        }
    }

    /// <summary>
    /// The kept file's text: the two members, compact, escaped as the serializer escapes them. Written by hand
    /// because the serializer's first use sets up its reflection code on the boot's path, every start.
    /// </summary>
    static string AcceptedJson(string requestedFor, string documentText)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(documentText.Length + requestedFor.Length + 64);
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("RequestedFor", requestedFor);
            writer.WriteString("AppInfo", documentText);
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>An accepted app info kept with an installed version, its signature checked again.</summary>
    public sealed record Accepted(string VersionFolder, string RequestedFor, string Text, AppInfoDocument Document);

    /// <summary>Every installed version's accepted app info that still verifies with <paramref name="key"/>; anything else is passed over.</summary>
    public static IEnumerable<Accepted> AcceptedDocuments(string logicRoot, ECDsa key)
    {
        if (!Directory.Exists(logicRoot))
            yield break;
        string[] folders;
        try
        {
            folders = Directory.GetDirectories(logicRoot);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            yield break;
        }
        foreach (string folder in folders)
        {
            if (ReadAccepted(folder, key) is { } accepted)
                yield return accepted;
        }
    }

    static Accepted? ReadAccepted(string folder, ECDsa key)
    {
        try
        {
            string path = Path.Combine(folder, AcceptedFileName);
            if (!File.Exists(path) || new FileInfo(path).Length > AppInfoDocument.MaxBytes * 8)
                return null;
            var kept = JsonReader.ParseObject(File.ReadAllText(path));
            if (kept.GetValueOrDefault("RequestedFor") is not string requestedFor || kept.GetValueOrDefault("AppInfo") is not string text)
                return null;
            var members = JsonReader.ParseObject(text);
            if (members.GetValueOrDefault("AppVersion") is not string appVersion)
                return null;
            var document = AppInfoDocument.Read(text, appVersion, key);
            return ContentSignature.VersionText(document.LogicVersion) == Path.GetFileName(folder) ? new Accepted(folder, requestedFor, text, document) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException)
        {
            return null;
        }
    }

    /// <summary>The highest release for <paramref name="appVersion"/> that an installed version was accepted with; 0 when none.</summary>
    public static long HighestAccepted(string logicRoot, string appVersion, ECDsa key) =>
        AcceptedDocuments(logicRoot, key).Where(a => a.Document.Members.GetValueOrDefault("AppVersion") as string == appVersion)
            .Select(a => a.Document.Sequence).DefaultIfEmpty(0).Max();

    /// <summary>Removes everything in <paramref name="logicRoot"/> but <paramref name="keep"/>: older versions and cut downloads.</summary>
    public static void RemoveAllBut(string logicRoot, string keep)
    {
        string kept = Path.GetFullPath(keep);
        try
        {
            foreach (string entry in Directory.EnumerateFileSystemEntries(logicRoot).ToList())
            {
                if (string.Equals(Path.GetFullPath(entry), kept, StringComparison.Ordinal))
                    continue;
                if (Directory.Exists(entry) && new DirectoryInfo(entry).LinkTarget is null)
                    Directory.Delete(entry, recursive: true);
                else
                    File.Delete(entry);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What stays is only space: the version in force is in place.
            EngineConsole.Warning($"older logic in {logicRoot} could not all be removed: {e.Message}");
        }
    }

    /// <summary>Removes a version folder (or whatever is at its path) that must not be loaded.</summary>
    public static void Discard(string versionFolder)
    {
        try
        {
            if (Directory.Exists(versionFolder) && new DirectoryInfo(versionFolder).LinkTarget is null)
                Directory.Delete(versionFolder, recursive: true);
            else if (File.Exists(versionFolder) || new FileInfo(versionFolder).LinkTarget is not null)
                File.Delete(versionFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Error($"{versionFolder} could not be removed: {e.Message}");
        }
    }

    /// <summary>Lower-case hexadecimal SHA-256 of a file, read as a stream.</summary>
    public static string Sha256OfFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        return ContentSignature.Sha256Hex(stream);
    }
}
