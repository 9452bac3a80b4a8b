/// <summary>Small helpers shared by the protected value types.</summary>
internal static class ProtectedMath
{
    static long seedCounter;

    /// <summary>A clock-based seed; the counter keeps generators created in the same tick apart.</summary>
    public static int ClockSeed()
    {
        long n = Interlocked.Increment(ref seedCounter);
        ulong x = (ulong)System.Diagnostics.Stopwatch.GetTimestamp() ^ (ulong)DateTime.UtcNow.Ticks ^ (ulong)n * 0x9E3779B97F4A7C15UL;
        x ^= x >> 33;
        x *= 0xFF51AFD7ED558CCDUL;
        x ^= x >> 33;
        return (int)x ^ (int)(x >> 32);
    }

    /// <summary>Draws a non-zero 32-bit word under the generator's lock.</summary>
    public static int NonZero32(Random rand)
    {
        lock (rand)
        {
            int v;
            do { v = rand.Next() ^ (rand.Next() << 16); } while (v == 0);
            return v;
        }
    }

    /// <summary>Draws a non-zero 64-bit word under the generator's lock.</summary>
    public static long NonZero64(Random rand)
    {
        lock (rand)
        {
            long v;
            do { v = rand.NextInt64() ^ ((long)rand.Next() << 40); } while (v == 0);
            return v;
        }
    }

    /// <summary>A random 64-bit word in one locked draw.</summary>
    public static long Word64(Random rand)
    {
        lock (rand) return (long)rand.Next() << 33 ^ (long)rand.Next() << 11 ^ rand.Next();
    }

    /// <summary>
    /// Draws a type's key pair the first time it is asked for: under the type's generator lock, so that
    /// racing first constructions all get the one pair that is published.
    /// </summary>
    public static T[] DrawKeysOnce<T>(ref T[]? slot, Random rand, Func<Random, T> first, Func<Random, T> second)
    {
        lock (rand)
        {
            if (slot is null)
                Volatile.Write(ref slot, [first(rand), second(rand)]);
            return slot;
        }
    }

    // Wrapping division without the two traps of the hardware: /0 and MinValue / -1.
    public static int Div(int a, int b) => b == 0 ? 0 : b == -1 ? unchecked(-a) : a / b;

    public static long Div(long a, long b) => b == 0 ? 0 : b == -1 ? unchecked(-a) : a / b;
}
