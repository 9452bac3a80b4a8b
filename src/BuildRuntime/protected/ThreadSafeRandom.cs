/// <summary>A process-wide random source that any thread may draw from.</summary>
public static class ThreadSafeRandom
{
    static readonly Random random = new(ProtectedMath.ClockSeed());

    /// <summary>A uniform integer in [0, 2147483647).</summary>
    public static int Next()
    {
        lock (random) return random.Next();
    }
}
