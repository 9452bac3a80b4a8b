/*
 * Checks that FontFile.FirstFace turns a font file into the bytes of one face, or refuses it with
 * InvalidDataException. The input is written by hand: WriteFace lays down a directory with two
 * records and two four-byte bodies, and TableBody follows a record of the result back to its body.
 * The bodies are plain text, so a wrong offset shows up as wrong letters.
 */
using System.Buffers.Binary;
using Engine.Text;

namespace Engine.Tests.Text;

public sealed class FontFileTests
{
    /// <summary>A face with two tables whose bodies are "AAAA" and "BBBB", placed at the given offsets.</summary>
    static void WriteFace(byte[] file, int at, int bodyA, int bodyB)
    {
        // Only the version and the table count of the 12-byte header are filled in; the search
        // fields and the record checksums stay zero.
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at), 0x00010000);
        BinaryPrimitives.WriteUInt16BigEndian(file.AsSpan(at + 4), 2);
        // Records are 16 bytes each, so the second starts at 12 + 16 = 28. Body offsets count from
        // the start of the file, not from the face.
        WriteRecord(file, at + 12, "cmap", bodyA);
        WriteRecord(file, at + 28, "head", bodyB);
        "AAAA"u8.CopyTo(file.AsSpan(bodyA));
        "BBBB"u8.CopyTo(file.AsSpan(bodyB));
    }

    static void WriteRecord(byte[] file, int at, string tag, int offset)
    {
        System.Text.Encoding.ASCII.GetBytes(tag).CopyTo(file, at);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at + 8), (uint)offset);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(at + 12), 4);
    }

    static string TableBody(byte[] face, int table)
    {
        var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(face.AsSpan(12 + 16 * table + 8));
        return System.Text.Encoding.ASCII.GetString(face, offset, 4);
    }

    [Fact]
    public void A_collection_becomes_its_first_face_with_tables_still_found()
    {
        // "ttcf", version, 1 face at offset 16; the face's directory at 16, its tables after it.
        var file = new byte[100];
        "ttcf"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(8), 1);
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(12), 16);
        WriteFace(file, 16, 80, 90);

        var face = FontFile.FirstFace(file);

        Assert.Equal(0x00010000u, BinaryPrimitives.ReadUInt32BigEndian(face));
        // TableBody reads the offset out of the returned array and uses it on that same array, so
        // the offsets must be right for the result and not just for the collection.
        Assert.Equal("AAAA", TableBody(face, 0));
        Assert.Equal("BBBB", TableBody(face, 1));
    }

    [Fact]
    public void A_plain_face_is_taken_as_it_is()
    {
        var file = new byte[64];
        // The directory takes 12 + 2 * 16 = 44 bytes, so the first body starts right behind it.
        WriteFace(file, 0, 44, 50);

        // Same, not Equal: a plain face must come back as the very array passed in.
        Assert.Same(file, FontFile.FirstFace(file));
    }

    [Theory]
    [InlineData("short")]
    [InlineData("not a font at all")]
    [InlineData("ttcf\0\0\0\0\0\0\0\0")] // no face
    [InlineData("ttcf\0\0\0\0\0\0\0\u0001\u007f\0\0\0")] // face offset beyond the file
    public void Files_that_are_no_font_are_refused(string content)
    {
        // One byte per character. In the last case bytes 8 to 11 give one face and bytes 12 to 15
        // give the offset 0x7F000000, far past the 16 bytes there are.
        var bytes = content.Select(c => (byte)c).ToArray();

        Assert.Throws<InvalidDataException>(() => FontFile.FirstFace(bytes));
    }
}
