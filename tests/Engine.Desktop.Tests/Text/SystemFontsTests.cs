/*
 * Checks how SystemFonts.Build puts a font chain together from the --font option, the GAME_FONT
 * value and the answers of fc-match. The Fontconfig helper takes the place of the external
 * program: it records each call in asked and returns listings made up by the test, while the faces
 * come from real font files. The tests then read back the order of the chain's files, the reason
 * given for each face and the warnings collected.
 */
using Engine;
using Engine.Desktop;
using Engine.Text;
using TestSupport;

namespace Engine.Desktop.Tests.Text;

/// <summary>The chain built from fontconfig's answers (given here) over the real faces setup.sh installs.</summary>
public sealed class SystemFontsTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("fonts-").FullName;
    readonly List<string> warnings = new();
    readonly List<string[]> asked = new();

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Each file becomes one line of path, 0 and languages, separated by tabs. The order of the
    /// arguments is kept, since it plays the part of fontconfig's ranking.
    /// </summary>
    static string Lines(params string[] files) => string.Concat(files.Select(f => f + "\t0\t" + Langs(f) + "\n"));

    // The languages fontconfig would list; tests lie about them where that is the point.
    static string Langs(string file) => file.Contains("wqy") || file.Contains("chinese") ? "en|zh-cn|zh-tw" : "en|fr";

    /// <summary>fontconfig's sorted matches by pattern: sans-serif, :lang=zh and :charset=...; null: fontconfig is absent.</summary>
    SystemFonts.ToolRunner Fontconfig(string? sans, string? chinese, string? charset = null) => (program, arguments) =>
    {
        // A List does not support concurrent adds, so the lock allows the runner to be called from
        // several threads.
        lock (asked)
            asked.Add([program, .. arguments]);
        if (program != "fc-match")
            return null;
        // Only the last argument, the pattern, decides the answer. A :charset= query without a
        // listing of its own gets the sans-serif one, so it is answered even when no listed face
        // has the character.
        return arguments[^1] switch
        {
            "sans-serif" => sans,
            ":lang=zh" => chinese,
            _ when arguments[^1].StartsWith(":charset=", StringComparison.Ordinal) => charset ?? sans,
            _ => null,
        };
    };

    FontChain Build(string? option, string? variable, SystemFonts.ToolRunner run) =>
        SystemFonts.Build(option, variable, run, warnings.Add);

    static string[] Files(FontChain chain) => chain.Faces.Select(f => f.Face.Path).ToArray();

    [Fact]
    public void The_option_and_the_variable_lead_then_a_Latin_face_then_a_face_that_really_has_Chinese()
    {
        var chineseOnly = InstalledFonts.WriteChineseOnly(dir);
        string dejaVu = InstalledFonts.DejaVuSans, wqy = InstalledFonts.WenQuanYi;
        // sans-serif answers a face without Latin first; :lang=zh answers DejaVu first (it always answers
        // something) and claims Chinese for it, and lists files in no particular order.
        var run = Fontconfig(
            sans: Lines(chineseOnly, dejaVu, wqy),
            chinese: $"{dejaVu}\t0\ten|zh-cn\n" + Lines(wqy, chineseOnly));

        // Files named by the option and the variable turn up again in the listings but enter the
        // chain once. DejaVu heads the :lang=zh listing with a claim of zh-cn, yet WenQuanYi from
        // the next line is taken, because the face's own characters decide and not the claim.
        var chain = Build(chineseOnly, dejaVu, run);

        Assert.Equal([chineseOnly, dejaVu, wqy], Files(chain));
        Assert.Equal(["named by --font", "named by GAME_FONT", "fontconfig's sorted match for :lang=zh, the first that has 100% of the common Chinese characters"],
            chain.Faces.Select(f => f.Reason));
        // 'A' falls through to the second face because the first has no Latin, while '中' stops at
        // the first face that has it.
        Assert.Same(chain.Faces[1].Face, chain.Glyph('A').Face);
        Assert.Same(chain.Faces[0].Face, chain.Glyph('中').Face);
        Assert.Empty(warnings);
    }

    [Fact]
    public void The_Latin_face_is_the_first_of_fontconfigs_sans_serif_answers_that_has_Latin()
    {
        var chineseOnly = InstalledFonts.WriteChineseOnly(dir);
        string dejaVu = InstalledFonts.DejaVuSans, wqy = InstalledFonts.WenQuanYi;

        var first = Build(null, null, Fontconfig(Lines(dejaVu, wqy), Lines(wqy)));
        // The top answer lacks Latin and is passed over, which also changes the reason text. The
        // same file still joins the chain behind DejaVu as the Chinese face.
        var second = Build(null, null, Fontconfig(Lines(chineseOnly, dejaVu), Lines(chineseOnly)));

        Assert.Equal([dejaVu, wqy], Files(first));
        Assert.Equal("fontconfig's sans-serif, for Latin", first.Faces[0].Reason);
        Assert.Equal([dejaVu, chineseOnly], Files(second));
        Assert.Equal("fontconfig's sorted match for sans-serif, the first that has Latin", second.Faces[0].Reason);
        Assert.Empty(warnings);
    }

    [Fact]
    public void A_named_font_that_is_missing_or_no_font_is_reported_and_the_search_goes_on()
    {
        var missing = Path.Combine(dir, "nope.ttf");
        var broken = Path.Combine(dir, "broken.ttf");
        // The file exists but does not parse as a font, so it takes a different path, with a
        // different warning, from the missing one.
        File.WriteAllText(broken, "not a font");

        var chain = Build(missing, broken, Fontconfig(Lines(InstalledFonts.WenQuanYi), Lines(InstalledFonts.WenQuanYi)));

        // One face serves both Latin and Chinese here, so it is listed once.
        Assert.Equal([InstalledFonts.WenQuanYi], Files(chain));
        Assert.Contains(warnings, w => w.Contains(missing) && w.Contains("--font") && w.Contains("does not exist"));
        Assert.Contains(warnings, w => w.Contains(broken) && w.Contains("GAME_FONT") && w.Contains("cannot be used"));
        Assert.Equal(2, warnings.Count);
    }

    [Fact]
    public void Without_fontconfig_and_settings_there_is_no_face_and_a_warning_says_what_to_install()
    {
        // A blank variable counts as not set; otherwise it would add a second warning about a font
        // that cannot be found.
        var chain = Build(null, " ", Fontconfig(null, null));

        Assert.Empty(chain.Faces);
        var warning = Assert.Single(warnings);
        Assert.Contains("every character is drawn as a box", warning);
        Assert.Contains("fonts-wqy-microhei", warning);
    }

    [Fact]
    public void Without_a_Chinese_face_a_warning_says_so()
    {
        var chain = Build(null, null, Fontconfig(Lines(InstalledFonts.DejaVuSans), Lines(InstalledFonts.DejaVuSans)));

        Assert.Equal([InstalledFonts.DejaVuSans], Files(chain));
        Assert.Contains("Chinese characters are drawn as boxes", Assert.Single(warnings));
    }

    [Fact]
    public void A_code_point_the_chain_lacks_is_looked_up_once_by_its_charset()
    {
        string dejaVu = InstalledFonts.DejaVuSans, wqy = InstalledFonts.WenQuanYi;
        // The empty Chinese listing leaves DejaVu alone in the chain. The charset listing names
        // DejaVu first again, so the lookup has to skip it and take WenQuanYi.
        var chain = Build(dejaVu, null, Fontconfig(Lines(dejaVu), "", charset: Lines(dejaVu, wqy)));
        warnings.Clear();

        Assert.Equal(FontGlyphKind.Drawn, chain.Glyph('中').Kind);
        // The first call added WenQuanYi to the chain, so this one must find the glyph there
        // without another fc-match query.
        chain.Glyph('中');

        Assert.Equal([dejaVu, wqy], Files(chain));
        Assert.Equal("fontconfig's match for U+4E2D '中'", chain.Faces[1].Reason);
        Assert.Single(asked, a => a[^1] == ":charset=4e2d");
    }

    /// <summary>
    /// An entry counts when it is "zh" itself or a regional form such as "zh-tw". "za" and "zu"
    /// guard against matching on the first letter alone.
    /// </summary>
    [Theory]
    [InlineData("en|zh-cn", true)]
    [InlineData("zh", true)]
    [InlineData("zh-tw|ja", true)]
    [InlineData("en|za|zu", false)]
    [InlineData("", false)]
    public void Chinese_is_read_from_fontconfigs_language_list(string langs, bool covers) =>
        Assert.Equal(covers, SystemFonts.CoversChinese(langs));
}
