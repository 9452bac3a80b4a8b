using System.Buffers;
using System.Numerics;
using System.Text;

/// <summary>Wire layouts of the game's binary records (all multi-byte values little-endian).</summary>
public static partial class NetUtils
{
    const int MaxByteCount = byte.MaxValue;
    const int StackDecodeLimit = 512;

    /// <summary>Writes a 32-bit byte count and the UTF-8 bytes of <paramref name="str"/>; returns those bytes.</summary>
    public static byte[] WriteUTF(string str, ref BinaryWriter bw)
    {
        ArgumentNullException.ThrowIfNull(str);
        byte[] bytes = Encoding.UTF8.GetBytes(str);
        bw.Write(bytes.Length);
        bw.Write(bytes);
        return bytes;
    }

    /// <summary>Reads a 32-bit byte count and that many bytes of UTF-8.</summary>
    public static string ReadUTF(BinaryReader br)
    {
        int count = br.ReadInt32();
        if (count < 0)
            throw new ArgumentOutOfRangeException(nameof(br), count, "Negative byte count in a UTF string.");
        return ReadUtf8(br, count);
    }

    /// <summary>The same as <see cref="ReadUTF"/>: the text is not enciphered.</summary>
    public static string ReadUTFEncrypt(BinaryReader br) => ReadUTF(br);

    /// <summary>Reads an 8-bit byte count and that many bytes of UTF-8.</summary>
    public static string ReadByteUTF(BinaryReader br) => ReadUtf8(br, br.ReadByte());

    /// <summary>Writes an 8-bit count and the elements in the given width; a null list is count 0.</summary>
    /// <exception cref="ArgumentException">More than 255 elements: the count would not fit its byte.</exception>
    public static void WriteListSizeByte(BinaryWriter bw, IntSizeEnum size, List<int>? list)
    {
        CheckSize(size);
        int count = list?.Count ?? 0;
        CheckByteCount(count, nameof(list));
        bw.Write((byte)count);
        if (list is null || size == IntSizeEnum.Int64) return;
        foreach (int value in list)
        {
            switch (size)
            {
                case IntSizeEnum.Byte:
                case IntSizeEnum.SByte:
                    bw.Write((byte)value);
                    break;
                case IntSizeEnum.Int16:
                    bw.Write((short)value);
                    break;
                default:
                    bw.Write(value);
                    break;
            }
        }
    }

    /// <summary>Reads an 8-bit count and the elements; with <see cref="IntSizeEnum.Int64"/> the list is empty.</summary>
    public static List<int> ReadListSizeByte(BinaryReader br, IntSizeEnum size)
    {
        CheckSize(size);
        return ReadList(br, size, br.ReadByte());
    }

    /// <summary>Reads a 16-bit count and the elements; a count below 1 gives an empty list.</summary>
    public static List<int> ReadListSizeShort(BinaryReader br, IntSizeEnum size)
    {
        CheckSize(size);
        short count = br.ReadInt16();
        return ReadList(br, size, Math.Max(0, (int)count));
    }

    /// <summary>Reads an 8-bit count and the elements; with <see cref="IntSizeEnum.Int64"/>, count zeros.</summary>
    public static int[] ReadArraySizeByte(BinaryReader br, IntSizeEnum size)
    {
        CheckSize(size);
        return ReadArray(br, size, br.ReadByte());
    }

    /// <summary>Reads a 16-bit count and the elements.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The count on the wire is negative.</exception>
    public static int[] ReadArraySizeShort(BinaryReader br, IntSizeEnum size)
    {
        CheckSize(size);
        short count = br.ReadInt16();
        if (count < 0)
            throw new ArgumentOutOfRangeException(nameof(br), count, "Negative element count in a short-counted array.");
        return ReadArray(br, size, count);
    }

    /// <summary>
    /// Writes an 8-bit count and each element's verified text as a platform string
    /// (LEB128 byte count, then UTF-8); a null list is count 0.
    /// </summary>
    /// <exception cref="ArgumentException">More than 255 elements: the count would not fit its byte.</exception>
    public static void WriteListString(BinaryWriter bw, List<Estring>? list)
    {
        int count = list?.Count ?? 0;
        CheckByteCount(count, nameof(list));
        bw.Write((byte)count);
        if (list is null) return;
        foreach (Estring value in list)
            bw.Write((string)value);
    }

    /// <summary>Reads an 8-bit count and that many UTF strings (32-bit byte counts).</summary>
    public static string[] ReadStrArray(BinaryReader br)
    {
        var result = new string[br.ReadByte()];
        for (int i = 0; i < result.Length; i++)
            result[i] = ReadUTF(br);
        return result;
    }

    /// <summary>Reads an 8-bit count and that many 32-bit reals.</summary>
    public static float[] ReadFloatArray(BinaryReader br)
    {
        var result = new float[br.ReadByte()];
        for (int i = 0; i < result.Length; i++)
            result[i] = br.ReadSingle();
        return result;
    }

    /// <summary>Reads an 8-bit count and that many signed 64-bit integers.</summary>
    public static long[] ReadLongArray(BinaryReader br)
    {
        var result = new long[br.ReadByte()];
        for (int i = 0; i < result.Length; i++)
            result[i] = br.ReadInt64();
        return result;
    }

    /// <summary>Reads a ground position (x, z as signed 16-bit) into the vector; y stays as it is.</summary>
    public static void PositionToVector3(BinaryReader br, ref Vector3 pos)
    {
        short x = br.ReadInt16();
        short z = br.ReadInt16();
        pos.X = x;
        pos.Z = z;
    }

    static List<int> ReadList(BinaryReader br, IntSizeEnum size, int count)
    {
        var result = new List<int>(count);
        if (size == IntSizeEnum.Int64) return result;
        for (int i = 0; i < count; i++)
            result.Add(ReadElement(br, size));
        return result;
    }

    static int[] ReadArray(BinaryReader br, IntSizeEnum size, int count)
    {
        var result = new int[count];
        if (size == IntSizeEnum.Int64) return result;
        for (int i = 0; i < count; i++)
            result[i] = ReadElement(br, size);
        return result;
    }

    static int ReadElement(BinaryReader br, IntSizeEnum size) => size switch
    {
        IntSizeEnum.Byte => br.ReadByte(),
        IntSizeEnum.SByte => br.ReadSByte(),
        IntSizeEnum.Int16 => br.ReadInt16(),
        _ => br.ReadInt32(),
    };

    /// <summary>Decodes up to <paramref name="count"/> bytes; a block cut short by the stream's end gives the bytes present.</summary>
    static string ReadUtf8(BinaryReader br, int count)
    {
        if (count == 0) return "";
        // A count past the end of a seekable stream only yields the bytes present: size the buffer for those.
        Stream stream = br.BaseStream;
        if (count > StackDecodeLimit && stream.CanSeek)
            count = (int)Math.Min(count, Math.Max(0, stream.Length - stream.Position));
        byte[]? rented = null;
        Span<byte> buffer = count <= StackDecodeLimit
            ? stackalloc byte[count]
            : (rented = ArrayPool<byte>.Shared.Rent(count)).AsSpan(0, count);
        try
        {
            int read = 0;
            while (read < count)
            {
                int n = br.Read(buffer[read..]);
                if (n == 0) break;
                read += n;
            }
            return Encoding.UTF8.GetString(buffer[..read]);
        }
        finally
        {
            if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    static void CheckSize(IntSizeEnum size)
    {
        if (size < IntSizeEnum.Byte || size > IntSizeEnum.Int64)
            throw new ArgumentOutOfRangeException(nameof(size), size, "Unknown element width.");
    }

    static void CheckByteCount(int count, string paramName)
    {
        if (count > MaxByteCount)
            throw new ArgumentException($"A byte-counted list holds at most {MaxByteCount} elements, this one has {count}.", paramName);
    }
}
