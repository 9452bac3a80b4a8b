using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;

/// <summary>
/// What one grouped protected type owns process-wide (its generator, spread word and key counter), and the
/// split-word scheme they all share: v = m_value ^ entry ^ (m_valueMask * M), M = spread word | 1.
/// </summary>
/// <remarks>Only a missing entry is detected; a changed word changes the value.</remarks>
internal sealed class GroupedKeys
{
    readonly Random rand = new(ProtectedMath.ClockSeed());
    readonly double regroupChance;
    readonly long staticMask;
    long curUKey;

    public GroupedKeys(double regroupChance)
    {
        this.regroupChance = regroupChance;
        staticMask = ProtectedMath.NonZero64(rand);
        curUKey = MemeoyEnUtils.NextLong(rand, long.MaxValue / 4);
    }

    // Both terms stay below 2^61, so keys rise strictly with the counter and are never handed out twice.
    public long NextUKey() =>
        Interlocked.Add(ref curUKey, MemeoyEnUtils.Next(rand, 1, 16)) + (staticMask & (long.MaxValue / 4));

    /// <summary>A fresh draw: whether the next write rewrites the table entry instead of the instance.</summary>
    public bool IsChangeGroup() => MemeoyEnUtils.NextDouble(rand) < regroupChance;

    /// <summary>A random word: 32-bit words come from [int.MinValue, int.MaxValue), 64-bit ones from all values.</summary>
    public T NextWord<T>() where T : struct, IBinaryInteger<T> => typeof(T) == typeof(int)
        ? T.CreateTruncating(MemeoyEnUtils.Next(rand, int.MinValue, int.MaxValue))
        : T.CreateTruncating(ProtectedMath.Word64(rand));

    /// <summary>Draws a new key with random words for the instance and a random entry for it in <paramref name="table"/>.</summary>
    public long Enter<T>(ConcurrentDictionary<long, T> table, out T value, out T valueMask)
        where T : struct, IBinaryInteger<T>
    {
        long uKey = NextUKey();
        value = NextWord<T>();
        valueMask = NextWord<T>();
        table[uKey] = NextWord<T>();
        return uKey;
    }

    /// <summary>
    /// Stores <paramref name="word"/> by changing one side at random: the table entry, or the instance's
    /// value (under a new mask unless <paramref name="keepMask"/>).
    /// </summary>
    public void Write<T>(ConcurrentDictionary<long, T> table, long uKey, T word, ref T value, ref T valueMask, bool keepMask = false)
        where T : struct, IBinaryInteger<T>
    {
        table.TryGetValue(uKey, out T entry); // an absent entry counts as zero
        if (IsChangeGroup())
        {
            table[uKey] = word ^ value ^ valueMask * Spread<T>();
        }
        else
        {
            if (!keepMask)
                valueMask = NextWord<T>();
            value = word ^ entry ^ valueMask * Spread<T>();
        }
    }

    /// <summary>The stored word; zero, after notifying, when the table has no entry for the key.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Read<T>(ConcurrentDictionary<long, T> table, long uKey, T value, T valueMask)
        where T : struct, IBinaryInteger<T>
    {
        if (!table.TryGetValue(uKey, out T entry))
        {
            MemoryModity.Raise();
            return T.Zero;
        }
        return value ^ entry ^ valueMask * Spread<T>();
    }

    T Spread<T>() where T : struct, IBinaryInteger<T> => T.CreateTruncating(staticMask) | T.One;
}
