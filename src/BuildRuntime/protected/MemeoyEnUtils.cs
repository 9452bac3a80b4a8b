using System.Collections.Concurrent;

/// <summary>
/// Locked draws from a shared generator, real/bit-pattern conversions, and the process-wide
/// tables that hold one part of every grouped protected number.
/// </summary>
public static class MemeoyEnUtils
{
    // Concurrent tables: several threads may construct grouped numbers at once, and a read
    // (TryGetValue) stays lock-free. Entries are never removed by this library.
    public static readonly ConcurrentDictionary<long, int> EDIntGroupDict = new();
    public static readonly ConcurrentDictionary<long, long> EDLongGroupDict = new();
    public static readonly ConcurrentDictionary<long, long> EDdoubleGroupDict = new();
    public static readonly ConcurrentDictionary<long, int> EDboolGroupDict = new();
    public static readonly ConcurrentDictionary<long, long> EDHdoubleGroupDict = new();
    public static readonly ConcurrentDictionary<long, long> EDHdoubleGroupDict2 = new();
    public static readonly ConcurrentDictionary<long, long> EDHdoubleGroupDict3 = new();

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
