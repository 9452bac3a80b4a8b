using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>A protected 32-bit real, read back bit for bit; draws no instance key, so constructing takes no lock.</summary>
/// <remarks>
/// Works on bit patterns (keys K0, K1; fixed instance key f = bits(m_mask)):
/// m_meditor = (b ^ K0 ^ f) &lt;&lt; 32 | ((b ^ f) * C ^ K1) for b = bits(v);
/// m_float = rotl(m_meditor ^ (K1 &lt;&lt; 32 | K0), 27) * D ^ f * E.
/// The check is a bijection of each word while the others are fixed, so any single altered word fails it.
/// </remarks>
public class Efloat
{
    const float FixedKey = 0.3017294f;
    const ulong CheckMul = 0x94D049BB133111EB;
    const ulong KeyMul = 0xBF58476D1CE4E5B9;

    static readonly Random rand = new(ProtectedMath.ClockSeed());
    static float[]? mask;

    readonly float m_mask;
    readonly double m_meditor;
    readonly double m_float;

    public Efloat()
        : this(0f)
    {
    }

    public Efloat(float value)
    {
        float[] keys = Keys();
        uint f = Bits(FixedKey), b = Bits(value);
        ulong e = (ulong)(b ^ Bits(keys[0]) ^ f) << 32 | unchecked((b ^ f) * 0x9E3779B1u) ^ Bits(keys[1]);
        m_mask = FixedKey;
        m_meditor = BitConverter.UInt64BitsToDouble(e);
        m_float = BitConverter.UInt64BitsToDouble(Check(e, f, keys));
    }

    static uint Bits(float word) => BitConverter.SingleToUInt32Bits(word);

    static ulong Bits(double word) => BitConverter.DoubleToUInt64Bits(word);

    static ulong Check(ulong concealed, uint f, float[] keys) => unchecked(
        BitOperations.RotateLeft(concealed ^ ((ulong)Bits(keys[1]) << 32 | Bits(keys[0])), 27) * CheckMul ^ f * KeyMul);

    static float[] Keys() => Volatile.Read(ref mask) ?? DrawKeys();

    // Out of line, so the key read that every construction makes stays small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    // Bit 30 clear keeps the keys finite reals.
    static float[] DrawKeys() => ProtectedMath.DrawKeysOnce(ref mask, rand,
        static r => BitConverter.Int32BitsToSingle((ProtectedMath.NonZero32(r) & ~0x4000_0000) | 1),
        static r => BitConverter.Int32BitsToSingle((ProtectedMath.NonZero32(r) & ~0x4000_0000) | 2));

    float Read()
    {
        float[] keys = mask!; // every constructor stores a value, so the keys exist
        uint f = Bits(m_mask);
        ulong e = Bits(m_meditor);
        if (Check(e, f, keys) != Bits(m_float))
        {
            MemoryModity.Raise();
            return 0f;
        }
        return BitConverter.UInt32BitsToSingle((uint)(e >> 32) ^ Bits(keys[0]) ^ f);
    }

    public static implicit operator float(Efloat value) => value.Read();

    public static implicit operator Efloat(float value) => new(value);

    public static Efloat operator ++(Efloat value) => new(value.Read() + 1f);

    public static Efloat operator --(Efloat value) => new(value.Read() - 1f);

    /// <summary>Real equality of the read values: NaN equals nothing.</summary>
    public override bool Equals(object? obj) => obj is Efloat other && other.Read() == Read();

    /// <summary>-1, 0 or 1 against another <see cref="Efloat"/> or a boxed float (NaN lowest); 1 for null.</summary>
    /// <exception cref="ArgumentException">For any other kind of object.</exception>
    public int CompareTo(object? obj) => obj is Efloat other ? Read().CompareTo(other.Read()) : Read().CompareTo(obj);

    public override int GetHashCode() => Read().GetHashCode();

    public override string ToString() => Read().ToString("G7", CultureInfo.CurrentCulture);
}
