using System.Globalization;
using System.Runtime.CompilerServices;

/// <summary>A protected 64-bit integer under two instance keys; no arithmetic operators of its own.</summary>
/// <remarks>
/// Scheme (keys K0 odd, K1 non-zero, instance keys k in [0, LongMaxNum] and j in [LongMinNum, 0]):
/// m_meditor = v ^ (k * K0) ^ rotl(j, 17); m_long = rotl(m_meditor ^ K1, 23) * C ^ k ^ (j * D).
/// The check is a bijection of each word while the others are fixed, so any single altered word fails it.
/// </remarks>
public class Enlong
{
    const long LongMaxNum = 0x3FFF_FFFF_FFFF_FFFF;
    const long LongMinNum = -LongMaxNum;
    const long CheckMul = unchecked((long)0xC2B2AE3D27D4EB4F);
    const ulong LayerMul = 0x165667B19E3779F9;

    static readonly Random rand = new(ProtectedMath.ClockSeed());
    static long[]? mask;

    readonly long m_mask;
    readonly long m_mask_layer;
    readonly long m_meditor;
    readonly long m_long;

    public Enlong()
    {
    }

    public Enlong(long value)
    {
        long[] keys = Keys();
        long k = NextRandLong();
        long j = LongMinNum + NextRandLong();
        m_mask = k;
        m_mask_layer = j;
        m_meditor = KeyedWord.Conceal(value, k, keys[0]) ^ long.RotateLeft(j, 17);
        m_long = Check(m_meditor, k, j, keys[1]);
    }

    /// <summary>A non-negative key no larger than <see cref="LongMaxNum"/>, drawn under the generator's lock.</summary>
    static long NextRandLong()
    {
        lock (rand) return ((long)rand.Next() << 31 ^ rand.Next()) & LongMaxNum;
    }

    static long Check(long concealed, long k, long j, long k1) =>
        KeyedWord.Check(concealed, k, k1, 23, CheckMul) ^ unchecked((long)((ulong)j * LayerMul));

    static long[] Keys() => Volatile.Read(ref mask) ?? DrawKeys();

    // Out of line, so the key read that every construction makes stays small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static long[] DrawKeys() => ProtectedMath.DrawKeysOnce(ref mask, rand,
        static r => ProtectedMath.NonZero64(r) | 1,
        static r => ProtectedMath.NonZero64(r));

    long Read()
    {
        long[]? keys = mask;
        if (keys is null)
            return 0; // no keys yet, so this can only be a parameterless instance
        long k = m_mask, j = m_mask_layer, e = m_meditor;
        if (Check(e, k, j, keys[1]) != m_long)
        {
            MemoryModity.Raise();
            return 0;
        }
        return KeyedWord.Conceal(e, k, keys[0]) ^ long.RotateLeft(j, 17);
    }

    public static implicit operator long(Enlong value) => value.Read();

    public static implicit operator Enlong(long value) => new(value);

    public static Enlong operator ++(Enlong value) => new(unchecked(value.Read() + 1));

    public static Enlong operator --(Enlong value) => new(unchecked(value.Read() - 1));

    public static bool operator ==(Enlong left, Enlong right) => left.Read() == right.Read();

    public static bool operator !=(Enlong left, Enlong right) => left.Read() != right.Read();

    public override bool Equals(object? obj) => obj is Enlong other && other.Read() == Read();

    /// <summary>-1, 0 or 1 against another <see cref="Enlong"/> or a boxed long; 1 for null.</summary>
    /// <exception cref="ArgumentException">For any other kind of object.</exception>
    public int CompareTo(object? obj) => obj is Enlong other ? Read().CompareTo(other.Read()) : Read().CompareTo(obj);

    public override int GetHashCode() => Read().GetHashCode();

    public override string ToString() => Read().ToString(CultureInfo.InvariantCulture);
}
