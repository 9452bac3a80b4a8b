using System.Collections;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

/// <summary>
/// The process-wide half of one grouped protected type: 64-bit key → entry, one slot per key that the
/// type hands out. A key is the table's base plus its sequence number shifted by <see cref="KeyShift"/>
/// plus a few random low bits, so the slot is found from the key with a subtraction and a shift and each
/// read checks the key stored in it. Slots live in fixed-size chunks that never move once made; reads
/// take no lock.
/// </summary>
/// <remarks>
/// Only keys of this table's key space can be stored (see <see cref="IsKeyOfTable"/>); storing another
/// key is an argument error. One table may share its type's sequence with others (EDHdouble's three):
/// then it holds every third sequence number.
/// </remarks>
public sealed class GroupTable<T> : IDictionary<long, T>, IReadOnlyDictionary<long, T>, IDictionary
    where T : struct
{
    /// <summary>Low key bits that are random rather than sequence.</summary>
    internal const int KeyShift = 4;

    const int ChunkBits = 9;
    const int ChunkSize = 1 << ChunkBits;
    const ulong ChunkMask = ChunkSize - 1;

    struct Slot
    {
        public long Key; // 0: empty; every key of the table's space is at least the base, which is positive
        public T Entry;
    }

    // The chunks from chunk number First on. Replaced whole when it must reach further, never changed
    // but for filling an empty place with a new chunk, so a reader needs no lock.
    sealed class Directory(long first, Slot[]?[] chunks)
    {
        public readonly long First = first;
        public readonly Slot[]?[] Chunks = chunks;
    }

    // More chunks than this in one directory (2^31 keys) means a key far from all the others.
    const int MaxChunks = 1 << 22;

    readonly long keyBase;
    readonly int share;
    readonly int phase;
    readonly Lock growth = new();
    Directory directory = new(0, new Slot[]?[4]);

    /// <param name="keyBase">The smallest key of the space, positive.</param>
    /// <param name="share">1, or 3 when the sequence is dealt out over three tables.</param>
    /// <param name="phase">Which sequence numbers modulo <paramref name="share"/> this table holds.</param>
    internal GroupTable(long keyBase, int share = 1, int phase = 0)
    {
        if (keyBase <= 0) throw new ArgumentOutOfRangeException(nameof(keyBase), keyBase, "The key base must be positive.");
        if (share is not (1 or 3)) throw new ArgumentOutOfRangeException(nameof(share), share, "A sequence is shared by 1 or 3 tables.");
        if (phase < 0 || phase >= share) throw new ArgumentOutOfRangeException(nameof(phase), phase, "The phase lies below the share.");
        this.keyBase = keyBase;
        this.share = share;
        this.phase = phase;
    }

    internal long KeyBase => keyBase;

    /// <summary>Whether <paramref name="key"/> belongs to this table's key space, that is, could be stored here.</summary>
    public bool IsKeyOfTable(long key) =>
        key >= keyBase && (share == 1 || (int)(((ulong)(key - keyBase) >> KeyShift) % 3) == phase);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ulong SlotOf(long key)
    {
        // A key below the base wraps to a slot far beyond any chunk.
        ulong sequence = (ulong)(key - keyBase) >> KeyShift;
        return share == 1 ? sequence : sequence / 3;
    }

    /// <summary>The entry of <paramref name="key"/>; lock-free.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryGetValue(long key, out T value)
    {
        ulong slot = SlotOf(key);
        Directory d = Volatile.Read(ref directory);
        ulong c = (slot >> ChunkBits) - (ulong)d.First; // a chunk before the first wraps far beyond the last
        Slot[]?[] chunks = d.Chunks;
        if (c < (ulong)chunks.Length)
        {
            Slot[]? chunk = Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(chunks), (nint)c);
            if (chunk is not null)
            {
                ref Slot s = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(chunk), (nint)(slot & ChunkMask));
                if (Volatile.Read(ref s.Key) == key)
                {
                    value = s.Entry;
                    return true;
                }
            }
        }
        value = default;
        return false;
    }

    /// <summary>
    /// Stores the entry of a key handed out by the type, claiming its slot: a first entry, a rewrite,
    /// or the re-creation of a removed one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void Store(long key, T entry)
    {
        ref Slot s = ref SlotRef(SlotOf(key));
        s.Entry = entry;
        Volatile.Write(ref s.Key, key); // after the entry: whoever sees the key sees its entry
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    ref Slot SlotRef(ulong slot)
    {
        Directory d = Volatile.Read(ref directory);
        ulong c = (slot >> ChunkBits) - (ulong)d.First;
        Slot[]? chunk = c < (ulong)d.Chunks.Length ? d.Chunks[c] : null;
        chunk ??= Grow((long)(slot >> ChunkBits));
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(chunk), (nint)(slot & ChunkMask));
    }

    /// <summary>The chunk of chunk number <paramref name="number"/>, made first if need be.</summary>
    /// <remarks>
    /// Rare: the first key of a chunk. A directory that does not reach the chunk is replaced by a
    /// longer copy; chunks keep their place, so a writer still holding the old directory writes into
    /// the same chunk.
    /// </remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    Slot[] Grow(long number)
    {
        lock (growth)
        {
            Directory d = directory;
            long end = d.First + d.Chunks.Length;
            if (number < d.First || number >= end)
            {
                long first = Math.Min(d.First, number);
                long last = Math.Max(end, number + 1);
                // Doubling upward, where new keys come from; exact downward, where only old keys go.
                long length = number >= end ? Math.Max(last - first, 2L * d.Chunks.Length) : last - first;
                if (length > MaxChunks)
                    throw new ArgumentException("The key lies too far from the table's other keys for one table to span them.", "key");
                var chunks = new Slot[]?[length];
                d.Chunks.CopyTo(chunks, d.First - first);
                d = new Directory(first, chunks);
                Volatile.Write(ref directory, d);
            }
            ref Slot[]? place = ref d.Chunks[number - d.First];
            if (place is null)
                Volatile.Write(ref place, new Slot[ChunkSize]);
            return place!;
        }
    }

    /// <summary>The entry of <paramref name="key"/>; setting it stores or replaces the entry.</summary>
    /// <exception cref="KeyNotFoundException">Reading a key without an entry.</exception>
    /// <exception cref="ArgumentException">
    /// Setting a key outside this table's key space, one whose slot holds another key, or one more than 2^31
    /// sequence numbers away from the others.
    /// </exception>
    public T this[long key]
    {
        get => TryGetValue(key, out T value) ? value : throw new KeyNotFoundException($"The table has no entry for the key {key}.");
        set => Put(key, value, replace: true);
    }

    public bool ContainsKey(long key) => TryGetValue(key, out _);

    /// <summary>Adds an entry for a key that has none.</summary>
    /// <exception cref="ArgumentException">The key has an entry already, or cannot be stored here.</exception>
    public void Add(long key, T value) => Put(key, value, replace: false);

    /// <summary>Adds an entry for a key that has none; false when it has one.</summary>
    /// <exception cref="ArgumentException">The key cannot be stored here.</exception>
    public bool TryAdd(long key, T value)
    {
        if (ContainsKey(key)) return false;
        Put(key, value, replace: false);
        return true;
    }

    void Put(long key, T value, bool replace)
    {
        if (!IsKeyOfTable(key))
            throw new ArgumentException($"The key {key} lies outside this table's key space.", nameof(key));
        ref Slot s = ref SlotRef(SlotOf(key));
        long held = Volatile.Read(ref s.Key);
        if (held == key && !replace)
            throw new ArgumentException($"The key {key} has an entry already.", nameof(key));
        if (held != 0 && held != key)
            throw new ArgumentException($"The key {key} shares its slot with the key {held}, which has an entry.", nameof(key));
        s.Entry = value;
        Volatile.Write(ref s.Key, key);
    }

    /// <summary>Removes the entry of <paramref name="key"/>; false when it has none.</summary>
    public bool Remove(long key)
    {
        ulong slot = SlotOf(key);
        Directory d = Volatile.Read(ref directory);
        ulong c = (slot >> ChunkBits) - (ulong)d.First;
        Slot[]? chunk = c < (ulong)d.Chunks.Length ? d.Chunks[c] : null;
        if (chunk is null) return false;
        ref Slot s = ref chunk[slot & ChunkMask];
        return Interlocked.CompareExchange(ref s.Key, 0, key) == key && key != 0;
    }

    /// <summary>Removes every entry and gives back the chunks' memory.</summary>
    public void Clear()
    {
        lock (growth)
        {
            // New keys carry on from the last chunk in use, so the new directory starts there.
            Directory d = directory;
            int top = Array.FindLastIndex(d.Chunks, c => c is not null);
            Volatile.Write(ref directory, new Directory(d.First + Math.Max(top, 0), new Slot[]?[4]));
        }
    }

    /// <summary>The number of entries, counted slot by slot: costs time in proportion to the keys handed out.</summary>
    public int Count
    {
        get
        {
            int count = 0;
            foreach (Slot[]? chunk in Volatile.Read(ref directory).Chunks)
            {
                if (chunk is null) continue;
                for (int i = 0; i < chunk.Length; i++)
                    if (Volatile.Read(ref chunk[i].Key) != 0) count++;
            }
            return count;
        }
    }

    public bool IsEmpty => Count == 0;

    /// <summary>The entries in rising key order; entries added or removed meanwhile may or may not appear.</summary>
    public IEnumerator<KeyValuePair<long, T>> GetEnumerator()
    {
        foreach (Slot[]? chunk in Volatile.Read(ref directory).Chunks)
        {
            if (chunk is null) continue;
            for (int i = 0; i < chunk.Length; i++)
            {
                long key = Volatile.Read(ref chunk[i].Key);
                if (key != 0) yield return new(key, chunk[i].Entry);
            }
        }
    }

    /// <summary>The keys with an entry, in rising order: a copy.</summary>
    public ICollection<long> Keys => this.Select(p => p.Key).ToList();

    /// <summary>The entries in rising key order: a copy.</summary>
    public ICollection<T> Values => this.Select(p => p.Value).ToList();

    IEnumerable<long> IReadOnlyDictionary<long, T>.Keys => Keys;

    IEnumerable<T> IReadOnlyDictionary<long, T>.Values => Values;

    bool ICollection<KeyValuePair<long, T>>.IsReadOnly => false;

    void ICollection<KeyValuePair<long, T>>.Add(KeyValuePair<long, T> item) => Add(item.Key, item.Value);

    bool ICollection<KeyValuePair<long, T>>.Contains(KeyValuePair<long, T> item) =>
        TryGetValue(item.Key, out T value) && EqualityComparer<T>.Default.Equals(value, item.Value);

    bool ICollection<KeyValuePair<long, T>>.Remove(KeyValuePair<long, T> item) =>
        ((ICollection<KeyValuePair<long, T>>)this).Contains(item) && Remove(item.Key);

    void ICollection<KeyValuePair<long, T>>.CopyTo(KeyValuePair<long, T>[] array, int arrayIndex) =>
        this.ToList().CopyTo(array, arrayIndex);

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // The untyped view, for callers that treat every table alike; it works on a copy where it lists entries.
    Dictionary<long, T> Snapshot() => new(this);

    bool IDictionary.IsFixedSize => false;

    bool IDictionary.IsReadOnly => false;

    ICollection IDictionary.Keys => Snapshot().Keys;

    ICollection IDictionary.Values => Snapshot().Values;

    object? IDictionary.this[object key]
    {
        get => key is long k && TryGetValue(k, out T value) ? value : null;
        set => this[UntypedKey(key)] = value is T v ? v : throw new ArgumentException($"An entry of this table is a {typeof(T).Name}.", nameof(value));
    }

    void IDictionary.Add(object key, object? value) =>
        Add(UntypedKey(key), value is T v ? v : throw new ArgumentException($"An entry of this table is a {typeof(T).Name}.", nameof(value)));

    bool IDictionary.Contains(object key) => key is long k && ContainsKey(k);

    IDictionaryEnumerator IDictionary.GetEnumerator() => ((IDictionary)Snapshot()).GetEnumerator();

    void IDictionary.Remove(object key)
    {
        if (key is long k) Remove(k);
    }

    void ICollection.CopyTo(Array array, int index) => ((ICollection)Snapshot()).CopyTo(array, index);

    bool ICollection.IsSynchronized => false;

    object ICollection.SyncRoot => this;

    static long UntypedKey(object key) =>
        key is long k ? k : throw new ArgumentException("A key of this table is a 64-bit integer.", nameof(key));
}
