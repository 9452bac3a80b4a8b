/*
 * Checks the order in which FontLocator.Candidates offers font files and which ones it drops. The
 * fontconfig programs are replaced by a delegate with canned answers, so the results do not depend
 * on the fonts installed on the machine. The files named in those answers are made in a temporary
 * folder, since a candidate has to exist.
 */
using Engine.Desktop;

namespace Player.Tests.Desktop;

public sealed class FontLocatorTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("fonts-").FullName;
    readonly List<string> warnings = new();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Four bytes are not a usable font; these tests rest on the file's name and existence alone.
    /// </summary>
    string Font(string name)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllBytes(path, [0, 1, 0, 0]);
        return path;
    }

    /// <summary>fontconfig's answers: fc-match prints "file\nlangs\n", fc-list one file per line; null means the tool is absent.</summary>
    static FontLocator.ToolRunner Tools(string? match, string? list) => (program, _) => program switch
    {
        "fc-match" => match,
        "fc-list" => list,
        _ => null,
    };

    /// <summary>
    /// ToArray runs the whole search at once, so the warnings are complete when a test looks at
    /// them.
    /// </summary>
    string[] Paths(string? option, string? variable, FontLocator.ToolRunner tools) =>
        FontLocator.Candidates(option, variable, tools, warnings.Add).Select(c => c.Path).ToArray();

    [Fact]
    public void The_option_comes_first_then_the_variable_then_fontconfig()
    {
        string option = Font("option.ttf"), variable = Font("var.otf"), matched = Font("match.ttc"), listed = Font("list.ttf");

        var paths = Paths(option, variable, Tools($"{matched}\nen|zh-cn|zh-tw\n", listed + "\n"));

        Assert.Equal([option, variable, matched, listed], paths);
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_best_match_that_does_not_cover_Chinese_is_passed_over()
    {
        // fc-match answers even when no Chinese font is installed, typically with a Latin one.
        string latin = Font("latin.ttf"), cjk = Font("cjk.ttc");

        // The Latin file exists, but its languages (aa, af, en, fr) include no zh, so only the
        // listed file is left.
        var paths = Paths(null, null, Tools($"{latin}\naa|af|en|fr\n", cjk + "\n"));

        Assert.Equal([cjk], paths);
    }

    [Fact]
    public void A_named_font_that_does_not_exist_is_reported_and_the_search_goes_on()
    {
        var missing = Path.Combine(dir, "nope.ttf");
        var listed = Font("list.ttf");

        var paths = Paths(missing, null, Tools(null, listed));

        Assert.Equal([listed], paths);
        Assert.Contains(warnings, w => w.Contains(missing) && w.Contains("--font"));
    }

    [Fact]
    public void Listed_files_are_fonts_that_exist_in_a_fixed_order()
    {
        string b = Font("b.otf"), a = Font("a.ttc");
        // Of the five lines, the missing file and the .txt file drop out and the repeated b counts
        // once. Since b is listed before a, the result [a, b] also shows that the order does not
        // come from the listing.
        var listing = string.Join('\n', b, Path.Combine(dir, "gone.ttf"), Font("readme.txt"), a, b);

        var paths = Paths(null, null, Tools(null, listing));

        Assert.Equal([a, b], paths);
    }

    [Fact]
    public void Without_fontconfig_and_settings_there_is_no_candidate()
    {
        // A blank variable counts as not set: it gives no candidate and no warning.
        Assert.Empty(Paths(null, " ", Tools(null, null)));
        Assert.Empty(warnings);
    }

    /// <summary>
    /// The row with za and zu guards against matching on the letter z alone, and "zh-tw|ja" shows
    /// that a regional form is enough.
    /// </summary>
    [Theory]
    [InlineData("en|zh-cn", true)]
    [InlineData("zh", true)]
    [InlineData("zh-tw|ja", true)]
    [InlineData("en|za|zu", false)]
    [InlineData("", false)]
    public void Chinese_coverage_is_read_from_the_language_list(string langs, bool covers) =>
        Assert.Equal(covers, FontLocator.CoversChinese(langs));
}
