using System.Diagnostics;
using System.Globalization;
using Engine.Text;

namespace Engine.Desktop;

/// <summary>
/// Builds the font chain text is drawn and measured with, through fontconfig: the face named by the
/// font option, then the one named by GAME_FONT, then fontconfig's sans-serif (for Latin), then the
/// first face of fontconfig's sorted match for Chinese whose character map really covers Chinese.
/// A code point none of them has is looked up with fontconfig when it first appears.
/// </summary>
public static class SystemFonts
{
    /// <summary>Share of the common Chinese characters (U+4E00 to U+9FA5) a face must have to count as a Chinese face.</summary>
    public const float ChineseCoverage = 0.9f;

    const int FirstCommonHan = 0x4E00;
    const int LastCommonHan = 0x9FA5;

    // How many of fontconfig's best answers for a missing code point are looked at.
    const int CandidatesPerCodepoint = 5;

    // fontconfig's whole list for a pattern, best first: file, face index and languages per line.
    static readonly string[] SortedMatch = ["-s", "-f", "%{file}\t%{index}\t%{lang}\n"];

    static readonly Dictionary<string, FontChain> built = new(StringComparer.Ordinal);

    /// <summary>Runs a program with arguments and returns its standard output, or null when it cannot run.</summary>
    internal delegate string? ToolRunner(string program, IReadOnlyList<string> arguments);

    /// <summary>Replaces the whole lookup (tests use it to give the host a chain of their own).</summary>
    internal static Func<string?, FontChain>? ChainSource { get; set; }

    /// <summary>
    /// The chain for this machine with <paramref name="fontOption"/> at its head (null: none). Built on
    /// first use (warnings then say what is missing) and kept for the process: fonts do not change while it runs.
    /// </summary>
    public static FontChain Chain(string? fontOption)
    {
        if (ChainSource is { } source)
            return source(fontOption);
        var variable = Environment.GetEnvironmentVariable(DesktopOptions.FontVariable);
        var key = fontOption + "\n" + variable;
        lock (built)
        {
            if (!built.TryGetValue(key, out var chain))
                built[key] = chain = Build(fontOption, variable, RunTool, EngineConsole.Warning);
            return chain;
        }
    }

    /// <summary>Logs the chain's faces, one line each with the file and why it is there.</summary>
    public static void Log(FontChain chain)
    {
        for (var i = 0; i < chain.Faces.Count; i++)
            EngineConsole.Log($"Text font {i + 1}: {chain.Faces[i].Face.Name} ({chain.Faces[i].Reason}).");
    }

    internal static FontChain Build(string? optionPath, string? variablePath, ToolRunner run, Action<string> warn)
    {
        var faces = new FaceCache();
        var chain = new List<FontChain.Entry>();

        void Add(FontFace face, string reason)
        {
            if (!chain.Exists(e => e.Face.Index == face.Index && e.Face.Path == face.Path))
                chain.Add(new FontChain.Entry(face, reason));
        }

        foreach (var (path, source) in new[] { (optionPath, DesktopOptions.FontOption), (variablePath, DesktopOptions.FontVariable) })
        {
            if (Named(path, source, warn) is { } named)
                Add(named, "named by " + source);
        }

        // Both questions at once: each is a process of its own, and the start-up waits for the chain.
        var chineseMatch = Task.Run(() => run("fc-match", [.. SortedMatch, ":lang=zh"]));
        // No answer for sans-serif (fontconfig always has one) means fontconfig's tools are missing.
        var sans = run("fc-match", [.. SortedMatch, "sans-serif"]);
        var fontconfig = sans is not null;
        string? chineseAnswer = chineseMatch.GetAwaiter().GetResult();
        if (fontconfig && FirstLatin(sans!, faces) is { } latin)
            Add(latin.Face, latin.Reason);
        if (fontconfig && FirstChinese(chineseAnswer, faces) is { } chinese)
            Add(chinese.Face, chinese.Reason);

        if (chain.Count == 0)
        {
            warn("No font for text was found, so every character is drawn as a box. "
                + "Install one that covers Latin and Chinese (on Debian: apt-get install fontconfig fonts-wqy-microhei) "
                + $"or name a font file with {DesktopOptions.FontOption} FILE or {DesktopOptions.FontVariable}.");
        }
        else if (!chain.Exists(e => e.Face.Coverage(FirstCommonHan, LastCommonHan) >= ChineseCoverage))
        {
            warn("No font with Chinese glyphs was found, so Chinese characters are drawn as boxes. "
                + "Install one (on Debian: apt-get install fonts-wqy-microhei) "
                + $"or name a font file with {DesktopOptions.FontOption} FILE or {DesktopOptions.FontVariable}.");
        }

        return new FontChain(chain, fontconfig ? cp => ForCodepoint(cp, run, faces, chain) : null);
    }

    static FontFace? Named(string? path, string source, Action<string> warn)
    {
        if (string.IsNullOrWhiteSpace(path))
            return null;
        var full = Path.GetFullPath(path);
        if (!File.Exists(full))
        {
            warn($"The font named by {source} ({full}) does not exist; using the system fonts instead.");
            return null;
        }

        try
        {
            return FontFace.Load(full);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            warn($"The font named by {source} ({full}) cannot be used: {e.Message} Using the system fonts instead.");
            return null;
        }
    }

    static (FontFace Face, string Reason)? FirstLatin(string sortedMatch, FaceCache faces)
    {
        var first = true;
        foreach (var (file, index, _) in Parse(sortedMatch))
        {
            if (faces.Get(file, index) is { } face && CoversLatin(face))
                return (face, first ? "fontconfig's sans-serif, for Latin" : "fontconfig's sorted match for sans-serif, the first that has Latin");
            first = false;
        }

        return null;
    }

    static (FontFace Face, string Reason)? FirstChinese(string? sortedMatch, FaceCache faces)
    {
        foreach (var (file, index, langs) in sortedMatch is null ? [] : Parse(sortedMatch))
        {
            // fontconfig's languages are a cheap first sieve; the character map decides.
            if (!CoversChinese(langs) || faces.Get(file, index) is not { } face)
                continue;
            var share = face.Coverage(FirstCommonHan, LastCommonHan);
            if (share >= ChineseCoverage)
                return (face, string.Create(CultureInfo.InvariantCulture, $"fontconfig's sorted match for :lang=zh, the first that has {share * 100:0}% of the common Chinese characters"));
        }

        return null;
    }

    static FontChain.Entry? ForCodepoint(int codepoint, ToolRunner run, FaceCache faces, List<FontChain.Entry> start)
    {
        var charset = ":charset=" + codepoint.ToString("x", CultureInfo.InvariantCulture);
        var looked = 0;
        foreach (var (file, index, _) in Matches(run, [.. SortedMatch, charset]))
        {
            if (start.Exists(e => e.Face.Index == index && e.Face.Path == file))
                continue;
            if (++looked > CandidatesPerCodepoint)
                break;
            if (faces.Get(file, index) is { } face && face.HasGlyph(codepoint))
                return new FontChain.Entry(face, $"fontconfig's match for {FontChain.Describe(codepoint)}");
        }

        return null;
    }

    /// <summary>fontconfig's answer as (file, face index, languages), skipping lines that are not font files.</summary>
    static IEnumerable<(string File, int Index, string Langs)> Matches(ToolRunner run, IReadOnlyList<string> arguments) =>
        run("fc-match", arguments) is { } output ? Parse(output) : [];

    static IEnumerable<(string File, int Index, string Langs)> Parse(string output)
    {
        foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('\t');
            if (parts.Length < 2 || !IsFontFile(parts[0]) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var index))
                continue;
            yield return (parts[0], index, parts.Length > 2 ? parts[2] : "");
        }
    }

    /// <summary>True when the face has every printable ASCII character.</summary>
    internal static bool CoversLatin(FontFace face)
    {
        for (var c = 0x21; c < 0x7F; c++)
        {
            if (!face.HasGlyph(c))
                return false;
        }

        return true;
    }

    /// <summary>True for a fontconfig language list (such as "en|zh-cn|zh-tw") that holds a Chinese entry.</summary>
    internal static bool CoversChinese(string langs)
    {
        foreach (var lang in langs.Split('|', StringSplitOptions.TrimEntries))
        {
            if (lang == "zh" || lang.StartsWith("zh-", StringComparison.Ordinal))
                return true;
        }

        return false;
    }

    static bool IsFontFile(string path) =>
        path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase)
        || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)
        || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase)
        || path.EndsWith(".otc", StringComparison.OrdinalIgnoreCase);

    /// <summary>Faces read so far, so a file fontconfig names again is read once; files that are no usable font are remembered as such.</summary>
    sealed class FaceCache
    {
        readonly Dictionary<(string, int), FontFace?> faces = new();

        public FontFace? Get(string file, int index)
        {
            if (faces.TryGetValue((file, index), out var face))
                return face;
            try
            {
                face = File.Exists(file) ? FontFace.Load(file, index) : null;
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                face = null;
            }

            faces[(file, index)] = face;
            return face;
        }
    }

    static string? RunTool(string program, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments)
            info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info);
            if (process is null)
                return null;
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginErrorReadLine();
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }

            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // fontconfig's tools are not installed.
            return null;
        }
    }
}
