/*
 * Covers the behaviour of the grouped numbers, which are mutable reference types whose value is
 * split between a word in the instance and an entry in a static table found by the instance's key.
 * Some tests use only the public operators and methods, while others read the private words
 * through StoredWords to see which side a write changed. Because instances are mutable, aliasing
 * matters: an increment is visible through every variable that refers to the same object.
 */
namespace BuildRuntime.Tests.Protected;

public class GroupedTests
{
    [Fact]
    public void Increment_changes_the_shared_instance()
    {
        EDint first = 5;
        EDint second = first;
        second++;
        // The increment changes the object and returns it, so even the postfix form gives no old
        // value: 5 becomes 6, then 7, and post reads 7 as well.
        EDint post = first++;

        Assert.Same(first, second);
        Assert.Same(first, post);
        Assert.Equal(7, (int)first);
        Assert.Equal(7, (int)post);
    }

    [Fact]
    public void Plain_operators_leave_the_instance_and_Op_methods_store()
    {
        var n = new EDint(5);

        // The operator returns a plain int and stores nothing, so the next read is still 5. From
        // there each Op method stores its result and returns it: 8, 6, -12, -4, and 0 for the
        // division by zero.
        Assert.Equal(8, n + 3);
        Assert.Equal(5, n.GetDValue());
        Assert.Equal(8, n.Op_Add(3));
        Assert.Equal(8, n.ToDVal());
        Assert.Equal(6, n.Op_Reduce(2));
        Assert.Equal(-12, n.Op_Multi(-2));
        Assert.Equal(-4, n.Op_Div(3));
        Assert.Equal(0, n.Op_Div(0));
        Assert.Equal(0, (int)n);
    }

    [Fact]
    public void Many_writes_always_read_back_the_last_value()
    {
        var i = new EDint();
        var l = new EDlong();
        var d = new EDdouble();
        var h = new EDHdouble();
        var b = new EDbool();
        for (int n = 0; n < 10_000; n++)
        {
            // Alternating signs and magnitudes makes every part of the stored words change between
            // writes. The division by n happens only for odd n, so it never meets n = 0.
            bool odd = (n & 1) == 1;
            i.SetDValue(odd ? n : -n);
            l.SetDValue(odd ? long.MaxValue - n : long.MinValue + n);
            d.SetDValue(odd ? n * 0.5 : -1e-300 * n);
            h.SetDValue(odd ? double.MaxValue / n : n);
            b.SetDValue(odd);

            Assert.Equal(odd ? n : -n, i.GetDValue());
            Assert.Equal(odd ? long.MaxValue - n : long.MinValue + n, l.GetDValue());
            Assert.Equal(odd ? n * 0.5 : -1e-300 * n, d.GetDValue());
            Assert.Equal(odd ? double.MaxValue / n : n, h.GetDValue());
            Assert.Equal(odd, b.GetDValue());
        }
    }

    [Fact]
    public void Writes_regroup_at_random_between_instance_and_table()
    {
        var n = new EDint(1);
        var table = MemeoyEnUtils.EDIntGroupDict;
        long key = (long)StoredWords.Get(n, "uKey")!;
        int instanceChanges = 0, tableChanges = 0;
        for (int v = 2; v < 200; v++)
        {
            // Both sides are captured before the write, because afterwards only a difference
            // reveals which one took the new value.
            object? word = StoredWords.Get(n, "m_value");
            int entry = table[key];
            n.SetDValue(v);
            if (!Equals(word, StoredWords.Get(n, "m_value"))) instanceChanges++;
            if (entry != table[key]) tableChanges++;
        }

        // The side is chosen at random, so about 99 of the 198 writes should land on each; the
        // wide range keeps the test from failing by chance.
        Assert.InRange(instanceChanges, 40, 160);
        // A write that changed both sides would push the sum above 198, and one that changed
        // neither would leave it below.
        Assert.Equal(198, instanceChanges + tableChanges); // exactly one side per write
    }

    [Theory]
    [InlineData(long.MinValue)]                    // negative zero
    [InlineData(0x7FF0_0000_0000_0000L)]           // +infinity
    [InlineData(0x7FF8_0000_0000_0000L)]           // NaN
    [InlineData(0x7FF0_0000_0000_0001L)]           // signalling NaN with payload
    public void Grouped_reals_read_back_bit_for_bit(long bits)
    {
        double value = BitConverter.Int64BitsToDouble(bits);

        // Compares bits, not doubles, since NaN differs from itself and -0.0 equals 0.0 under ==.
        Assert.Equal(bits, BitConverter.DoubleToInt64Bits(new EDdouble(value)));
        Assert.Equal(bits, BitConverter.DoubleToInt64Bits(new EDHdouble(value)));
    }

    [Fact]
    public void Equality_is_by_value_through_Equals_and_by_reference_through_operators()
    {
        var a = new EDlong(1L << 40);
        var b = new EDlong(1L << 40);

        Assert.True(a.Equals(b));
        Assert.False(a == b);
        // Unlike double.Equals, these types treat two NaNs as unequal, yet CompareTo orders them
        // as equal.
        Assert.False(new EDdouble(double.NaN).Equals(new EDdouble(double.NaN)));
        Assert.False(new EDHdouble(double.NaN).Equals(new EDHdouble(double.NaN)));
        Assert.Equal(0, new EDdouble(double.NaN).CompareTo(new EDdouble(double.NaN)));
        // Equals accepts only another EDint, so a boxed 3 is unequal.
        Assert.False(new EDint(3).Equals(3));
        Assert.Equal((1L << 40).GetHashCode(), a.GetHashCode());
    }

    [Fact]
    public void CompareTo_follows_the_plain_type()
    {
        var five = new EDint(5);

        Assert.Equal(1, five.CompareTo(null));
        Assert.Equal(-1, five.CompareTo(6));
        Assert.Equal(1, five.CompareTo(new EDint(4)));
        // CompareTo takes an int or an EDint but refuses a long, even one of the same value.
        Assert.Throws<ArgumentException>(() => five.CompareTo(5L));
        Assert.Equal(-1, new EDbool(false).CompareTo(new EDbool(true)));
        // Two grouped types do not compare with each other, although both hold doubles.
        Assert.Throws<ArgumentException>(() => new EDdouble(1).CompareTo(new EDHdouble(1)));
    }

    [Fact]
    public void EDbool_reads_prints_and_hashes_as_a_boolean()
    {
        var yes = new EDbool(true);
        var no = new EDbool();

        Assert.True(yes);
        Assert.False(no);
        Assert.Equal("True", yes.ToString());
        Assert.Equal("False", no.ToString());
        Assert.Equal(1, yes.GetHashCode());
        Assert.Equal(0, no.GetHashCode());
    }

    [Fact]
    public void EDHdouble_entry_lives_in_the_table_its_key_chooses()
    {
        var tables = new[] { MemeoyEnUtils.EDHdoubleGroupDict, MemeoyEnUtils.EDHdoubleGroupDict2, MemeoyEnUtils.EDHdoubleGroupDict3 };
        var used = new HashSet<int>();
        for (int n = 0; n < 30; n++)
        {
            var h = new EDHdouble(n);
            long key = (long)StoredWords.Get(h, "uKey")!;
            var own = h.GetGroupDictByKey();

            Assert.True(own.ContainsKey(key));
            // The entry must exist in its own table and in neither of the other two.
            Assert.Single(tables, t => t.ContainsKey(key));
            used.Add(Array.IndexOf(tables, own));
        }
        // Thirty constructions have to reach all three tables, or the key would not really be
        // choosing between them.
        Assert.Equal(3, used.Count);
    }

    [Fact]
    public void A_missing_instance_is_a_null_reference_error()
    {
        EDint missing = null!;
        Assert.Throws<NullReferenceException>(() => (int)missing);
        Assert.Throws<NullReferenceException>(() => missing + 1);
    }
}
