using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text;

/// <summary>A protected string: each UTF-16 unit is concealed and verified on every read.</summary>
/// <remarks>
/// Scheme (keys K0, K1; 16 random bits r): m_mask = r | tag(r) &lt;&lt; 16, so only one key word fits the
/// units. Unit i: concealed e = u ^ pad(r, i); check c = P(e ^ K1 ^ i * C) ^ r with P a 16-bit bijection.
/// An altered e or c breaks its own unit's check; an altered key breaks the tag or unit 0.
/// </remarks>
public class Estring
{
    static readonly Random rand = new(ProtectedMath.ClockSeed());
    static int[]? mask;

    readonly int m_mask;
    readonly StringBuilder m_meditor;
    readonly StringBuilder m_string;

    /// <summary>An instance without stored text: reading it is a null-reference error.</summary>
    public Estring()
    {
        m_meditor = null!;
        m_string = null!;
    }

    /// <exception cref="NullReferenceException">When <paramref name="value"/> is null.</exception>
    public Estring(string value)
    {
        int n = value.Length;
        int[] keys = Keys();
        int r;
        lock (rand) r = rand.Next(0x10000);
        m_mask = r | Tag(r, keys[1]) << 16;
        char[]? rented = n > 256 ? ArrayPool<char>.Shared.Rent(2 * n) : null;
        Span<char> buffer = rented is null ? stackalloc char[2 * n] : rented.AsSpan(0, 2 * n);
        Span<char> concealed = buffer[..n], check = buffer[n..];
        for (int i = 0; i < n; i++)
        {
            concealed[i] = (char)(value[i] ^ Pad(r, i, keys[0]));
            check[i] = CheckUnit(concealed[i], r, i, keys[1]);
        }
        m_meditor = new StringBuilder(n).Append(concealed);
        m_string = new StringBuilder(n).Append(check);
        if (rented is not null)
            ArrayPool<char>.Shared.Return(rented);
    }

    static int Tag(int r, int k1) => (int)(unchecked(((uint)r ^ (uint)k1) * 0x9E3779B1u) >> 16);

    static char Pad(int r, int i, int k0)
    {
        uint x = unchecked((uint)i * 0x85EBCA77u + (uint)(r | r << 16)) ^ (uint)k0;
        x ^= x >> 16;
        x = unchecked(x * 0x7FEB352Du);
        x ^= x >> 15;
        x = unchecked(x * 0x846CA68Bu);
        x ^= x >> 16;
        return (char)x;
    }

    static char CheckUnit(char e, int r, int i, int k1)
    {
        uint x = (ushort)(e ^ k1 ^ unchecked(i * 0x9E37));
        x ^= x >> 8;
        x = (ushort)unchecked(x * 0x6D2Bu);
        x ^= x >> 7;
        x = (ushort)unchecked(x * 0x9E35u);
        x ^= x >> 9;
        return (char)(x ^ (uint)r);
    }

    static int[] Keys() => Volatile.Read(ref mask) ?? DrawKeys();

    // Out of line, so the key read that every construction makes stays small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int[] DrawKeys() => ProtectedMath.DrawKeysOnce(ref mask, rand,
        static r => ProtectedMath.NonZero32(r),
        static r => ProtectedMath.NonZero32(r));

    string Read()
    {
        int n = m_meditor.Length;
        int[] keys = mask!; // stored text exists, so the keys were drawn before it
        int r = m_mask & 0xFFFF;
        ReadOnlySpan<char> concealed = Units(m_meditor), check = Units(m_string);
        bool intact = check.Length == n && m_mask >>> 16 == Tag(r, keys[1]);
        for (int i = 0; intact && i < n; i++)
            intact = check[i] == CheckUnit(concealed[i], r, i, keys[1]);
        if (!intact)
        {
            MemoryModity.Raise();
            return "";
        }
        if (n == 0)
            return "";
        return string.Create(n, this, static (span, self) =>
        {
            int k0 = mask![0], r = self.m_mask & 0xFFFF;
            ReadOnlySpan<char> concealed = Units(self.m_meditor);
            for (int i = 0; i < span.Length; i++)
                span[i] = (char)(concealed[i] ^ Pad(r, i, k0));
        });
    }

    // The builders are made in one piece; only outside interference splits them into chunks.
    static ReadOnlySpan<char> Units(StringBuilder units)
    {
        foreach (ReadOnlyMemory<char> chunk in units.GetChunks())
        {
            if (chunk.Length == units.Length)
                return chunk.Span;
            break;
        }
        return units.Length == 0 ? default : units.ToString().AsSpan();
    }

    public static implicit operator string(Estring value) => value.Read();

    public static implicit operator Estring(string value) => new(value);

    /// <summary>Stored length in UTF-16 units, without verification; 0 without stored text.</summary>
    public int GetStringLength() => m_meditor?.Length ?? 0;

    public override int GetHashCode() => Read().GetHashCode();

    public override string ToString() => Read();
}
