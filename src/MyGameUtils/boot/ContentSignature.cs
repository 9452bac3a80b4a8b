using System.Globalization;
using System.Security.Cryptography;
using System.Text;

/// <summary>
/// The signature that binds an app-info document to its content: ECDSA P-256 with SHA-256 over the
/// app version, the logic version and the digests of the package and of the logic file. The content
/// tool signs with a private key kept outside the sources; the app verifies with the public key in its settings.
/// </summary>
public static class ContentSignature
{
    /// <summary>The text that is signed, one field per line.</summary>
    public static byte[] SignedBytes(string appVersion, float logicVersion, string packageSha256, string logicSha256) =>
        Encoding.UTF8.GetBytes(string.Join('\n', "app-info v1", appVersion, VersionText(logicVersion), packageSha256, logicSha256));

    /// <summary>A logic version as text: general format, at most seven significant digits, "." as decimal point.</summary>
    public static string VersionText(float version) => version.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Lower-case hexadecimal SHA-256 of <paramref name="data"/>.</summary>
    public static string Sha256Hex(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));

    /// <summary>Base64 of the signature (r and s, 32 bytes each).</summary>
    public static string Sign(ECDsa privateKey, string appVersion, float logicVersion, string packageSha256, string logicSha256)
    {
        ArgumentNullException.ThrowIfNull(privateKey);
        return Convert.ToBase64String(privateKey.SignData(SignedBytes(appVersion, logicVersion, packageSha256, logicSha256), HashAlgorithmName.SHA256));
    }

    public static bool Verify(ECDsa publicKey, string signatureBase64, string appVersion, float logicVersion, string packageSha256, string logicSha256)
    {
        ArgumentNullException.ThrowIfNull(publicKey);
        byte[] signature;
        try
        {
            signature = Convert.FromBase64String(signatureBase64);
        }
        catch (FormatException)
        {
            return false;
        }
        return publicKey.VerifyData(SignedBytes(appVersion, logicVersion, packageSha256, logicSha256), signature, HashAlgorithmName.SHA256);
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
