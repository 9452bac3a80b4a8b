/*
 * Loads the same file once through PlayerSettings.Load and once through its overload that takes a
 * parsing function, here the source-generated serializer. Outcome flattens either result, settings
 * or refusal, into one string, so a single comparison covers both. Documents on which the two
 * readers differ on purpose, nulls for members that cannot be null, have a test of their own with
 * the expected text written out.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;
using PlatformStandIns.Ads;
using PlatformStandIns.Login;

namespace Player.Tests.Settings;

/// <summary>
/// The settings reader against the serializer it replaced (kept here as the oracle): every document gives the same
/// settings or the same error text, path, line and byte position included.
/// </summary>
public sealed class PlayerSettingsReaderTests : IDisposable
{
    /// <summary>
    /// Both loads read from the same path, which matters because the error text contains it.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("player-settings-reader-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The documents cover wrong types, unknown and repeated members, enum spellings, numbers at or
    /// past their limits, comments, trailing commas and text that breaks off. Those with non-ASCII
    /// text before an error check that positions count UTF-8 bytes: "한국" is two characters but six
    /// bytes. A document belongs here only if both readers should agree on it.
    /// </summary>
    public static TheoryData<string> Documents => new(
        "{}",
        "{ \"Unknown\": 1 }",
        "{ \"Platform\": 1 }",
        "{ \"Environment\": \"Mars\" }",
        "{ \"TargetFrameRate\": \"fast\" }",
        "{ \"ProductName\": ",
        "null",
        "",
        "[]",
        "{ \"ProductName\": 5 }",
        "{ \"TargetFrameRate\": 1.5 }",
        "{ \"TargetFrameRate\": 99999999999 }",
        "{ \"TargetFrameRate\": null }",
        "{ \"InputAxes\": null }",
        "{ \"InputAxes\": [ null ] }",
        "{ \"InputAxes\": {} }",
        "{ \"InputAxes\": [ { \"Name\": \"X\", \"Positive\": [\"Tilde\"] } ] }",
        "{ \"InputAxes\": [ { \"Name\": \"X\", \"Positive\": \"A\" } ] }",
        "{ \"InputAxes\": [ { \"Name\": \"X\", \"Source\": \"MouseX\", \"Scale\": \"big\" } ] }",
        "{ \"InputAxes\": [ { \"Name\": \"X\", \"Bogus\": 1 } ] }",
        "{ \"Login\": { \"Outcome\": \"Maybe\" } }",
        "{ \"Login\": null }",
        "{ \"Login\": { \"Code\": \"x\" } }",
        "{ \"Ads\": { \"RewardedVideo\": \"Sometimes\" } }",
        "{ \"Ads\": { \"VideoSeconds\": -3 } }",
        "{ \"Ads\": { \"Fil\": \"Fill\" } }",
        "{ \"Ads\": null }",
        "{ \"Ads\": { \"UserInEu\": \"yes\" } }",
        "{ \"OfflineStart\": true }",
        "{ \"OfflineStart\": 1 }",
        "{ \"Ads\": { \"InitFailure\": null, \"Presentation\": \"Instant\" } }",
        "{ \"ProductName\": \"a\" } x",
        "{ \"ProductName\": \"a\", }",
        "{ /* c */ \"ProductName\": \"a\" // x\n }",
        "{ \"ProductName\": \"a\", \"ProductName\": \"b\" }",
        "{ \"ProductName\": \"a\\u00e9\\n\" }",
        "{ \"WindowWidth\": -5 }",
        "{ \"Platform\": \"android\" }",
        "{ \"Platform\": \"Android, Standalone\" }",
        "{ \"Platform\": \"1\" }",
        "{ \"Platform\": null }",
        "{\n  \"TargetFrameRate\": 30,\n  \"Platform\": true\n}",
        "{ \"InputAxes\": [ { \"Name\": \"X\", \"Positive\": [1] } ] }",
        "{ \"Ads\": { \"VideoSeconds\": 1e40 } }",
        "{ \"Ads\": { \"VideoSeconds\": \"NaN\" } }",
        "{ \"TargetFrameRate\": 30 ",
        "{ \"A\\u0062\": 1 }",
        "{ \"productname\": \"x\" }",
        "{ \"Login\": { \"Outcome\": \"Refuse\", \"Code\": 12, \"Message\": \"banned\" } }",
        "{ \"InputAxes\": [] }",
        "\uFEFF{ \"ProductName\": \"bom\" }",
        "{\n  // a comment\n  /* multi\n line */ \"TargetFrameRate\": \"x\"\n}",
        "{ \"InputAxes\": [5] }",
        "{ \"Login\": 5 }",
        "{ \"Ads\": [] }",
        "[",
        "{ \"a\"",
        "{ \"ProductName\": \"x\" /* unterminated",
        "{ \"InputAxes\": [ { \"Name\": \"X\", \"Positive\": [\"A\",], } ], }",
        "{ \"Platform\": \" Android\" }",
        "{ \"Platform\": \"Android,\" }",
        "{ \"Platform\": \",\" }",
        "{ \"Platform\": \"android , standalone\" }",
        "{ \"Product\\u004eame\": \"x\" }",
        "{ \"TargetFrameRate\": 60.0 }",
        "{ \"TargetFrameRate\": -0 }",
        "{ \"TargetFrameRate\": 1E2 }",
        "{ \"Ads\": { \"VideoSeconds\": 2 , \"Banner\": \"nofill\" } }",
        "{ \"Platform\": \"Editor\" }",
        "{ \"Environment\": \"Editor\" }",
        "{ \"Environment\": \"-1\" }",
        "{ \"ProductName\": \"a\" }  // trailing",
        "{ \"ProductName\": \"a\" } {}",
        "{ \"InputAxes\": [ { \"Name\": \"X\", \"Positive\": [\"A\"] }, null ] }",
        "{ \"InputAxes\": [ { \"Name\": \"X\", \"Positive\": [null] } ] }",
        "{ \"Login\": { \"Outcome\": \"Cancel\", \"Name\": \"\" } }",
        "{ \"InputAxes\": [ { \"Name\": \"X\", \"Source\": \"mousex\" } ] }",
        "{ \"Ads\": { \"InitFailure\": 3 } }",
        "{ \"Ads\": { \"InitFailure\": \"boom\" } }",
        "{ \"WindowHeight\": 2147483648 }",
        "{ \"Platform\": \"Android\" \"Environment\": \"Android\" }",
        "\"text\"",
        "5",
        "{ \"ProductName\": \"aé\" , \"TargetFrameRate\": true }",
        "{ \"ProductName\": \"한국\", \"TargetFrameRate\": true }"
    );

    [Theory]
    [MemberData(nameof(Documents))]
    public void A_document_reads_as_the_serializer_read_it(string json)
    {
        string path = Path.Combine(dir, PlayerSettings.FileName);
        // WriteAllText writes UTF-8 and adds no byte order mark, so the one document that starts
        // with U+FEFF is the one that gets a mark in its file.
        File.WriteAllText(path, json);

        // A document that both readers refuse passes only if the two messages are identical, not
        // merely because both failed.
        Assert.Equal(Outcome(() => OracleLoad(path)), Outcome(() => PlayerSettings.Load(path)));
    }

    [Fact]
    public void The_shipped_file_reads_as_the_serializer_read_it()
    {
        // Reads the settings file in the test's output folder, so the real contents are compared
        // as well as the made-up ones.
        string path = Path.Combine(AppContext.BaseDirectory, PlayerSettings.FileName);
        Assert.Equal(Outcome(() => OracleLoad(path)), Outcome(() => PlayerSettings.Load(path)));
    }

    // The serializer let these nulls through: a null name, later a null reference on the key list.
    [Theory]
    [InlineData("""{ "ProductName": null }""", "System.String. Path: $.ProductName | LineNumber: 0 | BytePositionInLine: 21.")]
    [InlineData("""{ "InputAxes": [ { "Name": "X", "Positive": null } ] }""", "Engine.Key[]. Path: $.InputAxes[0].Positive | LineNumber: 0 | BytePositionInLine: 48.")]
    [InlineData("""{ "Login": { "Name": null } }""", "System.String. Path: $.Login.Name | LineNumber: 0 | BytePositionInLine: 25.")]
    public void Null_is_refused_where_a_member_cannot_be_null(string json, string expected)
    {
        string path = Path.Combine(dir, PlayerSettings.FileName);
        File.WriteAllText(path, json);

        // The reported position is the byte just after the null. In the first case the null takes
        // bytes 17 to 20 of the line, which gives 21.
        var e = Assert.Throws<InvalidDataException>(() => PlayerSettings.Load(path));
        // The expected part starts with the name of the type that cannot be null; the path before
        // it and the advice after it are the same for each case.
        Assert.Equal($"{path}: The JSON value could not be converted to {expected} Fix the file or delete it to use the defaults.", e.Message);
    }

    /// <summary>
    /// Turns a load into comparable text. Only InvalidDataException counts as a refusal; another
    /// exception escapes and fails the test, even if both readers would throw it.
    /// </summary>
    static string Outcome(Func<PlayerSettings> load)
    {
        try
        {
            var s = load();
            // Nulls are spelled out so that they stay distinct from empty values: a null list
            // gives "none", an empty list gives an empty string, and a list holding one null gives
            // "null". A null key list inside an axis would make string.Join throw
            // ArgumentNullException, which is not caught below, so such a document cannot go
            // through this method.
            string axes = s.InputAxes is null ? "none" : string.Join(";", s.InputAxes.Select(a => a is null ? "null"
                : $"{a.Name}/{a.Source}/{a.Scale}/{string.Join(",", a.Positive)}/{string.Join(",", a.Negative)}"));
            // A setting takes part in the comparison only if it is listed here, so a new one must
            // be added or a difference in it goes unnoticed. Ads enters through its ToString, and
            // differences show only as far as that text does.
            return string.Join("|", s.ProductName, s.Identifier, s.BuildId, s.InstallerName, s.Platform, s.Environment, s.TargetFrameRate,
                s.WindowWidth, s.WindowHeight, s.FirstScene, s.OfflineStart, s.Login.Outcome, s.Login.Name, s.Login.Code, s.Login.Message, axes, s.Ads);
        }
        catch (InvalidDataException e)
        {
            // The prefix marks a refusal, so that a failing comparison shows at once which reader
            // refused the document.
            return "error: " + e.Message;
        }
    }

    // What the player did before: the serializer's generated code with the same options and checks.
    static PlayerSettings OracleLoad(string path) =>
        PlayerSettings.Load(path, p => JsonSerializer.Deserialize(File.ReadAllText(p), OracleJson.Default.PlayerSettings));
}

[JsonSourceGenerationOptions(
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    Converters = [
        typeof(NamesOnly<PlatformType>), typeof(NamesOnly<EnviormentType>), typeof(NamesOnly<LoginOutcomeKind>),
        typeof(NamesOnly<InputAxisSource>), typeof(NamesOnly<Key>), typeof(NamesOnly<AdOutcome>),
        typeof(NamesOnly<AdConsent>), typeof(NamesOnly<AdPresentation>)])]
[JsonSerializable(typeof(PlayerSettings))]
internal sealed partial class OracleJson : JsonSerializerContext;

/// <summary>
/// The options attribute names converters by type alone and so needs a constructor without
/// arguments, while the base converter's own such constructor accepts integers. This subclass
/// supplies one that turns integers off, so { "Platform": 1 } is refused, and with no naming policy
/// the names stay as declared. An enum added to the settings needs its own entry in the Converters
/// list above, or the oracle will accept numbers for it.
/// </summary>
internal sealed class NamesOnly<T>() : JsonStringEnumConverter<T>(namingPolicy: null, allowIntegerValues: false)
    where T : struct, Enum;
