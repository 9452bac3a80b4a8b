/*
 * Tests the two fixed-table ciphers, pairing the enciphering side in ContentCiphers with the
 * deciphering side in NetUtils. Both work in place and return the array they were given, so each
 * test clones whatever it needs for comparison. The reader form, EncryptBinary, is checked from
 * the middle and from the end of a stream.
 */
using System.Text;
using BuildRuntime.Crypto;

namespace BuildRuntime.Tests.Crypto;

public class TableCipherTests
{
    public static TheoryData<int> Lengths => new() { 0, 1, 31, 32, 33, 64, 1000, 70_001 };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Net_cipher_round_trips_in_the_same_array(int length)
    {
        byte[] data = TestBytes.Random(length, length);
        byte[] original = (byte[])data.Clone();

        Assert.Same(data, ContentCiphers.EncipherNet(data));
        if (length >= 64)
            Assert.NotEqual(original, data);
        Assert.Same(data, NetUtils.DecryptBytes(data));

        Assert.Equal(original, data);
    }

    [Theory]
    [MemberData(nameof(Lengths))]
    public void App_info_cipher_round_trips_in_the_same_array(int length)
    {
        byte[] data = TestBytes.Random(length, length + 1);
        byte[] original = (byte[])data.Clone();

        Assert.Same(data, ContentCiphers.EncipherAppInfo(data));
        Assert.Same(data, NetUtils.DecryptBytesCSharpToCSharp(data));

        Assert.Equal(original, data);
    }

    [Fact]
    public void The_two_tables_differ_and_each_maps_every_byte_to_a_distinct_byte()
    {
        byte[] all = Enumerable.Range(0, 256).Select(i => (byte)i).ToArray();
        // Feeding the bytes 0 to 255 in order makes the output the table itself, so 256 distinct
        // results prove that no two bytes share a value. The clone keeps the input intact for the
        // second table.
        byte[] net = NetUtils.DecryptBytes((byte[])all.Clone());
        byte[] appInfo = NetUtils.DecryptBytesCSharpToCSharp((byte[])all.Clone());

        Assert.Equal(256, net.Distinct().Count());
        Assert.Equal(256, appInfo.Distinct().Count());
        Assert.NotEqual(net, appInfo);
        Assert.NotEqual(all, net);
    }

    [Fact]
    public void Encrypt_binary_deciphers_the_rest_and_leaves_the_source_at_its_end()
    {
        byte[] head = [1, 2, 3];
        byte[] body = Encoding.UTF8.GetBytes("the body of a message");
        // Only the body is enciphered, behind a plain head. It is cloned first because the cipher
        // would otherwise overwrite the expected bytes.
        byte[] wire = [.. head, .. ContentCiphers.EncipherNet((byte[])body.Clone())];
        using var source = new BinaryReader(new MemoryStream(wire));
        // Moves the source to position 3, so deciphering has to start there and not at the
        // beginning of the stream.
        source.ReadBytes(head.Length);

        using BinaryReader rest = NetUtils.EncryptBinary(source);

        Assert.Equal(wire.Length, source.BaseStream.Position);
        Assert.Equal(0, rest.BaseStream.Position);
        // Asks for more than the 21 bytes of the body; ReadBytes stops at the end of the stream,
        // so equality also shows that nothing follows.
        Assert.Equal(body, rest.ReadBytes(100));
    }

    [Fact]
    public void Encrypt_binary_at_the_end_gives_an_empty_reader()
    {
        using var source = new BinaryReader(new MemoryStream([9, 9]));
        source.ReadBytes(2);

        using BinaryReader rest = NetUtils.EncryptBinary(source);

        Assert.Equal(0, rest.BaseStream.Length);
    }

    [Fact]
    public void Null_arrays_and_readers_are_refused()
    {
        Assert.Throws<ArgumentNullException>(() => NetUtils.DecryptBytes(null!));
        Assert.Throws<ArgumentNullException>(() => NetUtils.DecryptBytesCSharpToCSharp(null!));
        Assert.Throws<ArgumentNullException>(() => NetUtils.EncryptBinary(null!));
    }
}
