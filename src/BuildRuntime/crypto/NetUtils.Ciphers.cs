using BuildRuntime.Crypto;
using BuildRuntime.Settings;

/// <summary>Fixed-table deciphering of server answers and message bodies.</summary>
public static partial class NetUtils
{
    // Read through the settings on use, so that a bad settings file fails these calls with its
    // own message instead of failing the whole class at initialisation.
    static ReadOnlySpan<byte> EncryptKeys => BuildSettings.Current.NetTable;

    static ReadOnlySpan<byte> EncryptKeysCSharpToCSharp => BuildSettings.Current.CSharpToCSharpTable;

    /// <summary>Deciphers <paramref name="data"/> in place with the network table and returns it.</summary>
    public static byte[] DecryptBytes(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ByteSubstitution.Apply(data, EncryptKeys);
        return data;
    }

    /// <summary>Deciphers the downloaded app info in place and returns it.</summary>
    public static byte[] DecryptBytesCSharpToCSharp(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ByteSubstitution.Apply(data, EncryptKeysCSharpToCSharp);
        return data;
    }

    /// <summary>
    /// Reads the rest of <paramref name="reader"/>'s stream, deciphers it with <see cref="DecryptBytes"/>
    /// and returns a new reader over the result, at position 0. Despite the name, it deciphers.
    /// </summary>
    public static BinaryReader EncryptBinary(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        Stream stream = reader.BaseStream;
        long remaining = Math.Max(0, stream.Length - stream.Position);
        byte[] bytes = reader.ReadBytes(checked((int)remaining));
        DecryptBytes(bytes);
        return new BinaryReader(new MemoryStream(bytes));
    }
}
