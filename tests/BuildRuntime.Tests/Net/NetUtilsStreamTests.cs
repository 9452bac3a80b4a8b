/*
 * Pins the byte layouts of a set of binary readers and writers by comparing them with hex strings.
 * Reader turns hex into a stream to read from, and Written captures what a writing callback emits.
 * Strings come with a four-byte count, a one-byte count or the platform's own length prefix;
 * number lists have a one-byte or two-byte count and an element width picked by IntSizeEnum. Many
 * read tests also check the stream position, because the next field of a record starts where the
 * last read stopped.
 */
using System.Numerics;
using System.Text;

namespace BuildRuntime.Tests.Net;

public class NetUtilsStreamTests
{
    /// <summary>
    /// Spaces may separate the fields of a record in the test data; they are removed because
    /// FromHexString rejects them.
    /// </summary>
    static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", ""));

    static BinaryReader Reader(string hex) => new(new MemoryStream(Hex(hex)));

    /// <summary>
    /// Disposing the writer flushes it before the bytes are taken. The result is upper-case hex, so
    /// expected strings must be upper case too, and an empty result means that nothing was written.
    /// </summary>
    static string Written(Action<BinaryWriter> write)
    {
        var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true)) write(writer);
        return Convert.ToHexString(stream.ToArray());
    }

    static string Utf8Hex(string text) => Convert.ToHexString(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The count is a little-endian int of UTF-8 bytes, not of characters: three Chinese characters
    /// take nine bytes and give 09000000.
    /// </summary>
    [Theory]
    [InlineData("abc", "03000000616263")]
    [InlineData("", "00000000")]
    [InlineData("中文字", "09000000E4B8ADE69687E5AD97")]
    public void WriteUtfWritesCountAndBytes(string text, string expected)
    {
        byte[]? returned = null;
        Assert.Equal(expected, Written(w => returned = NetUtils.WriteUTF(text, ref w)));
        // The returned array holds the text bytes alone, without the four count bytes that went to
        // the stream.
        Assert.Equal(Utf8Hex(text), Convert.ToHexString(returned!));
    }

    [Fact]
    public void WriteUtfRejectsNullText()
    {
        var writer = new BinaryWriter(new MemoryStream());
        Assert.Throws<ArgumentNullException>(() => NetUtils.WriteUTF(null!, ref writer));
    }

    // A block cut short gives the bytes present; invalid UTF-8 becomes U+FFFD.
    [Theory]
    [InlineData("03000000616263 99", "abc", 7)]
    [InlineData("00000000", "", 4)]
    [InlineData("05000000616263", "abc", 7)]
    [InlineData("02000000FF61", "\uFFFDa", 6)]
    [InlineData("03000000E4B8", "\uFFFD", 6)]
    public void ReadUtfDecodesTheBlock(string hex, string expected, int consumed)
    {
        // Both readers must give the same result for the same bytes. Each pass opens a new reader
        // because the first one uses up its stream.
        foreach (Func<BinaryReader, string> read in new Func<BinaryReader, string>[] { NetUtils.ReadUTF, NetUtils.ReadUTFEncrypt })
        {
            BinaryReader reader = Reader(hex);
            Assert.Equal(expected, read(reader));
            // In the first row four count bytes and three text bytes make 7, so the trailing 99
            // stays unread. In the third row the count promises five bytes but only three exist,
            // which also ends at 7.
            Assert.Equal(consumed, reader.BaseStream.Position);
        }
    }

    [Fact]
    public void LongTextsRoundTrip()
    {
        // Each repeat is 14 characters and 20 bytes, so the text takes 6,000 bytes. Reading the
        // tail afterwards shows that the first read stopped exactly at the end of its block.
        string text = string.Concat(Enumerable.Repeat("长文本 long text ", 300));
        var stream = new MemoryStream();
        var writer = new BinaryWriter(stream);
        NetUtils.WriteUTF(text, ref writer);
        NetUtils.WriteUTF("tail", ref writer);
        stream.Position = 0;
        var reader = new BinaryReader(stream);
        Assert.Equal(text, NetUtils.ReadUTF(reader));
        Assert.Equal("tail", NetUtils.ReadUTF(reader));
    }

    /// <summary>
    /// FFFFFFFF is -1 as a signed count. ThrowsAny also accepts exceptions derived from
    /// ArgumentException.
    /// </summary>
    [Fact]
    public void ReadUtfRejectsNegativeCount()
    {
        Assert.ThrowsAny<ArgumentException>(() => NetUtils.ReadUTF(Reader("FFFFFFFF 6162")));
    }

    /// <summary>
    /// The count is a single byte and again counts bytes: 03 covers the one character encoded as
    /// E4B8AD.
    /// </summary>
    [Theory]
    [InlineData("03616263", "abc")]
    [InlineData("00", "")]
    [InlineData("03E4B8AD", "中")]
    public void ReadByteUtf(string hex, string expected)
    {
        Assert.Equal(expected, NetUtils.ReadByteUTF(Reader(hex)));
    }

    /// <summary>
    /// A one-byte count comes first, then the elements in little-endian order, cut to the chosen
    /// width: 258 is 0x0102 and leaves 02 as a byte. For Int64 only the count is written, with no
    /// elements after it.
    /// </summary>
    [Theory]
    [InlineData(IntSizeEnum.Int16, new[] { 1, -1 }, "020100FFFF")]
    [InlineData(IntSizeEnum.Byte, new[] { 1, 258, -1 }, "030102FF")]
    [InlineData(IntSizeEnum.SByte, new[] { -128, 127 }, "02807F")]
    [InlineData(IntSizeEnum.Int32, new[] { -2 }, "01FEFFFFFF")]
    [InlineData(IntSizeEnum.Int64, new[] { 5, 6 }, "02")]
    [InlineData(IntSizeEnum.Int32, new int[0], "00")]
    public void WriteListSizeByte(IntSizeEnum size, int[] values, string expected)
    {
        Assert.Equal(expected, Written(w => NetUtils.WriteListSizeByte(w, size, values.ToList())));
    }

    [Fact]
    public void WriteListSizeByteWritesNullAsEmpty()
    {
        Assert.Equal("00", Written(w => NetUtils.WriteListSizeByte(w, IntSizeEnum.Int32, null)));
    }

    /// <summary>
    /// 255 is the largest count that fits in the one-byte prefix; 256 would wrap to 0 and make a
    /// reader take the elements for the next field.
    /// </summary>
    [Fact]
    public void ByteCountedWritersRefuseMoreThan255Elements()
    {
        Assert.StartsWith("FF", Written(w => NetUtils.WriteListSizeByte(w, IntSizeEnum.Byte, Enumerable.Range(0, 255).ToList())));

        // Refused before anything is written, so the record is not left half-written.
        Assert.Equal("", Written(w => Assert.Throws<ArgumentException>(() => NetUtils.WriteListSizeByte(w, IntSizeEnum.Byte, Enumerable.Range(0, 256).ToList()))));
        Assert.Equal("", Written(w => Assert.Throws<ArgumentException>(() => NetUtils.WriteListString(w, Enumerable.Range(0, 256).Select(_ => new Estring("x")).ToList()))));
    }

    /// <summary>
    /// The size also decides the sign: FF reads as 255 for Byte and as -1 for SByte. For Int64 the
    /// list stays empty whatever the count says.
    /// </summary>
    [Theory]
    [InlineData(IntSizeEnum.Int16, "020100FFFF", new[] { 1, -1 })]
    [InlineData(IntSizeEnum.Byte, "02FF80", new[] { 255, 128 })]
    [InlineData(IntSizeEnum.SByte, "02FF80", new[] { -1, -128 })]
    [InlineData(IntSizeEnum.Int32, "01FEFFFFFF", new[] { -2 })]
    [InlineData(IntSizeEnum.Int64, "03", new int[0])]
    [InlineData(IntSizeEnum.Int16, "00", new int[0])]
    public void ReadListSizeByte(IntSizeEnum size, string hex, int[] expected)
    {
        BinaryReader reader = Reader(hex);
        Assert.Equal(expected, NetUtils.ReadListSizeByte(reader, size));
        // The whole record must be consumed, which for the Int64 row means that the count byte
        // alone is read.
        Assert.Equal(reader.BaseStream.Length, reader.BaseStream.Position);
    }

    /// <summary>
    /// Unlike the list reader, the array reader allocates from the count, so Int64 with a count of
    /// 3 gives three zeros and still reads no element bytes.
    /// </summary>
    [Theory]
    [InlineData(IntSizeEnum.Int64, "03", new[] { 0, 0, 0 })]
    [InlineData(IntSizeEnum.Byte, "02FF80", new[] { 255, 128 })]
    [InlineData(IntSizeEnum.Int16, "00", new int[0])]
    public void ReadArraySizeByte(IntSizeEnum size, string hex, int[] expected)
    {
        BinaryReader reader = Reader(hex);
        Assert.Equal(expected, NetUtils.ReadArraySizeByte(reader, size));
        Assert.Equal(reader.BaseStream.Length, reader.BaseStream.Position);
    }

    [Fact]
    public void ShortCountedReadersReadExactlyTheCount()
    {
        // 2C01 is 300 in little-endian order. The elements are the low bytes of 0 to 299, and the
        // closing EE is there to show that reading stops after exactly 300.
        byte[] record = Hex("2C01").Concat(Enumerable.Range(0, 300).Select(i => (byte)i)).Append((byte)0xEE).ToArray();
        var reader = new BinaryReader(new MemoryStream(record));
        List<int> list = NetUtils.ReadListSizeShort(reader, IntSizeEnum.Byte);
        Assert.Equal(Enumerable.Range(0, 300).Select(i => i & 0xFF), list);
        Assert.Equal(0xEE, reader.ReadByte());

        reader = new BinaryReader(new MemoryStream(record));
        Assert.Equal(300, NetUtils.ReadArraySizeShort(reader, IntSizeEnum.Byte).Length);
        // Two count bytes and 300 elements.
        Assert.Equal(302, reader.BaseStream.Position);
    }

    /// <summary>
    /// As signed 16-bit counts these are -1, -32768 and 0. Each gives an empty list and moves the
    /// stream by the two count bytes only, even where element bytes follow.
    /// </summary>
    [Theory]
    [InlineData("FFFF 0100")]
    [InlineData("0080")]
    [InlineData("0000")]
    public void ShortCountedListBelowOneIsEmpty(string hex)
    {
        BinaryReader reader = Reader(hex);
        Assert.Empty(NetUtils.ReadListSizeShort(reader, IntSizeEnum.Int16));
        Assert.Equal(2, reader.BaseStream.Position);
    }

    /// <summary>
    /// The array form differs from the list form for negative counts: it throws, while zero still
    /// gives an empty array. With Int64 it returns zeros without needing element bytes.
    /// </summary>
    [Fact]
    public void ShortCountedArrayRejectsNegativeCount()
    {
        Assert.ThrowsAny<ArgumentException>(() => NetUtils.ReadArraySizeShort(Reader("FFFF"), IntSizeEnum.Int16));
        Assert.Empty(NetUtils.ReadArraySizeShort(Reader("0000"), IntSizeEnum.Int16));
        Assert.Equal(new[] { 0, 0 }, NetUtils.ReadArraySizeShort(Reader("0200"), IntSizeEnum.Int64));
        Assert.Equal(new[] { -1, 2 }, NetUtils.ReadArraySizeShort(Reader("0200 FFFF 0200"), IntSizeEnum.Int16));
    }

    [Fact]
    public void WriteListStringUsesPlatformStrings()
    {
        string longText = new('x', 200);
        var list = new List<Estring> { new("ab"), new("中"), new(longText) };
        string hex = Written(w => NetUtils.WriteListString(w, list));
        // Each string has the length prefix of BinaryWriter, seven bits per byte with the low bits
        // first. For 200 the low seven bits are 0x48, marked with 0x80 to give C8, and the rest is
        // 01.
        Assert.Equal("03" + "02" + "6162" + "03" + "E4B8AD" + "C801" + Utf8Hex(longText), hex);

        var reader = Reader(hex);
        Assert.Equal(3, reader.ReadByte());
        Assert.Equal(new[] { "ab", "中", longText }, new[] { reader.ReadString(), reader.ReadString(), reader.ReadString() });
        Assert.Equal("00", Written(w => NetUtils.WriteListString(w, null)));
    }

    /// <summary>
    /// Each element here carries a four-byte count, unlike the prefix that WriteListString emits,
    /// so the two do not form a matching pair.
    /// </summary>
    [Fact]
    public void ReadStrArrayUsesUtfStrings()
    {
        Assert.Equal(new[] { "a", "" }, NetUtils.ReadStrArray(Reader("02 0100000061 00000000")));
        Assert.Empty(NetUtils.ReadStrArray(Reader("00")));
    }

    /// <summary>
    /// The bytes 0000803F are 1.0 in little-endian order and 0000C07F is a NaN, which Assert.Equal
    /// treats as equal to another NaN.
    /// </summary>
    [Theory]
    [InlineData("010000803F", new[] { 1.0f })]
    [InlineData("02000000C00000C07F", new[] { -2.0f, float.NaN })]
    [InlineData("00", new float[0])]
    public void ReadFloatArray(string hex, float[] expected)
    {
        Assert.Equal(expected, NetUtils.ReadFloatArray(Reader(hex)));
    }

    [Theory]
    [InlineData("00", new long[0])]
    [InlineData("01FFFFFFFFFFFFFFFF", new[] { -1L })]
    [InlineData("0201000000000000000000000000000080", new[] { 1L, long.MinValue })]
    public void ReadLongArray(string hex, long[] expected)
    {
        Assert.Equal(expected, NetUtils.ReadLongArray(Reader(hex)));
    }

    /// <summary>
    /// Two signed 16-bit values are read: FFFF becomes -1 in X and 0200 becomes 2 in Z. Y keeps its
    /// 7, which is why the vector is passed by reference.
    /// </summary>
    [Fact]
    public void PositionToVector3SetsXAndZ()
    {
        var position = new Vector3(9f, 7f, 9f);
        NetUtils.PositionToVector3(Reader("FFFF0200"), ref position);
        Assert.Equal(new Vector3(-1f, 7f, 2f), position);
    }

    /// <summary>
    /// These records end inside the count, after one of two elements, or after the first
    /// coordinate. They fail, whereas a text block whose count is complete returns the bytes it
    /// has.
    /// </summary>
    [Fact]
    public void ReadingPastTheEndFails()
    {
        Assert.Throws<EndOfStreamException>(() => NetUtils.ReadUTF(Reader("0100")));
        Assert.Throws<EndOfStreamException>(() => NetUtils.ReadFloatArray(Reader("020000803F")));
        Assert.Throws<EndOfStreamException>(() => NetUtils.ReadListSizeByte(Reader("020100"), IntSizeEnum.Int16));
        var position = Vector3.Zero;
        Assert.Throws<EndOfStreamException>(() => NetUtils.PositionToVector3(Reader("FFFF"), ref position));
    }

    /// <summary>
    /// A null writer throws even when the list is null, since the zero count still has to be
    /// written. An undefined size is refused before the count goes out, so the stream stays empty.
    /// </summary>
    [Fact]
    public void MisuseRaises()
    {
        Assert.Throws<NullReferenceException>(() => NetUtils.ReadUTF(null!));
        Assert.Throws<NullReferenceException>(() => NetUtils.WriteListSizeByte(null!, IntSizeEnum.Byte, null));
        Assert.Throws<ArgumentOutOfRangeException>(() => NetUtils.ReadListSizeByte(Reader("01"), (IntSizeEnum)5));
        Assert.Equal("", Written(w => Assert.Throws<ArgumentOutOfRangeException>(() => NetUtils.WriteListSizeByte(w, (IntSizeEnum)(-1), new List<int> { 1 }))));
    }
}
