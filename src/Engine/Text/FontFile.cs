using System.Buffers.Binary;

namespace Engine.Text;

/// <summary>Reads TrueType/OpenType files and collections into single faces.</summary>
public static class FontFile
{
    const uint CollectionTag = 0x74746366; // "ttcf"

    /// <summary>How many faces the file holds: 1 for a plain face, the count of a collection (.ttc).</summary>
    /// <exception cref="InvalidDataException">The file is not a TrueType/OpenType font.</exception>
    public static int FaceCount(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
            throw new InvalidDataException("The file is too short to be a font.");
        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag != CollectionTag)
            return IsFaceTag(tag) ? 1 : throw new InvalidDataException("The file is not a TrueType or OpenType font.");
        var faces = BinaryPrimitives.ReadUInt32BigEndian(data[8..]);
        if (faces == 0 || faces > 4096 || data.Length < 12 + 4 * (long)faces)
            throw new InvalidDataException("The font collection holds no readable face.");
        return (int)faces;
    }

    /// <summary>The bytes of the file's first face (see <see cref="Face"/>).</summary>
    public static byte[] FirstFace(byte[] data) => Face(data, 0);

    /// <summary>
    /// The bytes of face <paramref name="index"/> as a plain face. A face of a collection (.ttc) is
    /// turned into a plain one by putting its table directory in front, with its table offsets moved
    /// along; rasterisers and readers then only deal with faces that start at offset 0.
    /// </summary>
    /// <exception cref="InvalidDataException">The file is not a font, or has no such face.</exception>
    public static byte[] Face(byte[] data, int index)
    {
        ArgumentNullException.ThrowIfNull(data);
        var count = FaceCount(data);
        if (index < 0 || index >= count)
            throw new InvalidDataException($"The font file has {count} face(s); face {index} does not exist.");
        if (BinaryPrimitives.ReadUInt32BigEndian(data) != CollectionTag)
            return data;

        var offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * index));
        if (offset > (uint)data.Length - 12)
            throw new InvalidDataException($"The font collection's face {index} lies outside the file.");
        var at = (int)offset;
        if (!IsFaceTag(BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at))))
            throw new InvalidDataException($"The font collection's face {index} is not a TrueType or OpenType face.");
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
