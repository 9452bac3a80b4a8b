using System.Globalization;
using System.Runtime.CompilerServices;

/// <summary>A protected 32-bit integer held inline (copied on assignment, no allocation).</summary>
/// <remarks>
/// Same scheme as <see cref="Eint"/> under this type's own keys:
/// m_meditor = v ^ (k * K0); m_int = rotl(m_meditor ^ K1, 13) * C ^ k.
/// The all-zero default value fails the check once K1 exists.
/// </remarks>
public readonly struct ESint
{
    const int CheckMul = unchecked((int)0x85EBCA6B);
    const int Turn = 13;

    static readonly Random rand = new(ProtectedMath.ClockSeed());
    static int[]? mask;

    readonly int m_mask;
    readonly int m_meditor;
    readonly int m_int;

    public ESint(int value)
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
            return 0; // no keys yet, so this can only be the default value
        if (KeyedWord.TryOpen(m_meditor, m_mask, m_int, keys, Turn, CheckMul, out int value))
            return value;
        MemoryModity.Raise();
        return 0;
    }

    public static implicit operator int(ESint value) => value.Read();

    public static implicit operator ESint(int value) => new(value);

    public static ESint operator ++(ESint value) => new(unchecked(value.Read() + 1));

    public static ESint operator --(ESint value) => new(unchecked(value.Read() - 1));

    public static bool operator ==(ESint left, ESint right) => left.Read() == right.Read();

    public static bool operator !=(ESint left, ESint right) => left.Read() != right.Read();

    public override bool Equals(object? obj) => obj is ESint other && other.Read() == Read();

    /// <summary>-1, 0 or 1 against another <see cref="ESint"/> or a boxed int; 1 for null.</summary>
    /// <exception cref="ArgumentException">For any other kind of object.</exception>
    public int CompareTo(object? obj) => obj is ESint other ? Read().CompareTo(other.Read()) : Read().CompareTo(obj);

    public override int GetHashCode() => Read();

    public override string ToString() => Read().ToString(CultureInfo.InvariantCulture);
}
