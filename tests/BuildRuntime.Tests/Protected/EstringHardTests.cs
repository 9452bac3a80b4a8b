/*
 * Checks a string wrapper that keeps its text as AES cipher text beside a key of its own. Tests
 * compare the text read back, and two of them reach the stored key and cipher through StoredWords,
 * one to recompute the cipher and one to damage it. The tamper collection keeps classes that count
 * notifications from running at the same time.
 */
using System.Security.Cryptography;
using System.Text;
using Encrypt;

namespace BuildRuntime.Tests.Protected;

[Collection("tamper")] // checks that a damaged cipher text raises no notification
public class EstringHardTests
{
    /// <summary>
    /// The length is that of the cipher in bytes, not of the text. PKCS7 always adds padding, so 16
    /// bytes of text need a second block and give 32, while empty text still takes one block of 16.
    /// </summary>
    [Theory]
    [InlineData("abc", 16)]
    [InlineData("", 16)]
    [InlineData("0123456789abcdef", 32)]
    [InlineData("登录", 16)]
    [InlineData("\U0001F600 \U00020000", 16)]
    public void Reads_back_and_reports_the_cipher_length(string text, int length)
    {
        var s = new EstringHard(text);

        Assert.Equal(text, (string)s);
        Assert.Equal(text, s.ToString());
        Assert.Equal(length, s.GetStringLength());
        Assert.Equal(text.GetHashCode(), s.GetHashCode());
    }

    [Fact]
    public void Cipher_text_is_AES_128_ECB_PKCS7_under_the_instance_key()
    {
        var s = new EstringHard("a secret of some length");
        var key = (byte[])StoredWords.Get(s, "m_mask")!;
        var cipher = (byte[])StoredWords.Get(s, "m_string")!;
        using var aes = Aes.Create();
        aes.Key = key;

        Assert.Equal(16, key.Length);
        // The expected bytes are recomputed with the platform's AES from the instance's own key.
        // ECB takes no initialisation vector, so key and text alone determine the result.
        Assert.Equal(aes.EncryptEcb(Encoding.UTF8.GetBytes("a secret of some length"), PaddingMode.PKCS7), cipher);
    }

    [Fact]
    public void Instances_made_on_many_threads_keep_their_own_text()
    {
        var made = new EstringHard[8][];
        Parallel.For(0, 8, t =>
        {
            // The text names its thread and index, so a key or cipher mixed up between threads
            // would show as a wrong string.
            made[t] = Enumerable.Range(0, 100).Select(i => new EstringHard($"{t}:{i}")).ToArray();
            for (int i = 0; i < 100; i++)
                Assert.Equal($"{t}:{i}", (string)made[t][i]);
        });
        Assert.NotEqual(StoredWords.Get(made[0][0], "m_mask"), StoredWords.Get(made[1][0], "m_mask"));
    }

    [Fact]
    public void Bad_input_and_missing_text_are_errors()
    {
        var empty = new EstringHard();

        Assert.Throws<ArgumentNullException>(() => new EstringHard(null!));
        Assert.Throws<ArgumentException>(() => new EstringHard("x\uD800y")); // UTF-8 cannot carry it
        Assert.Throws<NullReferenceException>(() => (string)empty);
        Assert.Equal(0, empty.GetStringLength());
        // Equality is by reference, although the hash code follows the text.
        Assert.False(new EstringHard("a").Equals(new EstringHard("a")));
    }

    [Fact]
    public void Damaged_cipher_text_alters_the_text_without_notification()
    {
        var s = new EstringHard("0123456789abcdef tail");
        ((byte[])StoredWords.Get(s, "m_string")!)[3] ^= 1; // first block only: padding stays valid
        using var probe = new TamperProbe();

        Assert.NotEqual("0123456789abcdef tail", (string)s);
        // The 21 bytes fill two blocks. ECB decrypts each block by itself, so the changed byte
        // garbles the first 16 characters' block and leaves the end intact.
        Assert.EndsWith("tail", (string)s);
        Assert.Equal(0, probe.Count);
    }
}
