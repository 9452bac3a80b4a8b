using System.Globalization;
using System.Runtime.CompilerServices;

/// <summary>A protected 32-bit integer: the value is kept concealed and verified on every read.</summary>
/// <remarks>
/// Scheme (keys K0 odd, K1 non-zero, instance key k):
/// m_meditor = v ^ (k * K0); m_int = rotl(m_meditor ^ K1, 11) * C ^ k.
/// The check is a bijection of each word while the other is fixed, so any single altered word fails it.
/// A parameterless instance (all words zero) fails it too once K1 exists.
/// </remarks>
public class Eint
{
    const int CheckMul = unchecked((int)0x9E3779B1);
    const int Turn = 11;

    static readonly Random rand = new(ProtectedMath.ClockSeed());
    static int[]? mask;

    readonly int m_mask;
    readonly int m_meditor;
    readonly int m_int;

    public Eint()
    {
    }

    public Eint(int value)
    {
        int[] keys = Keys();
        int k;
        lock (rand) k = rand.Next();
        m_mask = k;
        m_meditor = KeyedWord.Seal(value, k, keys, Turn, CheckMul, out m_int);
    }

    static int[] Keys() => Volatile.Read(ref mask) ?? DrawKeys();

    // Out of line, so the key read that every construction makes stays small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int[] DrawKeys() => ProtectedMath.DrawKeysOnce(ref mask, rand,
        static r => ProtectedMath.NonZero32(r) | 1,
        static r => ProtectedMath.NonZero32(r));

    int Read()
    {
        int[]? keys = mask;
        if (keys is null)
            return 0; // no keys yet, so this can only be a parameterless instance
        if (KeyedWord.TryOpen(m_meditor, m_mask, m_int, keys, Turn, CheckMul, out int value))
            return value;
        MemoryModity.Raise();
        return 0;
    }

    public static implicit operator int(Eint value) => value.Read();

    public static implicit operator Eint(int value) => new(value);

    public static Eint operator ++(Eint value) => new(unchecked(value.Read() + 1));

    public static Eint operator --(Eint value) => new(unchecked(value.Read() - 1));

    public static Eint operator +(Eint left, int right) => new(unchecked(left.Read() + right));

    public static Eint operator -(Eint left, int right) => new(unchecked(left.Read() - right));

    public static Eint operator *(Eint left, int right) => new(unchecked(left.Read() * right));

    public static Eint operator /(Eint left, int right) => new(ProtectedMath.Div(left.Read(), right));

    public static bool operator ==(Eint left, Eint right) => left.Read() == right.Read();

    public static bool operator !=(Eint left, Eint right) => left.Read() != right.Read();

    public override bool Equals(object? obj) => obj is Eint other && other.Read() == Read();

    /// <summary>-1, 0 or 1 against another <see cref="Eint"/> or a boxed int; 1 for null.</summary>
    /// <exception cref="ArgumentException">For any other kind of object.</exception>
    public int CompareTo(object? obj) => obj is Eint other ? Read().CompareTo(other.Read()) : Read().CompareTo(obj);

    public override int GetHashCode() => Read();

    public override string ToString() => Read().ToString(CultureInfo.InvariantCulture);
}
