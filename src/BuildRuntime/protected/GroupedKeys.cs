using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// What one grouped protected type owns process-wide (its generator, spread word and key sequence), and the
/// split-word scheme they all share: v = m_value ^ entry ^ (m_valueMask * M), M = spread word | 1.
/// </summary>
/// <remarks>
/// Every construction and every write draws all its random words in one call under the generator's one
/// lock. A key is base + (sequence &lt;&lt; 4) + r, r random in [0, 16): keys rise strictly, by a random step
/// of 1 to 31, and are never handed out twice. Only a missing entry is detected; a changed word changes
/// the value.
/// </remarks>
internal sealed class GroupedKeys
{
    // A spin lock: the guarded work is a few nanoseconds of drawing, less than a monitor costs uncontended.
    SpinLock gate = new(enableThreadOwnerTracking: false);
    // Seeded by the runtime from the system's entropy rather than the clock, so that knowing the start
    // time of the process does not give its words away.
    readonly Random rand = new();
    readonly uint regroupBelow;
    readonly long staticMask;
    readonly long keyBase;
    readonly int tables;
    long curUKey; // the next sequence number

    /// <param name="regroupChance">The chance, strictly between 0 and 1, that a write changes the table entry.</param>
    /// <param name="keyBase">The key base of the type's table(s).</param>
    /// <param name="tables">How many tables share the sequence (1 or 3): sequence number s goes to table s mod tables.</param>
    public GroupedKeys(double regroupChance, long keyBase, int tables = 1)
    {
        regroupBelow = (uint)(regroupChance * 4294967296.0);
        staticMask = rand.NextInt64() | 1;
        this.keyBase = keyBase;
        this.tables = tables;
    }

    /// <summary>Which of the type's tables holds the key's entry: the key's sequence number modulo the table count.</summary>
    public int TableOf(long key) => tables == 1 ? 0 : (int)(((ulong)(key - keyBase) >> GroupTable<long>.KeyShift) % (uint)tables);

    /// <summary>A fresh draw: whether the next write rewrites the table entry instead of the instance.</summary>
    public bool IsChangeGroup()
    {
        Span<ulong> draw = stackalloc ulong[1];
        Draw(draw);
        return Regroups(draw[0]);
    }

    /// <summary>Fills <paramref name="words"/> with random bits, under the one lock; with <paramref name="newKey"/>, takes the next sequence number too.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    long Draw(Span<ulong> words, bool newKey = false)
    {
        bool taken = false;
        try
        {
            gate.Enter(ref taken);
            rand.NextBytes(MemoryMarshal.AsBytes(words));
            long sequence = curUKey;
            if (newKey) curUKey = sequence + 1;
            return sequence;
        }
        finally
        {
            if (taken) gate.Exit(useMemoryBarrier: false);
        }
    }

    // The top 32 bits of a draw decide; the low bits stay free for other uses.
    bool Regroups(ulong draw) => (uint)(draw >> 32) < regroupBelow;

    /// <summary>
    /// A new key with the instance's words and its table entry, which conceal <paramref name="word"/>: the key,
    /// the instance's words and the entry are all random but for the one of them that the first write sets.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public long NextUKey<T>(T word, out T value, out T valueMask, out T entry) where T : struct, IBinaryInteger<T>
    {
        Span<ulong> draw = stackalloc ulong[3];
        long sequence = Draw(draw, newKey: true);
        long uKey = keyBase + (sequence << GroupTable<long>.KeyShift) + (long)(draw[2] & 15);
        // The first write: the table side or the instance side, exactly as a later write would choose.
        valueMask = T.CreateTruncating(draw[1]);
        if (Regroups(draw[2]))
        {
            value = T.CreateTruncating(draw[0]);
            entry = word ^ value ^ valueMask * Spread<T>();
        }
        else
        {
            entry = T.CreateTruncating(draw[0]);
            value = word ^ entry ^ valueMask * Spread<T>();
        }
        return uKey;
    }

    /// <summary>
    /// Stores <paramref name="word"/> by changing one side at random: the table entry (made again if it was
    /// removed), or the instance's value (under a new mask unless <paramref name="keepMask"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write<T>(GroupTable<T> table, long uKey, T word, ref T value, ref T valueMask, bool keepMask = false)
        where T : struct, IBinaryInteger<T>
    {
        Span<ulong> draw = stackalloc ulong[2];
        Draw(draw);
        if (Regroups(draw[0]))
        {
            table.Store(uKey, word ^ value ^ valueMask * Spread<T>());
        }
        else
        {
            table.TryGetValue(uKey, out T entry); // an absent entry counts as zero
            if (!keepMask)
                valueMask = T.CreateTruncating(draw[1]);
            value = word ^ entry ^ valueMask * Spread<T>();
        }
    }

    /// <summary>The stored word; zero, after notifying, when the table has no entry for the key.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public T Read<T>(GroupTable<T> table, long uKey, T value, T valueMask) where T : struct, IBinaryInteger<T>
    {
        if (!table.TryGetValue(uKey, out T entry))
            return Missing<T>();
        return value ^ entry ^ valueMask * Spread<T>();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static T Missing<T>() where T : struct, IBinaryInteger<T>
    {
        MemoryModity.Raise();
        return T.Zero;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    T Spread<T>() where T : struct, IBinaryInteger<T> => T.CreateTruncating(staticMask);
}
