using System.Buffers.Binary;

namespace Engine.Desktop;

/// <summary>Reads a font file into the single-face form the glyph rasteriser takes.</summary>
internal static class FontFile
{
    const uint CollectionTag = 0x74746366; // "ttcf"

    /// <summary>
    /// The bytes of the file's first face. A font collection (.ttc) is turned into a plain face by
    /// putting that face's table directory in front, with its table offsets moved along; the rasteriser
    /// only reads faces that start at offset 0.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a TrueType/OpenType font.</exception>
    public static byte[] FirstFace(byte[] data)
    {
        if (data.Length < 12)
            throw new InvalidDataException("The file is too short to be a font.");
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag != CollectionTag)
        {
            if (!IsFaceTag(tag))
                throw new InvalidDataException("The file is not a TrueType or OpenType font.");
            return data;
        }

        var faces = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (faces == 0 || data.Length < 16)
            throw new InvalidDataException("The font collection holds no face.");
        var offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12));
        if (offset > (uint)data.Length - 12)
            throw new InvalidDataException("The font collection's first face lies outside the file.");
        var at = (int)offset;
        if (!IsFaceTag(BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at))))
            throw new InvalidDataException("The font collection's first face is not a TrueType or OpenType face.");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at + 4));
        var directory = 12 + 16 * tables;
        if (at + directory > data.Length)
            throw new InvalidDataException("The font collection's table directory lies outside the file.");

        var face = new byte[directory + data.Length];
        data.AsSpan(at, directory).CopyTo(face);
        data.CopyTo(face.AsSpan(directory));
        for (var t = 0; t < tables; t++)
        {
            var field = face.AsSpan(12 + 16 * t + 8, 4);
            BinaryPrimitives.WriteUInt32BigEndian(field, BinaryPrimitives.ReadUInt32BigEndian(field) + (uint)directory);
        }

        return face;
    }

    // 0x00010000 (TrueType), "OTTO" (CFF outlines), "true" (old Apple TrueType).
    static bool IsFaceTag(uint tag) => tag is 0x00010000 or 0x4F54544F or 0x74727565;
}
