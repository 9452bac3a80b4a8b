using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;

/// <summary>A protected 64-bit real, read back bit for bit; no equality operators of its own.</summary>
/// <remarks>
/// Works on bit patterns, stored in real-typed words (keys K0 odd, K1 non-zero, instance key k):
/// m_meditor = bits(v) ^ (k * K0); m_double = rotl(m_meditor ^ K1, 31) * C ^ k.
/// The check is a bijection of each word while the other is fixed, so any single altered word fails it.
/// </remarks>
public class Edouble
{
    const long CheckMul = unchecked((long)0xD6E8FEB86659FD93);
    const int Turn = 31;

    static readonly Random rand = new(ProtectedMath.ClockSeed());
    static double[]? mask;

    readonly double m_mask;
    readonly double m_meditor;
    readonly double m_double;

    public Edouble()
        : this(0.0)
    {
    }

    public Edouble(double value)
    {
        double[] keys = Keys();
        long k;
        lock (rand) k = (long)rand.Next() << 31 ^ rand.Next();
        long e = KeyedWord.Conceal(BitConverter.DoubleToInt64Bits(value), k, Bits(keys[0]));
        m_mask = BitConverter.Int64BitsToDouble(k);
        m_meditor = BitConverter.Int64BitsToDouble(e);
        m_double = BitConverter.Int64BitsToDouble(KeyedWord.Check(e, k, Bits(keys[1]), Turn, CheckMul));
    }

    static long Bits(double word) => BitConverter.DoubleToInt64Bits(word);

    static double[] Keys() => Volatile.Read(ref mask) ?? DrawKeys();

    // Out of line, so the key read that every construction makes stays small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static double[] DrawKeys() => ProtectedMath.DrawKeysOnce(ref mask, rand,
        static r => BitConverter.Int64BitsToDouble(ProtectedMath.NonZero64(r) | 1),
        static r => BitConverter.Int64BitsToDouble(ProtectedMath.NonZero64(r)));

    double Read()
    {
        double[] keys = mask!; // every constructor stores a value, so the keys exist
        long k1 = Bits(keys[1]), k0 = Bits(keys[0]);
        long k = Bits(m_mask), e = Bits(m_meditor);
        long expected = KeyedWord.Check(e, k, k1, Turn, CheckMul);
        if (expected != Bits(m_double))
            return Damaged(expected);
        return BitConverter.Int64BitsToDouble(KeyedWord.Conceal(e, k, k0));
    }

    // Kept out of line so the intact read stays a short leaf.
    [MethodImpl(MethodImplOptions.NoInlining)]
    double Damaged(long expected)
    {
        EngineConsole.Error(string.Format("{0}|{1}|{2}", m_double, m_meditor, BitConverter.Int64BitsToDouble(expected)));
        MemoryModity.Raise();
        return 0.0;
    }

    public static implicit operator double(Edouble value) => value.Read();

    public static implicit operator Edouble(double value) => new(value);

    public static Edouble operator ++(Edouble value) => new(value.Read() + 1.0);

    public static Edouble operator --(Edouble value) => new(value.Read() - 1.0);

    public static Edouble operator +(Edouble left, double right) => new(left.Read() + right);

    public static Edouble operator -(Edouble left, double right) => new(left.Read() - right);

    public static Edouble operator *(Edouble left, double right) => new(left.Read() * right);

    public static Edouble operator /(Edouble left, double right) => new(left.Read() / right);

    /// <summary>Real equality of the read values: NaN equals nothing.</summary>
    public override bool Equals(object? obj) => obj is Edouble other && other.Read() == Read();

    /// <summary>-1, 0 or 1 against another <see cref="Edouble"/> or a boxed double (NaN lowest); 1 for null.</summary>
    /// <exception cref="ArgumentException">For any other kind of object.</exception>
    public int CompareTo(object? obj) => obj is Edouble other ? Read().CompareTo(other.Read()) : Read().CompareTo(obj);

    public override int GetHashCode() => Read().GetHashCode();

    public override string ToString() => Read().ToString("G15", CultureInfo.CurrentCulture);
}
