using System.Text.Json;

/// <summary>
/// A deciphered app-info document that passed its checks: a JSON object with "LogicVersion", the
/// app version it was made for, the digests of the package and of the logic file, and a valid signature.
/// </summary>
public sealed class AppInfoDocument
{
    AppInfoDocument(Dictionary<string, object?> members, float logicVersion, string packageSha256, string logicSha256)
    {
        Members = members;
        LogicVersion = logicVersion;
        PackageSha256 = packageSha256;
        LogicSha256 = logicSha256;
    }

    public Dictionary<string, object?> Members { get; }

    public float LogicVersion { get; }

    /// <summary>Lower-case hexadecimal SHA-256 of the logic package "l.bytes".</summary>
    public string PackageSha256 { get; }

    /// <summary>Lower-case hexadecimal SHA-256 of the logic file "l" inside it.</summary>
    public string LogicSha256 { get; }

    /// <summary>The "VerJump" member, when the document has one.</summary>
    public object? VerJump => Members.GetValueOrDefault("VerJump");

    public bool HasVerJump => Members.ContainsKey("VerJump");

    /// <summary>Parses and checks a document fetched for <paramref name="appVersion"/>.</summary>
    /// <exception cref="InvalidDataException">Why the document is refused, in a few words.</exception>
    public static AppInfoDocument Read(string text, string appVersion, System.Security.Cryptography.ECDsa publicKey)
    {
        Dictionary<string, object?> members;
        try
        {
            members = JsonReader.ParseObject(text);
        }
        catch (JsonException)
        {
            throw new InvalidDataException("app info is not a JSON object");
        }

        if (!members.TryGetValue("LogicVersion", out object? version) || version is null)
            throw new InvalidDataException("app info lacks LogicVersion");
        if (!float.TryParse(JsonReader.ToText(version), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float logicVersion)
            || !float.IsFinite(logicVersion))
            throw new InvalidDataException("app info LogicVersion is not a number");

        string documentFor = Text(members, "AppVersion");
        if (!string.Equals(documentFor, appVersion, StringComparison.Ordinal))
            throw new InvalidDataException($"app info is for app version {documentFor}, not {appVersion}");
        string packageSha = Digest(members, "PackageSha256");
        string logicSha = Digest(members, "LogicSha256");
        string signature = Text(members, "Signature");
        if (!ContentSignature.Verify(publicKey, signature, appVersion, logicVersion, packageSha, logicSha))
            throw new InvalidDataException("app info signature is not valid");
        return new AppInfoDocument(members, logicVersion, packageSha, logicSha);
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
