/*
 * Pins down how PlayerSettings.Load treats the document as a whole: an absent file yields
 * defaults, a partial one overrides only what it names, and a broken one raises
 * InvalidDataException. Documents are written to a temporary folder that belongs to one test case
 * and is deleted by Dispose. The refusal cases also fix the shape of the message, from the leading
 * path to the closing advice.
 */
namespace Player.Tests.Settings;

/// <summary>The settings document itself: defaults, names, comments, and clear refusals.</summary>
public sealed class PlayerSettingsDocumentTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("player-settings-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    string Write(string json)
    {
        string path = Path.Combine(dir, PlayerSettings.FileName);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void A_missing_file_gives_the_defaults()
    {
        // Nothing creates this file in the fresh folder, so the load takes the path for a missing
        // file and must not throw.
        var settings = PlayerSettings.Load(Path.Combine(dir, "none.json"));

        Assert.Equal((PlatformType.Android, EnviormentType.Android, 60, "Scenes/Launch"), (settings.Platform, settings.Environment, settings.TargetFrameRate, settings.FirstScene));
    }

    [Fact]
    public void Members_are_read_by_name_with_comments_trailing_commas_and_enum_names()
    {
        var settings = PlayerSettings.Load(Write("""
            {
              // the desktop build
              "ProductName": "P",
              "Platform": "Android",
              "Environment": "Standalone",
              "TargetFrameRate": 30,
              "WindowWidth": 800,
            }
            """));

        // Environment is the telling enum here, since Standalone differs from its default of
        // Android. WindowHeight is not in the document, so 720 shows that setting the width leaves
        // the height at its default.
        Assert.Equal(("P", EnviormentType.Standalone, 30, 800, 720), (settings.ProductName, settings.Environment, settings.TargetFrameRate, settings.WindowWidth, settings.WindowHeight));
        Assert.Equal("com.brindlefox.residentplayer", settings.Identifier);
    }

    /// <summary>
    /// Each row breaks a different rule: an unknown member, a number where an enum name is
    /// required, an unknown enum name, text for a number, a document cut off mid-value, and a bare
    /// JSON null, which parses but holds no settings.
    /// </summary>
    [Theory]
    [InlineData("""{ "Unknown": 1 }""", "Unknown")]
    [InlineData("""{ "Platform": 1 }""", "Platform")]
    [InlineData("""{ "Environment": "Mars" }""", "Environment")]
    [InlineData("""{ "TargetFrameRate": "fast" }""", "TargetFrameRate")]
    [InlineData("""{ "ProductName": """, "")]
    [InlineData("null", "empty")]
    public void A_broken_document_is_refused_naming_the_file_and_what_is_wrong(string json, string named)
    {
        string path = Write(json);

        var e = Assert.Throws<InvalidDataException>(() => PlayerSettings.Load(path));

        // The path opens the message and the advice closes it, so the specific problem always
        // stands between the two.
        Assert.StartsWith(path + ": ", e.Message);
        Assert.Contains(named, e.Message);
        Assert.EndsWith("Fix the file or delete it to use the defaults.", e.Message);
    }
}
