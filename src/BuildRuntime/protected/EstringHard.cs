using System.Security.Cryptography;
using System.Text;

namespace Encrypt;

/// <summary>A string kept enciphered with AES-128 (ECB, PKCS#7) under a random key of its own; no integrity check.</summary>
public class EstringHard
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);
    static readonly Random rand = new(ProtectedMath.ClockSeed());
    static readonly object aesGate = new();
    static Aes? aes;

    readonly byte[] m_mask;
    readonly byte[] m_string;

    /// <summary>An instance without stored text: reading it is a null-reference error.</summary>
    public EstringHard()
    {
        m_mask = null!;
        m_string = null!;
    }

    /// <exception cref="ArgumentNullException">When <paramref name="value"/> is null.</exception>
    /// <exception cref="ArgumentException">When the text holds a lone surrogate, which UTF-8 cannot carry.</exception>
    public EstringHard(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        byte[] plain;
        try
        {
            plain = StrictUtf8.GetBytes(value);
        }
        catch (EncoderFallbackException e)
        {
            throw new ArgumentException("The text holds a lone surrogate, which UTF-8 cannot carry.", nameof(value), e);
        }
        m_mask = new byte[16];
        MemeoyEnUtils.NextBytes(rand, m_mask);
        using ICryptoTransform encryptor = Cipher().CreateEncryptor(m_mask, null);
        m_string = encryptor.TransformFinalBlock(plain, 0, plain.Length);
        CryptographicOperations.ZeroMemory(plain);
    }

    // The shared object only carries mode and padding; every transform gets the instance's own key.
    static Aes Cipher() => Volatile.Read(ref aes) ?? CreateCipher();

    static Aes CreateCipher()
    {
        lock (aesGate)
        {
            if (aes is null)
            {
                var created = Aes.Create();
                created.KeySize = 128;
                created.Mode = CipherMode.ECB;
                created.Padding = PaddingMode.PKCS7;
                Volatile.Write(ref aes, created);
            }
            return aes;
        }
    }

    /// <exception cref="CryptographicException">When damaged cipher text no longer deciphers.</exception>
    string Read()
    {
        int length = m_string.Length;
        using ICryptoTransform decryptor = Cipher().CreateDecryptor(m_mask, null);
        byte[] plain = decryptor.TransformFinalBlock(m_string, 0, length);
        string text = Encoding.UTF8.GetString(plain);
        CryptographicOperations.ZeroMemory(plain);
        return text;
    }

    public static implicit operator string(EstringHard value) => value.Read();

    public static implicit operator EstringHard(string value) => new(value);

    /// <summary>Length of the cipher text in bytes (a multiple of 16); 0 without stored text.</summary>
    public int GetStringLength() => m_string?.Length ?? 0;

    public override int GetHashCode() => Read().GetHashCode();

    public override string ToString() => Read();
}
