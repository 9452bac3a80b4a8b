/// <summary>
/// Locked draws from a shared generator, real/bit-pattern conversions, and the process-wide
/// tables that hold one part of every grouped protected number.
/// </summary>
public static class MemeoyEnUtils
{
    // Lock-free reads, and constructions on several threads at once are safe. Entries are never removed
    // by this library. Each table has its own random key base; EDHdouble's three share one sequence.
    static readonly long hdoubleBase = KeyBase();
    public static readonly GroupTable<int> EDIntGroupDict = new(KeyBase());
    public static readonly GroupTable<long> EDLongGroupDict = new(KeyBase());
    public static readonly GroupTable<long> EDdoubleGroupDict = new(KeyBase());
    public static readonly GroupTable<int> EDboolGroupDict = new(KeyBase());
    public static readonly GroupTable<long> EDHdoubleGroupDict = new(hdoubleBase, 3, 0);
    public static readonly GroupTable<long> EDHdoubleGroupDict2 = new(hdoubleBase, 3, 1);
    public static readonly GroupTable<long> EDHdoubleGroupDict3 = new(hdoubleBase, 3, 2);

    // Far from zero, and far enough below the top that no sequence can overflow a key.
    static long KeyBase() => Random.Shared.NextInt64(1L << 40, 1L << 60);

    /// <summary>A uniform integer in [min, max).</summary>
    public static int Next(Random rand, int min, int max)
    {
        lock (rand) return rand.Next(min, max);
    }

    /// <summary>A uniform real in [0, 1) times <paramref name="max"/>, truncated toward zero.</summary>
    public static long NextLong(Random rand, long max)
    {
        double d;
        lock (rand) d = rand.NextDouble();
        return (long)(d * max);
    }

    /// <summary>A uniform real in [0, 1).</summary>
    public static double NextDouble(Random rand)
    {
        lock (rand) return rand.NextDouble();
    }

    /// <summary>Fills <paramref name="buffer"/> with random bytes.</summary>
    public static void NextBytes(Random rand, byte[] buffer)
    {
        lock (rand) rand.NextBytes(buffer);
    }

    /// <summary>The IEEE-754 bit pattern of a real.</summary>
    public static long ParseDoubleToLong(double value) => BitConverter.DoubleToInt64Bits(value);

    /// <summary>The real with the given IEEE-754 bit pattern; exact inverse of <see cref="ParseDoubleToLong"/>.</summary>
    public static double ParseLongToDouble(long bits) => BitConverter.Int64BitsToDouble(bits);
}
