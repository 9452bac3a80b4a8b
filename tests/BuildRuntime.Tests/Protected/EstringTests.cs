/*
 * Checks a string wrapper that holds its text in two StringBuilder fields and verifies them when
 * the text is read. The first class covers reading back, equality and missing text. The second
 * changes one stored unit through StoredWords and counts the notifications with TamperProbe; it
 * belongs to the tamper collection so that other classes in it cannot add to the count.
 */
using System.Text;

namespace BuildRuntime.Tests.Protected;

public class EstringTests
{
    /// <summary>
    /// Length counts UTF-16 units, so the fourth text has 6: two letters and two surrogate pairs.
    /// The lone surrogates would be lost if the text went through UTF-8.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("登录密码")]
    [InlineData("a\U0001F600b\U00020000")]   // outside the Basic Multilingual Plane
    [InlineData("\uD800x\uDFFF")]             // lone surrogates are units like any other
    public void Reads_back_the_text_unit_for_unit(string text)
    {
        var s = new Estring(text);

        Assert.Equal(text, (string)s);
        Assert.Equal(text, s.ToString());
        Assert.Equal(text.Length, s.GetStringLength());
    }

    [Fact]
    public void Stores_no_plain_copy()
    {
        const string text = "correct horse battery staple";
        var s = new Estring(text);

        Assert.NotEqual(text, StoredWords.Get(s, "m_meditor")!.ToString());
        Assert.NotEqual(text, StoredWords.Get(s, "m_string")!.ToString());
    }

    /// <summary>
    /// Two instances with the same text hash alike but are not equal, so a dictionary keyed by this
    /// type finds an entry only with the same object.
    /// </summary>
    [Fact]
    public void Equality_is_by_reference_and_hash_by_text()
    {
        var a = new Estring("same");
        var b = new Estring("same");

        Assert.False(a.Equals(b));
        Assert.True(a.Equals(a));
        Assert.Equal("same".GetHashCode(), a.GetHashCode());
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
    }

    /// <summary>
    /// The conversion from a null string fails just like the constructor. An instance made without
    /// text throws on each read tried here, and only its length answers, with 0.
    /// </summary>
    [Fact]
    public void Null_and_missing_text_are_null_reference_errors()
    {
        var empty = new Estring();

        Assert.Throws<NullReferenceException>(() => new Estring(null!));
        Assert.Throws<NullReferenceException>(() => (Estring)(string)null!);
        Assert.Throws<NullReferenceException>(() => (string)empty);
        Assert.Throws<NullReferenceException>(() => empty.ToString());
        Assert.Throws<NullReferenceException>(() => empty.GetHashCode());
        Assert.Equal(0, empty.GetStringLength());
    }
}

[Collection("tamper")]
public class EstringTamperTests
{
    [Theory]
    [InlineData("m_meditor", 0)]
    [InlineData("m_meditor", 2)]
    [InlineData("m_meditor", 5)]
    [InlineData("m_string", 0)]
    [InlineData("m_string", 2)]
    [InlineData("m_string", 5)]
    public void An_altered_unit_drops_the_whole_text_and_notifies_once_per_read(string field, int unit)
    {
        var s = new Estring("abcdef");
        var units = (StringBuilder)StoredWords.Get(s, field)!;
        // Flips the lowest bit of both bytes of the unit, so the stored value is certain to
        // differ.
        units[unit] = (char)(units[unit] ^ 0x0101);
        using var probe = new TamperProbe();

        Assert.Equal("", (string)s);
        Assert.Equal(1, probe.Count);
        // Hashing reads the text again, so it verifies again and raises the second notification.
        // The hash is that of the dropped text.
        Assert.Equal("".GetHashCode(), s.GetHashCode());
        Assert.Equal(2, probe.Count);
        Assert.Equal(6, s.GetStringLength()); // length is read without verification
    }

    [Fact]
    public void Empty_text_reads_empty_without_notification()
    {
        // The probe starts before construction, so it covers both making and reading the instance.
        // The count is what tells true empty text from text that was dropped.
        using var probe = new TamperProbe();
        Assert.Equal("", (string)new Estring(""));
        Assert.Equal(0, probe.Count);
    }
}
