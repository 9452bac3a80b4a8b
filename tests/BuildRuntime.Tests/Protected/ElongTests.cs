/*
 * Checks an object that stands in for a long: equality and hashing by value, comparison with its
 * own kinds, operators that build new instances, and errors on null. Each test makes its own
 * instances, and the stored word is read through StoredWords only to show that equal values are
 * kept differently.
 */
namespace BuildRuntime.Tests.Protected;

public class ElongTests
{
    [Fact]
    public void Equal_values_are_equal_hash_alike_and_find_dictionary_entries()
    {
        var a = new Elong(0x1234_5678_9ABC_DEF0);
        var b = new Elong(0x1234_5678_9ABC_DEF0);
        var cache = new Dictionary<Elong, string> { [a] = "cached" };

        Assert.True(a == b);
        Assert.True(a.Equals(b));
        // The hash is the upper 32 bits combined with the lower 32 by exclusive or, so it depends
        // on the value alone and both instances land in the same bucket.
        Assert.Equal(0x1234_5678 ^ unchecked((int)0x9ABC_DEF0), a.GetHashCode());
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.Equal("cached", cache[new Elong(0x1234_5678_9ABC_DEF0)]);
        Assert.NotEqual(StoredWords.Get(a, "m_meditor"), StoredWords.Get(b, "m_meditor"));
    }

    [Fact]
    public void Equals_and_CompareTo_accept_only_their_own_kinds()
    {
        var five = new Elong(5);

        Assert.False(five.Equals(5L));
        Assert.False(five.Equals(new Eint(5)));
        Assert.Equal(1, five.CompareTo(null));
        Assert.Equal(1, five.CompareTo(3L));
        Assert.Equal(-1, five.CompareTo(new Elong(6)));
        Assert.Throws<ArgumentException>(() => five.CompareTo(3)); // a boxed int is not a long
    }

    [Fact]
    public void Operators_leave_the_operand_and_text_is_plain_decimal()
    {
        // This value has its only set bit above the low 32, so any step that cut it to an int
        // would turn it into 0.
        Elong big = 1L << 40;
        Elong sum = big + 1;

        Assert.Equal((1L << 40) + 1, (long)sum);
        Assert.Equal(1L << 40, (long)big);
        Assert.Equal("-9223372036854775808", new Elong(long.MinValue).ToString());
    }

    [Fact]
    public void A_missing_instance_is_a_null_reference_error()
    {
        Elong missing = null!;
        Assert.Throws<NullReferenceException>(() => (long)missing);
        Assert.Throws<NullReferenceException>(() => missing == new Elong(1));
    }
}
