using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

/// <summary>
/// The signature that binds an app-info document to its content: ECDSA P-256 with SHA-256 over the
/// canonical form of every member of the document except "Signature" itself. The content tool signs
/// with a private key kept outside the sources; the app verifies with the public key in its settings.
/// </summary>
/// <remarks>
/// The canonical form is compact JSON with the members of every object in ordinal order of their names,
/// strings re-escaped one fixed way and numbers as their own token text; a repeated name is refused, so no
/// reader can see a member that the signature did not cover.
/// </remarks>
public static class ContentSignature
{
    public const string SignatureMember = "Signature";
    const string Scheme = "app-info v2\n";

    static readonly JsonWriterOptions CanonicalWriter = new() { Encoder = JavaScriptEncoder.Default, Indented = false };

    /// <summary>The bytes that are signed for a document: every member but "Signature", canonically.</summary>
    /// <exception cref="InvalidDataException">The text is not a JSON object, or an object repeats a member name.</exception>
    public static byte[] SignedBytes(string documentJson)
    {
        ArgumentNullException.ThrowIfNull(documentJson);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(documentJson.TrimStart('\uFEFF'), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException)
        {
            throw new InvalidDataException("app info is not a JSON object");
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException("app info is not a JSON object");
            using var buffer = new MemoryStream();
            buffer.Write(Encoding.UTF8.GetBytes(Scheme));
            try
            {
                using var w = new Utf8JsonWriter(buffer, CanonicalWriter);
                WriteCanonical(w, document.RootElement, skipSignature: true);
            }
            catch (InvalidOperationException)
            {
                throw new InvalidDataException(AppInfoDocument.NotText);
            }
            return buffer.ToArray();
        }
    }

    static void WriteCanonical(Utf8JsonWriter w, JsonElement e, bool skipSignature)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                var members = e.EnumerateObject().ToList();
                var names = new HashSet<string>(StringComparer.Ordinal);
                foreach (var m in members)
                {
                    if (!names.Add(m.Name))
                        throw new InvalidDataException($"app info repeats the member \"{m.Name}\"");
                }
                w.WriteStartObject();
                foreach (var m in members.OrderBy(m => m.Name, StringComparer.Ordinal))
                {
                    if (skipSignature && m.Name == SignatureMember)
                        continue;
                    w.WritePropertyName(m.Name);
                    WriteCanonical(w, m.Value, skipSignature: false);
                }
                w.WriteEndObject();
                break;
            case JsonValueKind.Array:
                w.WriteStartArray();
                foreach (var item in e.EnumerateArray())
                    WriteCanonical(w, item, skipSignature: false);
                w.WriteEndArray();
                break;
            case JsonValueKind.String:
                w.WriteStringValue(e.GetString());
                break;
            case JsonValueKind.Number:
                w.WriteRawValue(e.GetRawText(), skipInputValidation: true);
                break;
            case JsonValueKind.True:
                w.WriteBooleanValue(true);
                break;
            case JsonValueKind.False:
                w.WriteBooleanValue(false);
                break;
            default:
                w.WriteNullValue();
                break;
        }
    }

    /// <summary>A logic version as text: general format, at most seven significant digits, "." as decimal point.</summary>
    public static string VersionText(float version) => version.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Lower-case hexadecimal SHA-256 of <paramref name="data"/>.</summary>
    public static string Sha256Hex(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));

    /// <summary>Lower-case hexadecimal SHA-256 of what is left of <paramref name="data"/>.</summary>
    public static string Sha256Hex(Stream data) => Convert.ToHexStringLower(SHA256.HashData(data));

    /// <summary>Base64 of the signature (r and s, 32 bytes each) over every member of <paramref name="documentJson"/> but "Signature".</summary>
    public static string Sign(ECDsa privateKey, string documentJson)
    {
        ArgumentNullException.ThrowIfNull(privateKey);
        return Convert.ToBase64String(privateKey.SignData(SignedBytes(documentJson), HashAlgorithmName.SHA256));
    }

    /// <exception cref="InvalidDataException">The text is not a JSON object, or an object repeats a member name.</exception>
    public static bool Verify(ECDsa publicKey, string signatureBase64, string documentJson)
    {
        ArgumentNullException.ThrowIfNull(publicKey);
        byte[] signed = SignedBytes(documentJson);
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(signatureBase64);
        }
        catch (FormatException)
        {
            return false;
        }
        return publicKey.VerifyData(signed, signature, HashAlgorithmName.SHA256);
    }

    /// <summary>A public key from its base64 SubjectPublicKeyInfo form, which must be on the P-256 curve.</summary>
    /// <exception cref="FormatException">The text is not such a key.</exception>
    public static ECDsa ImportPublicKey(string base64)
    {
        ArgumentNullException.ThrowIfNull(base64);
        var key = ECDsa.Create();
        try
        {
            key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(base64.Trim()), out _);
            if (key.KeySize != 256 || key.ExportParameters(false).Curve.Oid.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
                throw new FormatException("the key is not on the P-256 curve");
            return key;
        }
        catch (Exception e) when (e is CryptographicException or FormatException)
        {
            key.Dispose();
            throw new FormatException("not a base64 P-256 public key (" + e.Message + ")", e);
        }
    }

    /// <summary>The base64 SubjectPublicKeyInfo form of a key's public part.</summary>
    public static string ExportPublicKey(ECDsa key) => Convert.ToBase64String(key.ExportSubjectPublicKeyInfo());
}
