using System.Diagnostics;

namespace Engine.Desktop;

/// <summary>
/// Finds a font file that can draw Chinese text. Order: the font option, the GAME_FONT variable,
/// fontconfig's best match for Chinese (only when it really covers Chinese), then the first Chinese
/// font fontconfig lists. Null means none was found and the caller falls back to the built-in Latin font.
/// </summary>
public static class FontLocator
{
    /// <summary>A found font file and where the choice came from (for messages).</summary>
    public readonly record struct Candidate(string Path, string Source);

    /// <summary>Runs a program with arguments and returns its standard output, or null when it cannot run.</summary>
    internal delegate string? ToolRunner(string program, IReadOnlyList<string> arguments);

    /// <summary>Every candidate in lookup order; files that do not exist are reported and skipped.</summary>
    public static IEnumerable<Candidate> Candidates(string? optionPath) =>
        CandidateSource?.Invoke(optionPath)
        ?? Candidates(optionPath, Environment.GetEnvironmentVariable(DesktopOptions.FontVariable), RunTool, EngineConsole.Warning);

    /// <summary>Replaces the whole lookup (tests use it to take the fallback path on a machine that has fonts).</summary>
    internal static Func<string?, IEnumerable<Candidate>>? CandidateSource { get; set; }

    internal static IEnumerable<Candidate> Candidates(string? optionPath, string? variablePath, ToolRunner run, Action<string> warn)
    {
        if (Named(optionPath, DesktopOptions.FontOption, warn) is { } fromOption)
            yield return fromOption;
        if (Named(variablePath, DesktopOptions.FontVariable, warn) is { } fromVariable)
            yield return fromVariable;

        // fc-match always answers with something; its answer counts only when the font lists Chinese among its languages.
        var match = run("fc-match", ["-f", "%{file}\n%{lang}\n", ":lang=zh"]);
        if (match is not null)
        {
            var lines = match.Split('\n');
            if (lines.Length >= 2 && CoversChinese(lines[1]) && File.Exists(lines[0].Trim()))
                yield return new Candidate(lines[0].Trim(), "fontconfig (fc-match)");
        }

        var listed = run("fc-list", [":lang=zh", "-f", "%{file}\n"]);
        if (listed is not null)
        {
            var files = listed.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Where(IsFontFile)
                .Distinct(StringComparer.Ordinal)
                .Order(StringComparer.Ordinal);
            foreach (var file in files)
            {
                if (File.Exists(file))
                    yield return new Candidate(file, "fontconfig (fc-list)");
            }
        }
    }

    static Candidate? Named(string? path, string source, Action<string> warn)
    {
        if (string.IsNullOrWhiteSpace(path))
            return null;
        var full = Path.GetFullPath(path);
        if (File.Exists(full))
            return new Candidate(full, source);
        warn($"The font named by {source} ({full}) does not exist; looking for a system font instead.");
        return null;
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
        || path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);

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
