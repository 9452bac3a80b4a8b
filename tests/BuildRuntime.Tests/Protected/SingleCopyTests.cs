/*
 * Tests the verified types that keep their whole value inside the instance, in contrast to the
 * grouped ones. It checks that no stored word shows the plain value, that each type exposes an
 * exact set of operators, and that reals survive bit for bit. The rest fixes how these types
 * compare, hash, print and copy. Private fields are reached through StoredWords, and Bits turns
 * values of different types into comparable words.
 */
using System.Globalization;
using System.Reflection;

namespace BuildRuntime.Tests.Protected;

public class SingleCopyTests
{
    [Theory]
    [MemberData(nameof(ProtectedKinds.VerifiedNumberNames), MemberType = typeof(ProtectedKinds))]
    public void No_stored_word_is_a_plain_copy(string type)
    {
        var kind = ProtectedKinds.Named(type);
        ulong plain = Bits(kind.Value(0));
        // The stored words vary from one instance to the next, so a single instance would prove
        // little.
        for (int n = 0; n < 200; n++)
        {
            object instance = ProtectedKinds.Make(kind);
            foreach (var f in StoredWords.Of(kind.Type).Where(f => f.FieldType.IsPrimitive))
            {
                ulong word = Bits(f.GetValue(instance)!);
                Assert.NotEqual(plain, word);
                // These two checks matter for 32-bit samples only; the 64-bit samples all use bits
                // above the low half, so no half word can equal them.
                Assert.NotEqual(plain, word >> 32); // a 32-bit value in either half of a 64-bit word
                Assert.NotEqual(plain, word & 0xFFFF_FFFF);
            }
        }
    }

    // The operator sets differ by type; a missing operator falls back to conversions or references.
    [Theory]
    [InlineData(typeof(Eint), "Implicit Increment Decrement Addition Subtraction Multiply Division Equality Inequality")]
    [InlineData(typeof(Elong), "Implicit Increment Decrement Addition Subtraction Multiply Division Equality Inequality")]
    [InlineData(typeof(Enlong), "Implicit Increment Decrement Equality Inequality")]
    [InlineData(typeof(Edouble), "Implicit Increment Decrement Addition Subtraction Multiply Division")]
    [InlineData(typeof(Efloat), "Implicit Increment Decrement")]
    [InlineData(typeof(ESint), "Implicit Increment Decrement Equality Inequality")]
    [InlineData(typeof(EDint), "Implicit Increment Decrement Addition Subtraction Multiply Division")]
    [InlineData(typeof(EDbool), "Implicit")]
    [InlineData(typeof(Estring), "Implicit")]
    public void Each_type_has_exactly_its_operators(Type type, string operators)
    {
        // Overloads share a name and collapse in the set, so this compares which operators exist,
        // not how many forms each has.
        var actual = type.GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Where(m => m.IsSpecialName && m.Name.StartsWith("op_"))
            .Select(m => m.Name["op_".Length..]).ToHashSet();
        Assert.Equal(operators.Split(' ').ToHashSet(), actual);
    }

    [Theory]
    [InlineData(0L)]
    [InlineData(long.MinValue)]                    // negative zero
    [InlineData(0x7FF0_0000_0000_0000L)]           // +infinity
    [InlineData(unchecked((long)0xFFF0_0000_0000_0000UL))] // -infinity
    [InlineData(0x7FF0_0000_0000_0001L)]           // signalling NaN with payload
    [InlineData(unchecked((long)0xFFF8_0000_DEAD_BEEFUL))]
    [InlineData(0x0000_0000_0000_0001L)]           // smallest subnormal
    public void Edouble_reads_back_bit_for_bit(long bits)
    {
        var d = new Edouble(BitConverter.Int64BitsToDouble(bits));
        // The implicit conversion to double happens in the argument, and comparing bits catches a
        // lost NaN payload or the sign of zero.
        Assert.Equal(bits, BitConverter.DoubleToInt64Bits(d));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(int.MinValue)]                     // negative zero
    [InlineData(0x7F80_0000)]                      // +infinity
    [InlineData(0x7F80_0001)]                      // signalling NaN with payload
    [InlineData(unchecked((int)0xFFC0_BEEF))]
    [InlineData(0x3A83_126F)]                      // 0.001f
    public void Efloat_reads_back_bit_for_bit(int bits)
    {
        var f = new Efloat(BitConverter.Int32BitsToSingle(bits));
        Assert.Equal(bits, BitConverter.SingleToInt32Bits(f));
    }

    [Fact]
    public void Reals_compare_by_value_but_have_no_equality_operator()
    {
        var one = new Efloat(1f);
        var otherOne = new Efloat(1f);
        var nan = new Edouble(double.NaN);
        var otherNan = new Edouble(double.NaN);

        Assert.False(one == otherOne); // references
        Assert.True(one.Equals(otherOne));
        Assert.False(nan.Equals(otherNan));
        Assert.Equal(0, nan.CompareTo(otherNan));
        // NaN sorts below every number, even negative infinity, but still above null.
        Assert.Equal(-1, nan.CompareTo(new Edouble(double.NegativeInfinity)));
        Assert.Equal(1, nan.CompareTo(null));
        // -0.0 equals 0.0, so both need the same hash, although the raw bits of -0.0 are not zero.
        Assert.Equal(0, new Edouble(-0.0).GetHashCode());
        Assert.Equal(0, new Efloat(-0f).GetHashCode());
        Assert.Equal(0.1.GetHashCode(), new Edouble(0.1).GetHashCode());
        Assert.Throws<ArgumentException>(() => one.CompareTo(1.0)); // a boxed double is not a float
    }

    [Fact]
    public void Reals_print_in_the_general_format_of_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        // German uses a decimal comma, so a result with a point would reveal formatting that
        // ignores the current culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Assert.Equal("0,1", new Edouble(0.1).ToString());
            // Float prints 7 significant digits and double 15, not the longer round-trip form that
            // .NET gives by default.
            Assert.Equal("0,3333333", new Efloat(1f / 3).ToString());
            Assert.Equal("3,33333333333333", new Edouble(10.0 / 3).ToString());
        }
        finally
        {
            // Restored even after a failed assert, so later code in this context does not format
            // with a comma.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Enlong_compares_by_value()
    {
        var a = new Enlong(-(1L << 50));
        var b = new Enlong(-(1L << 50));
        Enlong c = a;
        // The increment gives c a new value and leaves a alone, which the checks of c and a below
        // confirm.
        c++;

        Assert.True(a == b);
        Assert.True(a.Equals(b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.Equal(-(1L << 50) + 1, (long)c);
        Assert.Equal(-(1L << 50), (long)a);
        Assert.Equal(-(1L << 50) + 5, a + 5); // arithmetic through the conversion
        Assert.Equal("-1125899906842624", a.ToString());
    }

    [Fact]
    public void ESint_copies_verify_on_their_own()
    {
        var source = new ESint(41);
        ESint copy = source;
        // Only copy may move to 42; source and the array element taken from it must still read 41.
        copy++;
        var table = new ESint[3];
        table[1] = source;

        Assert.Equal(41, (int)source);
        Assert.Equal(42, (int)copy);
        Assert.True(table[1] == source);
        Assert.True(source.Equals(new ESint(41)));
        // Equals accepts only another ESint, so a boxed 41 is unequal, while CompareTo does take
        // the plain 40.
        Assert.False(source.Equals(41));
        Assert.Equal(41, source.GetHashCode());
        Assert.Equal(1, source.CompareTo(40));
    }

    static ulong Bits(object value) => value switch
    {
        int i => (uint)i,
        long l => (ulong)l,
        double d => BitConverter.DoubleToUInt64Bits(d),
        float f => BitConverter.SingleToUInt32Bits(f),
        _ => throw new NotSupportedException(value.GetType().Name),
    };
}
