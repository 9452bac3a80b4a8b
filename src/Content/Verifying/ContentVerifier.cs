/*
 * Walks a content tree laid out as platform, app version and channel folders, and gathers the
 * problems it finds as text, so that one bad folder does not hide the next. Verify finds the
 * channel folders and passes each to CheckFolder, which appends to the list they share. Within a
 * folder the order matters: the app info is read and its signature verified first, because its
 * digests and loading mode are what the package is then judged by. A failure that leaves later
 * steps nothing to work on ends the checks of that folder only.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using BuildRuntime.Crypto;
using BuildRuntime.Settings;
using Content.Packing;

namespace Content.Verifying;

/// <summary>
/// Checks a content tree the way the player will: signature, app version, both digests, the "l" entry, jump
/// targets, and that "l" deciphers with the build settings in force into a logic build the player can start.
/// </summary>
public static class ContentVerifier
{
    /// <summary>Every problem found, each naming its folder; empty when the tree is sound.</summary>
    public static IReadOnlyList<string> Verify(string root, ECDsa publicKey, Action<string>? progress = null)
    {
        var problems = new List<string>();
        if (!Directory.Exists(root))
            return [$"{root}: no such folder"];

        // Only folders exactly two levels below the root count, and a version folder without the
        // channel folder is left out here. The ordinal sort keeps the report in the same order
        // whatever order the file system lists.
        var folders = Directory.EnumerateDirectories(root)
            .SelectMany(platform => Directory.EnumerateDirectories(platform))
            .Select(version => Path.Combine(version, ContentPacker.Channel))
            .Where(Directory.Exists)
            .Order(StringComparer.Ordinal)
            .ToList();
        // Without this, a mistyped root that exists but holds no content would give an empty list
        // and so pass as sound.
        if (folders.Count == 0)
            problems.Add($"{root}: no <platform>/<app version>/{ContentPacker.Channel} folders");

        foreach (string folder in folders)
        {
            progress?.Invoke("checking " + folder);
            // The names come back out of the path: for root/p/1.2/channel the parent's last part
            // gives "1.2", and the grandparent is root/p.
            string appVersion = Path.GetFileName(Path.GetDirectoryName(folder))!;
            string platformFolder = Path.GetDirectoryName(Path.GetDirectoryName(folder))!;
            CheckFolder(folder, appVersion, platformFolder, publicKey, problems);
        }
        return problems;
    }

    // What the player of that mode would find after deciphering: null when it can start the logic.
    static string? StartProblem(byte[] enciphered, AssemblyType mode)
    {
        byte[] assembly;
        try
        {
            // Each mode has its own cipher and its own setting. The other branch can only mean
            // Ilr, because AppInfoDocument.Read refuses any third mode.
            assembly = mode == AssemblyType.Reflect
                ? ContentCiphers.DecipherReflectLogic(enciphered, BuildSettings.Current.ReflectLogicKey)
                : EnTUtils.DecryptBytes(enciphered, BuildSettings.Current.LogicPassword);
        }
        catch (CryptographicException e)
        {
            // The result is the end of a sentence that CheckFolder begins, hence "cannot be ..."
            // here and "is ..." below.
            return "cannot be deciphered: " + e.Message;
        }
        return LogicAssemblyInspector.Problem(assembly) is { } problem ? "is " + problem : null;
    }

    static void CheckFolder(string folder, string appVersion, string platformFolder, ECDsa key, List<string> problems)
    {
        foreach (string? segment in new[] { PathSegment.Problem(Path.GetFileName(platformFolder), "platform"), PathSegment.Problem(appVersion, "app version") })
        {
            if (segment is not null)
            {
                problems.Add($"{folder}: {segment}");
                return;
            }
        }
        string appInfoPath = Path.Combine(folder, ContentPacker.AppInfoFile);
        if (!File.Exists(appInfoPath))
        {
            problems.Add($"{folder}: {ContentPacker.AppInfoFile} is missing");
            return;
        }
        AppInfoDocument document;
        try
        {
            // Read also requires the document's own AppVersion to equal the folder name, so a
            // validly signed document copied into another version's folder is refused.
            string text = AppInfoDocument.Decode(NetUtils.DecryptBytesCSharpToCSharp(AppInfoDocument.ReadFile(appInfoPath)));
            document = AppInfoDocument.Read(text, appVersion, key);
        }
        catch (InvalidDataException e)
        {
            problems.Add($"{folder}: {e.Message}");
            return;
        }

        if (document.HasVerJump)
        {
            try
            {
                // Every target must be a usable folder name, but only the row for this version
                // must lead to existing content. In folder 1.0, the row 1.0 to 1.1 needs 1.1's
                // channel folder, while 0.9 to 1.1 has only its name checked.
                foreach (var (from, to) in JsonReader.ToEstringDictionary(document.VerJump))
                {
                    if (PathSegment.Problem(to.ToString(), "jump target version") is { } unsafeTarget)
                        problems.Add($"{folder}: VerJump: {unsafeTarget}");
                    else if (from == appVersion && !Directory.Exists(Path.Combine(platformFolder, to.ToString(), ContentPacker.Channel)))
                        problems.Add($"{folder}: VerJump sends {from} to {to}, which has no content");
                }
            }
            catch (System.Text.Json.JsonException e)
            {
                problems.Add($"{folder}: VerJump is not a table of versions ({e.Message})");
            }
        }

        string packagePath = Path.Combine(folder, ContentPacker.PackageFile);
        if (!File.Exists(packagePath))
        {
            problems.Add($"{folder}: {ContentPacker.PackageFile} is missing");
            return;
        }
        // What a player would not take is a problem, and is not read whole here either.
        long packageLength = new FileInfo(packagePath).Length;
        if (packageLength > PackageLimits.MaxBytes())
        {
            problems.Add($"{folder}: {ContentPacker.PackageFile} has {packageLength} bytes, more than the players' bound of {PackageLimits.MaxBytes()}");
            return;
        }
        byte[] package = File.ReadAllBytes(packagePath);
        // Plain string comparison is enough because both sides are lower-case hexadecimal; Read
        // refuses any other digest. A mismatch does not return, so the logic entry still gets its
        // own verdict.
        if (ContentSignature.Sha256Hex(package) != document.PackageSha256)
            problems.Add($"{folder}: {ContentPacker.PackageFile} does not match PackageSha256");
        try
        {
            using var zip = new ZipArchive(new MemoryStream(package), ZipArchiveMode.Read);
            var entry = zip.GetEntry(ContentPacker.LogicEntry);
            if (entry is null)
            {
                problems.Add($"{folder}: the package has no top-level \"{ContentPacker.LogicEntry}\"");
                return;
            }
            using var logic = new MemoryStream();
            using (var s = entry.Open())
                s.CopyTo(logic);
            // The digest covers the entry as stored, still enciphered. Deciphering is tried only
            // when it matches, so altered logic is reported once, not twice.
            if (ContentSignature.Sha256Hex(logic.ToArray()) != document.LogicSha256)
                problems.Add($"{folder}: \"{ContentPacker.LogicEntry}\" in the package does not match LogicSha256");
            else if (StartProblem(logic.ToArray(), document.AssemblyTy) is { } problem)
                problems.Add($"{folder}: \"{ContentPacker.LogicEntry}\" deciphered for mode {document.AssemblyTy} with the build settings {BuildSettings.Current.FilePath} {problem}");
        }
        catch (InvalidDataException e)
        {
            problems.Add($"{folder}: the package is not a readable ZIP archive ({e.Message})");
        }
    }
}
