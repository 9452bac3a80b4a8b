using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;

/// <summary>
/// A deciphered app-info document that passed its checks: a JSON object whose every member is covered by
/// a valid signature, with "LogicVersion", the app version it was made for, the release sequence, the
/// loading mode the logic is packed for, and the digests of the package and of the logic file.
/// </summary>
public sealed class AppInfoDocument
{
    public const string SequenceMember = "Sequence";
    public const string AssemblyTypeMember = "AssemblyType";

    /// <summary>The largest app info taken, enciphered or deciphered: a real one is well under a kibibyte.</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>Why a document that is not text is refused.</summary>
    public const string NotText = "app info is not valid text (invalid UTF-8 or a lone surrogate)";

    static readonly System.Text.UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The enciphered bytes of a document file, refused unread when the file is over <see cref="MaxBytes"/>.</summary>
    /// <exception cref="InvalidDataException">The file is larger than the bound.</exception>
    public static byte[] ReadFile(string path)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (file.Length > MaxBytes)
            throw new InvalidDataException($"app info has {file.Length} bytes, more than the bound of {MaxBytes}");
        var bytes = new byte[file.Length];
        file.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The deciphered bytes of a document as text; invalid UTF-8 is refused, never replaced.</summary>
    /// <exception cref="InvalidDataException">The bytes are not UTF-8 text (<see cref="NotText"/>).</exception>
    public static string Decode(byte[] deciphered)
    {
        ArgumentNullException.ThrowIfNull(deciphered);
        try
        {
            return StrictUtf8.GetString(deciphered);
        }
        catch (System.Text.DecoderFallbackException)
        {
            throw new InvalidDataException(NotText);
        }
    }

    AppInfoDocument(Dictionary<string, object?> members, float logicVersion, long sequence, AssemblyType assemblyType, string packageSha256, string logicSha256)
    {
        Members = members;
        LogicVersion = logicVersion;
        Sequence = sequence;
        AssemblyTy = assemblyType;
        PackageSha256 = packageSha256;
        LogicSha256 = logicSha256;
    }

    public Dictionary<string, object?> Members { get; }

    public float LogicVersion { get; }

    /// <summary>The release number: every pack for an app version gets a higher one, a rollback included.</summary>
    public long Sequence { get; }

    /// <summary>The loading mode whose cipher the logic file is in: <see cref="AssemblyType.Ilr"/> or <see cref="AssemblyType.Reflect"/>.</summary>
    public AssemblyType AssemblyTy { get; }

    /// <summary>Lower-case hexadecimal SHA-256 of the logic package "l.bytes".</summary>
    public string PackageSha256 { get; }

    /// <summary>Lower-case hexadecimal SHA-256 of the logic file "l" inside it.</summary>
    public string LogicSha256 { get; }

    /// <summary>The "VerJump" member, when the document has one.</summary>
    public object? VerJump => Members.GetValueOrDefault("VerJump");

    public bool HasVerJump => Members.ContainsKey("VerJump");

    /// <summary>Parses and checks a document fetched for <paramref name="appVersion"/>.</summary>
    /// <exception cref="InvalidDataException">Why the document is refused, in a few words.</exception>
    public static AppInfoDocument Read(string text, string appVersion, ECDsa publicKey)
    {
        Dictionary<string, object?> members;
        try
        {
            members = JsonReader.ParseObject(text);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException(e.Message == JsonReader.LoneSurrogate ? NotText : "app info is not a JSON object");
        }

        // The signature first: nothing of a document is believed before all of it is known to be signed.
        string signature = Text(members, ContentSignature.SignatureMember);
        if (!ContentSignature.Verify(publicKey, signature, text))
            throw new InvalidDataException("app info signature is not valid");

        if (!members.TryGetValue("LogicVersion", out object? version) || version is null)
            throw new InvalidDataException("app info lacks LogicVersion");
        if (!float.TryParse(JsonReader.ToText(version), NumberStyles.Float, CultureInfo.InvariantCulture, out float logicVersion)
            || !float.IsFinite(logicVersion))
            throw new InvalidDataException("app info LogicVersion is not a number");
        PathSegment.Check(ContentSignature.VersionText(logicVersion), "app info LogicVersion");

        string documentFor = Text(members, "AppVersion");
        if (!string.Equals(documentFor, appVersion, StringComparison.Ordinal))
            throw new InvalidDataException($"app info is for app version {documentFor}, not {appVersion}");
        if (members.GetValueOrDefault(SequenceMember) is not long sequence || sequence < 0)
            throw new InvalidDataException("app info lacks a release Sequence");
        AssemblyType mode = Text(members, AssemblyTypeMember) switch
        {
            nameof(AssemblyType.Ilr) => AssemblyType.Ilr,
            nameof(AssemblyType.Reflect) => AssemblyType.Reflect,
            var other => throw new InvalidDataException($"app info AssemblyType '{other}' is neither Ilr nor Reflect"),
        };
        string packageSha = Digest(members, "PackageSha256");
        string logicSha = Digest(members, "LogicSha256");
        return new AppInfoDocument(members, logicVersion, sequence, mode, packageSha, logicSha);
    }

    static string Text(Dictionary<string, object?> members, string name) =>
        members.GetValueOrDefault(name) as string ?? throw new InvalidDataException($"app info lacks {name}");

    static string Digest(Dictionary<string, object?> members, string name)
    {
        string digest = Text(members, name);
        if (digest.Length != 64 || !digest.All(c => char.IsAsciiDigit(c) || c is >= 'a' and <= 'f'))
            throw new InvalidDataException($"app info {name} is not a SHA-256 digest");
        return digest;
    }
}
