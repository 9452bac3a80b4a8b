using System.Globalization;
using System.Runtime.CompilerServices;

/// <summary>A protected 64-bit integer: the value is kept concealed and verified on every read.</summary>
/// <remarks>
/// Scheme (keys K0 odd, K1 non-zero, instance key k):
/// m_meditor = v ^ (k * K0); m_long = rotl(m_meditor ^ K1, 29) * C ^ k.
/// The check is a bijection of each word while the other is fixed, so any single altered word fails it.
/// </remarks>
public class Elong
{
    const long CheckMul = unchecked((long)0x9E3779B97F4A7C15);
    const int Turn = 29;

    static readonly Random rand = new(ProtectedMath.ClockSeed());
    static long[]? mask;

    readonly long m_mask;
    readonly long m_meditor;
    readonly long m_long;

    public Elong()
    {
    }

    public Elong(long value)
    {
        long[] keys = Keys();
        long k;
        lock (rand) k = (long)rand.Next() << 31 ^ rand.Next();
        m_mask = k;
        m_meditor = KeyedWord.Seal(value, k, keys, Turn, CheckMul, out m_long);
    }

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
        if (KeyedWord.TryOpen(m_meditor, m_mask, m_long, keys, Turn, CheckMul, out long value))
            return value;
        MemoryModity.Raise();
        return 0;
    }

    public static implicit operator long(Elong value) => value.Read();

    public static implicit operator Elong(long value) => new(value);

    public static Elong operator ++(Elong value) => new(unchecked(value.Read() + 1));

    public static Elong operator --(Elong value) => new(unchecked(value.Read() - 1));

    public static Elong operator +(Elong left, long right) => new(unchecked(left.Read() + right));

    public static Elong operator -(Elong left, long right) => new(unchecked(left.Read() - right));

    public static Elong operator *(Elong left, long right) => new(unchecked(left.Read() * right));

    public static Elong operator /(Elong left, long right) => new(ProtectedMath.Div(left.Read(), right));

    public static bool operator ==(Elong left, Elong right) => left.Read() == right.Read();

    public static bool operator !=(Elong left, Elong right) => left.Read() != right.Read();

    public override bool Equals(object? obj) => obj is Elong other && other.Read() == Read();

    /// <summary>-1, 0 or 1 against another <see cref="Elong"/> or a boxed long; 1 for null.</summary>
    /// <exception cref="ArgumentException">For any other kind of object.</exception>
    public int CompareTo(object? obj) => obj is Elong other ? Read().CompareTo(other.Read()) : Read().CompareTo(obj);

    public override int GetHashCode() => Read().GetHashCode();

    public override string ToString() => Read().ToString(CultureInfo.InvariantCulture);
}
