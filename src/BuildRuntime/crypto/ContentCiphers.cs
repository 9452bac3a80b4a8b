using BuildRuntime.Settings;

namespace BuildRuntime.Crypto;

/// <summary>
/// The enciphering side of the fixed-table ciphers, for the content tool. It works from the same
/// build settings as the player's deciphering side, so that the two cannot disagree.
/// </summary>
public static class ContentCiphers
{
    static readonly Lazy<byte[]> netInverse = new(() => ByteSubstitution.Invert(BuildSettings.Current.NetTable));
    static readonly Lazy<byte[]> appInfoInverse = new(() => ByteSubstitution.Invert(BuildSettings.Current.CSharpToCSharpTable));

    /// <summary>Enciphers in place what <see cref="NetUtils.DecryptBytes"/> (and the utility library's keyless form) deciphers.</summary>
    public static byte[] EncipherNet(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ByteSubstitution.Apply(data, netInverse.Value);
        return data;
    }

    /// <summary>Enciphers in place what <see cref="NetUtils.DecryptBytesCSharpToCSharp"/> deciphers: the app-info document.</summary>
    public static byte[] EncipherAppInfo(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ByteSubstitution.Apply(data, appInfoInverse.Value);
        return data;
    }

    /// <summary>
    /// Enciphers the logic assembly in place with the password cipher under the logic password;
    /// the player deciphers it with <see cref="EnTUtils.DecryptBytes(byte[], string)"/> under the same password.
    /// </summary>
    public static byte[] EncipherLogic(byte[] data) => EnTUtils.EncryptBytes(data, BuildSettings.Current.LogicPassword);

    /// <summary>
    /// Enciphers the logic assembly for the desktop loading mode: AES-128 in ECB mode without padding under the
    /// build's Reflect logic key, the assembly first filled up with zero bytes to whole blocks (the loader
    /// ignores bytes after the image).
    /// </summary>
    public static byte[] EncipherReflectLogic(ReadOnlySpan<byte> assembly)
    {
        var padded = new byte[(assembly.Length + 15) / 16 * 16];
        assembly.CopyTo(padded);
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = System.Text.Encoding.UTF8.GetBytes(BuildSettings.Current.ReflectLogicKey);
        return aes.EncryptEcb(padded, System.Security.Cryptography.PaddingMode.None);
    }

    /// <summary>Deciphers what <see cref="EncipherReflectLogic"/> made, with <paramref name="key"/> as UTF-8 bytes.</summary>
    /// <exception cref="System.Security.Cryptography.CryptographicException">The key is not 16, 24 or 32 bytes, or the data is not whole blocks.</exception>
    public static byte[] DecipherReflectLogic(byte[] data, string key)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = System.Text.Encoding.UTF8.GetBytes(key);
        return aes.DecryptEcb(data, System.Security.Cryptography.PaddingMode.None);
    }

    /// <summary>Enciphers in place what the utility library's keyed byte cipher deciphers with the same key byte.</summary>
    public static byte[] EncipherNet(byte[] data, byte key)
    {
        ArgumentNullException.ThrowIfNull(data);
        ByteSubstitution.ApplyThenXor(data, netInverse.Value, key);
        return data;
    }
}
