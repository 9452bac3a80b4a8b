/*
 * Checks GroupTable by itself, then through the grouped types that keep part of each number in
 * such a table. KeyOf builds keys from a base, a sequence number and low bits, and the table tests
 * feed these to fresh tables through the typed and untyped views. GroupedEntryLossTests works on
 * the live static tables instead: it removes the entry of one instance and writes until a write
 * puts it back. It belongs to the tamper collection because xUnit does not run tests of one
 * collection side by side, so its failure counts stay its own.
 */
namespace BuildRuntime.Tests.Protected;

/// <summary>The process-wide half of the grouped numbers: a dictionary over the keys its type hands out.</summary>
public class GroupTableTests
{
    /// <summary>
    /// Lowest key the tables here accept; Base - 1 is among the refused keys below.
    /// </summary>
    const long Base = 1L << 44;

    /// <summary>
    /// The sequence picks the slot and the low KeyShift bits tell keys of the same slot apart:
    /// KeyOf(1) and KeyOf(1, 8) meet in one slot but are different keys. A random part of 1
    /// &lt;&lt; KeyShift or more would spill into the sequence.
    /// </summary>
    static long KeyOf(long sequence, int random = 7) => Base + (sequence << GroupTable<int>.KeyShift) + random;

    [Fact]
    public void Entries_are_found_counted_removed_and_cleared()
    {
        var table = new GroupTable<int>(Base);
        // Far apart on purpose: the second key lies several chunks beyond the first.
        long first = KeyOf(3), second = KeyOf(5_000, 0), third = KeyOf(5_001, 15);
        table[first] = -1;
        table.Add(second, 20);
        Assert.True(table.TryAdd(third, 30));
        // A refused TryAdd must leave the stored 30 alone, which the value list below confirms.
        Assert.False(table.TryAdd(third, 31));
        // Overwrites the -1 in place, so Count stays at 3.
        table[first] = 10;

        Assert.Equal(10, table[first]);
        Assert.True(table.TryGetValue(second, out int value));
        Assert.Equal(20, value);
        Assert.True(table.ContainsKey(third));
        Assert.Equal(3, table.Count);
        Assert.Equal([first, second, third], table.Keys);
        Assert.Equal([10, 20, 30], table.Select(p => p.Value));

        Assert.True(table.Remove(second));
        Assert.False(table.Remove(second));
        Assert.False(table.ContainsKey(second));
        Assert.Throws<KeyNotFoundException>(() => table[second]);
        Assert.Equal(2, table.Count);

        table.Clear();
        int left = table.Count;
        Assert.Equal(0, left);
        Assert.False(table.TryGetValue(first, out _));
        // A cleared table takes entries again, after its last keys and before them.
        table[KeyOf(9_000)] = 90;
        table[first] = 11;
        Assert.Equal(90, table[KeyOf(9_000)]);
        Assert.Equal(11, table[first]);
        // Keys come in ascending order, not in order of insertion: sequence 9,000 was written
        // before sequence 3.
        Assert.Equal([first, KeyOf(9_000)], table.Keys);
    }

    [Fact]
    public void The_untyped_view_removes_and_counts_like_the_typed_one()
    {
        var table = new GroupTable<long>(Base);
        table[KeyOf(1)] = 5;
        table[KeyOf(2)] = 6;
        var untyped = (System.Collections.IDictionary)table;

        untyped.Remove(KeyOf(1));
        // Removing a key of the wrong type is ignored, while storing a value of the wrong type
        // throws.
        untyped.Remove("not a key");

        int count = untyped.Count;
        Assert.Equal(1, count);
        Assert.False(untyped.Contains(KeyOf(1)));
        Assert.Equal(6L, untyped[KeyOf(2)]);
        Assert.Null(untyped[KeyOf(1)]);
        Assert.Throws<ArgumentException>(() => untyped[KeyOf(3)] = 7); // an int where a long belongs
    }

    public static TheoryData<string, long> RefusedKeys => new()
    {
        { "below the base", Base - 1 },
        { "zero", 0 },
        { "negative", -KeyOf(1) },
        { "another key's slot", KeyOf(1, random: 8) },
        { "too far from the others", KeyOf(1L << 40) },
    };

    [Theory]
    [MemberData(nameof(RefusedKeys))]
    public void Keys_that_cannot_have_a_slot_are_refused_and_never_found(string why, long key)
    {
        var table = new GroupTable<int>(Base);
        table[KeyOf(1)] = 1;

        // Only the write throws; lookup and removal answer false. The last assert proves that the
        // refused write did not disturb the entry of KeyOf(1), even when both keys point to the
        // same slot.
        Assert.Throws<ArgumentException>(() => table[key] = 2);
        Assert.False(table.TryGetValue(key, out _), why);
        Assert.False(table.Remove(key), why);
        Assert.Equal(1, table[KeyOf(1)]);
    }

    [Fact]
    public void Tables_that_share_a_sequence_take_only_their_own_third()
    {
        // Table p takes the sequences with s % 3 == p, so 0, 3, 6 and so on go to tables[0], and
        // 30 sequences leave 10 entries in each table.
        var tables = Enumerable.Range(0, 3).Select(p => new GroupTable<long>(Base, 3, p)).ToArray();
        for (long s = 0; s < 30; s++)
        {
            GroupTable<long> own = tables[s % 3];
            own[KeyOf(s)] = s;
            foreach (GroupTable<long> other in tables.Where(t => t != own))
            {
                Assert.False(other.IsKeyOfTable(KeyOf(s)));
                Assert.Throws<ArgumentException>(() => other[KeyOf(s)] = s);
            }
        }

        Assert.All(tables, t => Assert.Equal(10, t.Count));
        for (long s = 0; s < 30; s++)
            Assert.Equal(s, tables[s % 3][KeyOf(s)]);
    }
}

[Collection("tamper")]
public class GroupedEntryLossTests
{
    public static TheoryData<string> GroupedTypes => new() { "EDint", "EDlong", "EDdouble", "EDbool", "EDHdouble" };

    /// <summary>
    /// EDHdouble spreads its entries over several tables, so the instance itself has to name the
    /// right one; the other types have one table each.
    /// </summary>
    static System.Collections.IDictionary TableOf(object instance, string type) => type switch
    {
        "EDint" => MemeoyEnUtils.EDIntGroupDict,
        "EDlong" => MemeoyEnUtils.EDLongGroupDict,
        "EDdouble" => MemeoyEnUtils.EDdoubleGroupDict,
        "EDbool" => MemeoyEnUtils.EDboolGroupDict,
        _ => ((EDHdouble)instance).GetGroupDictByKey(),
    };

    [Theory]
    [MemberData(nameof(GroupedTypes))]
    public void A_removed_entry_comes_back_with_the_first_write_that_regroups(string type)
    {
        var kind = ProtectedKinds.Named(type);
        object instance = ProtectedKinds.Make(kind, 1);
        dynamic writer = instance;
        object key = StoredWords.Get(instance, "uKey")!;
        var table = TableOf(instance, type);
        table.Remove(key);
        using var probe = new TamperProbe();

        // Writes that change only the instance leave the entry missing: every read still fails.
        int failedReads = 0, writes = 0;
        while (true)
        {
            // Each write picks its side at random, so the loop needs a bound; 199 writes in a row
            // that all miss the table would be practically impossible.
            Assert.True(++writes < 200, "no write rewrote the table entry");
            // The dynamic cast unboxes the sample to its runtime type, so the SetDValue overload
            // of each type binds without a switch.
            writer.SetDValue((dynamic)kind.Value(writes));
            if (table.Contains(key)) break;
            // With the entry gone a read yields the zero of the type and raises the tamper
            // callback once, hence one more probe count per pass.
            Assert.Equal(kind.Zero, ProtectedKinds.Read(instance, kind.Plain));
            Assert.Equal(++failedReads, probe.Count);
        }
        Assert.Equal(kind.Value(writes), ProtectedKinds.Read(instance, kind.Plain));

        writer.SetDValue((dynamic)kind.Value(writes + 1));
        Assert.Equal(kind.Value(writes + 1), ProtectedKinds.Read(instance, kind.Plain));
        // After the entry is back, further reads must add no failures.
        Assert.Equal(failedReads, probe.Count);
    }
}
