namespace MyGameUtils.Tests.Files;

public sealed class LookupTests : IDisposable
{
    readonly ConsoleRecorder console = new();

    /// <summary>
    /// A key that is present with null ("nothing") and a key that is not there ("absent") are
    /// different cases: the first is a failing read, the second quietly gives the default.
    /// </summary>
    readonly Dictionary<string, object?> table = JsonReader.ParseObject("""
        { "int": 12, "intText": "12", "real": 12.5, "realText": "1.5", "word": "abc", "empty": "",
          "nothing": null, "list": [1, 2], "table": { "a": 1 } }
        """);

    public void Dispose() => console.Dispose();

    /// <summary>
    /// Integers are read from the value's text, so 12.5 does not parse and gives the default 7, not
    /// 12. An empty string counts as no value and gives "def".
    /// </summary>
    public static TheoryData<string, string, object> Values => new()
    {
        // look-up, key, expected (defaults: 7, 0.5f, "def")
        { "i", "int", 12 },
        { "i", "intText", 12 },
        { "i", "real", 7 },
        { "i", "realText", 7 },
        { "i", "word", 7 },
        { "i", "absent", 7 },
        { "f", "realText", 1.5f },
        { "f", "real", 12.5f },
        { "f", "int", 12f },
        { "f", "word", 0.5f },
        { "f", "absent", 0.5f },
        { "s", "word", "abc" },
        { "s", "int", "12" },
        { "s", "real", "12.5" },
        { "s", "empty", "def" },
        { "s", "absent", "def" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Values_are_read_by_their_text_with_silent_defaults(string lookup, string key, object expected)
    {
        object result = lookup switch
        {
            "i" => TUtilityBase.TryGetValuei(table, key, 7, true),
            "f" => TUtilityBase.TryGetValuef(table, key, 0.5f, true),
            _ => TUtilityBase.TryGetValueStr(table, key, "def", true),
        };

        Assert.Equal(expected, result);
        Assert.Empty(console.Messages);
    }

    [Fact]
    public void Lists_and_tables_come_back_as_the_reader_made_them()
    {
        // The look-ups return the stored objects themselves, not copies, so a change made through
        // the result also changes the table.
        Assert.Same(table["list"], TUtilityBase.TryGetValueArr(table, "list"));
        Assert.Same(table["table"], TUtilityBase.TryGetValueHash(table, "table", true));
        Assert.Null(TUtilityBase.TryGetValueArr(table, "absent"));
        Assert.Null(TUtilityBase.TryGetValueHash(table, "absent", true));
        Assert.Empty(console.Messages);
    }

    /// <summary>
    /// Scalar reads log the exception's message, then " == key = default"; a table read logs the
    /// message and the key, and a list read the message alone. A third word in the read switches
    /// logging off.
    /// </summary>
    public static TheoryData<string, string?> Errors => new()
    {
        // a failing read, the logged text (null: nothing logged)
        { "i nothing", "The value is null. == nothing = 7" },
        { "i nothing quiet", null },
        { "f nothing", "The value is null. == nothing = 0.5" },
        { "s nothing", "The value is null. == nothing = def" },
        { "i no-table", "Value cannot be null. (Parameter 'ht') == int = 7" },
        { "hash word", "Unable to cast object of type 'System.String' to type 'System.Collections.Generic.Dictionary`2[System.String,System.Object]'. == word" },
        { "hash word quiet", null },
        { "arr word", "Unable to cast object of type 'System.String' to type 'System.Collections.Generic.List`1[System.Object]'." },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void A_failing_read_gives_the_default_and_is_logged_when_asked(string read, string? logged)
    {
        string[] words = read.Split(' ');
        // "i nothing" has two words and logs; "i nothing quiet" has three and does not. The list
        // look-up takes no such flag.
        bool debug = words.Length < 3;
        var ht = words[1] == "no-table" ? null : table;
        string key = words[1] == "no-table" ? "int" : words[1];

        object? result = words[0] switch
        {
            "i" => TUtilityBase.TryGetValuei(ht, key, 7, debug),
            "f" => TUtilityBase.TryGetValuef(ht, key, 0.5f, debug),
            "s" => TUtilityBase.TryGetValueStr(ht, key, "def", debug),
            "hash" => TUtilityBase.TryGetValueHash(ht, key, debug),
            _ => TUtilityBase.TryGetValueArr(ht, key),
        };

        // Lists and tables have no caller's default, so a failed read of either gives null.
        Assert.Equal(words[0] switch { "i" => 7, "f" => 0.5f, "s" => "def", _ => null }, result);
        Assert.Equal(logged is null ? [] : [logged], console.Errors);
    }
}
