/*
 * Pins how JsonReader turns JSON text into loose values: objects into string-keyed dictionaries,
 * arrays into lists, whole numbers into long and other numbers into double. Those loose tables are
 * what the TUtilityBase look-ups read. Further tests cover the tables of protected strings, typed
 * records and the inputs that must end in a JsonException.
 */
using System.Globalization;
using System.Text.Json;

namespace MyGameUtils.Tests.Files;

public sealed class JsonReaderTests
{
    [Fact]
    public void Objects_arrays_and_scalars_become_loose_tables_lists_and_values()
    {
        var doc = JsonReader.ParseObject("""
            // comments and trailing commas are accepted
            { "i": 12, "r": 1.5, "big": 12345678901234567890, "s": "文", "t": true, "n": null,
              "list": [1, { "inner": "x" }, [],], "table": {}, "twice": 1, "twice": 2 }
            """);

        Assert.Equal(12L, doc["i"]);
        Assert.Equal(1.5, doc["r"]);
        // 12345678901234567890 is above the largest long, 9223372036854775807, so the value falls
        // back to double instead of failing.
        Assert.IsType<double>(doc["big"]);
        Assert.Equal("文", doc["s"]);
        Assert.Equal(true, doc["t"]);
        Assert.Null(doc["n"]);
        var list = Assert.IsType<List<object?>>(doc["list"]);
        Assert.Equal("x", Assert.IsType<Dictionary<string, object?>>(list[1])["inner"]);
        Assert.Empty(Assert.IsType<Dictionary<string, object?>>(doc["table"]));
        // For a repeated name the last value wins; it is not an error.
        Assert.Equal(2L, doc["twice"]);
    }

    [Fact]
    public void Number_text_is_the_same_in_every_culture()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        // German writes the decimal point as a comma and groups digits with a dot, so
        // culture-bound code would write "1,5" and read "1.5" as 15.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var doc = JsonReader.ParseObject("""{ "v": 1.5, "w": 2, "e": 1e21, "flag": false, "obj": { "a": [1, 0.25] } }""");

            Assert.Equal(["1.5", "2", "1E+21", "False", """{"a":[1,0.25]}"""], new[] { "v", "w", "e", "flag", "obj" }.Select(k => JsonReader.ToText(doc[k])));
            Assert.Equal(1.5f, TUtilityBase.TryGetValuef(doc, "v", 0f, true));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// In order: cut-off text, an array and a string as the root, a number beyond the range of
    /// double, and empty text.
    /// </summary>
    [Theory]
    [InlineData("{ \"a\": ")]
    [InlineData("[1, 2]")]
    [InlineData("\"text\"")]
    [InlineData("{ \"a\": 1e400 }")]
    [InlineData("")]
    public void Text_that_is_not_a_json_object_is_a_json_error(string text)
    {
        Assert.ThrowsAny<JsonException>(() => JsonReader.ParseObject(text));
    }

    [Fact]
    public void Deep_nesting_is_refused_rather_than_exhausting_the_stack()
    {
        // The brackets balance, so depth is the only reason to refuse this text. A stack overflow
        // cannot be caught in .NET and would end the whole test run.
        string deep = new string('[', 100_000) + new string(']', 100_000);

        Assert.ThrowsAny<JsonException>(() => JsonReader.Parse(deep));
    }

    [Fact]
    public void A_byte_order_mark_in_front_is_ignored()
    {
        Assert.Equal(3L, JsonReader.ParseObject("\uFEFF{\"a\":3}")["a"]);
    }

    [Fact]
    public void A_jump_table_fills_protected_strings()
    {
        Dictionary<string, Estring> jump = JsonReader.ReadEstringDictionary("""{ "1.2.0": "1.1.0", "n": 3, "b": true }""");

        // Scalars are stored as their text, so 3 becomes "3" and true takes the .NET spelling
        // "True".
        Assert.Equal(["1.2.0=1.1.0", "n=3", "b=True"], jump.Select(p => p.Key + "=" + p.Value.ToString()));
    }

    [Theory]
    [InlineData("""{ "1.2.0": null }""", "1.2.0")]
    [InlineData("""{ "x": { "y": 1 } }""", "x")]
    [InlineData("""{ "z": [] }""", "z")]
    public void A_jump_table_member_that_is_not_a_text_is_named(string text, string member)
    {
        var e = Assert.Throws<JsonException>(() => JsonReader.ReadEstringDictionary(text));

        // The message must quote the member's name, so that the bad entry can be found in a long
        // table.
        Assert.Contains('"' + member + '"', e.Message);
    }

    /// <summary>
    /// Mixes a field with a property because System.Text.Json skips public fields unless told to
    /// include them; Name would then stay empty.
    /// </summary>
    public sealed class Record
    {
        public string Name = "";
        public int Count { get; set; }
    }

    [Fact]
    public void A_typed_record_fills_fields_and_properties()
    {
        Record? r = JsonReader.Deserialize<Record>("""{ "Name": "n", "Count": 4 }""");

        Assert.Equal(("n", 4), (r!.Name, r.Count));
    }
}
