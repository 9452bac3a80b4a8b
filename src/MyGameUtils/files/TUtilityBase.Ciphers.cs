using BuildRuntime.Crypto;
using BuildRuntime.Settings;

/// <summary>Byte scramblers offered to the game logic.</summary>
public static partial class TUtilityBase
{
    static readonly byte[] EncryptKeys = new byte[ByteSubstitution.TableSize];
    static volatile bool IsInited;
    static readonly object tableLock = new();
    static int tableBuilds;

    /// <summary>Replaces every byte b by table[b]: the same result as <see cref="NetUtils.DecryptBytes"/>.</summary>
    public static byte[] EncryptBytes(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!IsInited)
            disajdsad();
        ByteSubstitution.Apply(data, EncryptKeys);
        return data;
    }

    /// <summary>Replaces every byte b by table[b XOR key]; key 0 gives the keyless result.</summary>
    public static byte[] EncryptBytes(byte[] data, byte key)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!IsInited)
            disajdsad();
        ByteSubstitution.ApplyAfterXor(data, EncryptKeys, key);
        return data;
    }

    /// <summary>
    /// Scrambles <paramref name="data"/> in place by positions only, so applying it twice restores it:
    /// the first bytes by their index, then a sparse run of bytes further on.
    /// </summary>
    public static byte[] EncryptDll(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        EncryptDllSettings s = BuildSettings.Current.EncryptDll;
        int n = data.Length;

        int first = Math.Min(n, s.FirstSectionLimit);
        for (int i = 0; i < first; i++)
            data[i] ^= (byte)(i % s.FirstRemainderA + i % s.FirstRemainderB);

        long count = n < s.LengthThreshold ? n / s.Step : s.MaxCount;
        long start = first + count % s.StartModulus;
        for (long j = 0; j < count; j++)
        {
            long p = start + s.Step * j + (j | (long)s.OrMask);
            if (p < n)
                data[p] ^= (byte)(j % s.XorModulus);
        }
        return data;
    }

    // Fills the table exactly once, even when several threads make the first call together;
    // the flag is raised only after the table is complete.
    static void disajdsad()
    {
        lock (tableLock)
        {
            if (IsInited)
                return;
            BuildSettings.Current.NetTable.CopyTo(EncryptKeys);
            tableBuilds++;
            IsInited = true;
        }
    }
}
