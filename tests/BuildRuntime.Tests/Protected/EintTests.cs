/*
 * Checks an object that stands in for an int: it converts from and to int, does arithmetic,
 * compares and hashes by value, and stores equal values in different words. Most tests use only
 * the public surface, while Words reads the stored fields through StoredWords. Each test builds
 * its own instances.
 */
namespace BuildRuntime.Tests.Protected;

public class EintTests
{
    [Fact]
    public void Arithmetic_yields_a_new_instance_and_leaves_the_operand()
    {
        Eint five = 5;
        Eint eight = five + 3;
        // Both names refer to one object here. The increment has to build a new instance and
        // rebind alias, or five would change with it.
        Eint alias = five;
        alias++;

        Assert.Equal(8, (int)eight);
        Assert.Equal(5, (int)five);
        Assert.Equal(6, (int)alias);
        Assert.NotSame(five, alias);
        Assert.Equal(7, (int)(five + new Eint(2))); // a right-hand Eint is read first
    }

    [Fact]
    public void Equal_values_compare_equal_but_are_stored_differently()
    {
        var a = new Eint(1234);
        var b = new Eint(1234);

        Assert.True(a == b);
        Assert.False(a != b);
        Assert.True(a.Equals(b));
        Assert.Equal(0, a.CompareTo(b));
        Assert.Equal(1234, a.GetHashCode());
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.NotEqual(Words(a), Words(b));
    }

    /// <summary>
    /// Equals is false for a plain int of the same value, although CompareTo accepts an int and
    /// orders by value. Null sorts first; a long or a string throws.
    /// </summary>
    [Fact]
    public void Equals_and_CompareTo_against_other_kinds()
    {
        var five = new Eint(5);

        Assert.False(five.Equals(5));
        Assert.False(five.Equals(null));
        Assert.Equal(1, five.CompareTo(null));
        Assert.Equal(1, five.CompareTo(3));
        Assert.Equal(-1, five.CompareTo(new Eint(9)));
        Assert.Throws<ArgumentException>(() => five.CompareTo(5L));
        Assert.Throws<ArgumentException>(() => five.CompareTo("5"));
    }

    [Theory]
    [InlineData(-12, "-12")]
    [InlineData(0, "0")]
    [InlineData(int.MinValue, "-2147483648")]
    public void ToString_is_plain_decimal(int value, string text) => Assert.Equal(text, new Eint(value).ToString());

    /// <summary>
    /// The comparison throws with a missing operand on either side, so a null test must use "is
    /// null" and not ==.
    /// </summary>
    [Fact]
    public void A_missing_instance_is_a_null_reference_error()
    {
        Eint missing = null!;
        var one = new Eint(1);

        Assert.Throws<NullReferenceException>(() => (int)missing);
        Assert.Throws<NullReferenceException>(() => missing == one);
        Assert.Throws<NullReferenceException>(() => one == missing);
        Assert.Throws<NullReferenceException>(() => missing + 1);
    }

    /// <summary>
    /// The lookup uses a second instance, so it works only because Equals and GetHashCode follow
    /// the value and not the stored words.
    /// </summary>
    [Fact]
    public void Serves_as_a_dictionary_key()
    {
        var map = new Dictionary<Eint, string> { [new Eint(42)] = "x" };
        Assert.Equal("x", map[new Eint(42)]);
    }

    static (object?, object?, object?) Words(Eint e) =>
        (StoredWords.Get(e, "m_mask"), StoredWords.Get(e, "m_meditor"), StoredWords.Get(e, "m_int"));
}
