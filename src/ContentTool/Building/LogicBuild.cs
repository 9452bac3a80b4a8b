using System.Diagnostics;

namespace ContentTool.Building;

/// <summary>
/// The tool's one "dotnet build" of a logic project, for "pack --build" and "dev" alike: Release, into an artifacts
/// folder of the tool's (its own bin and obj, kept so that the next build is incremental). The project's own obj
/// stays the author's: a build there would make their next build, or the player's publish, see newer inputs.
/// </summary>
internal static class LogicBuild
{
    /// <summary>How one build ended: its exit code and, when it failed, the compiler's errors (else its last lines).</summary>
    public sealed record Outcome(int ExitCode, IReadOnlyList<string> Errors)
    {
        public bool Succeeded => ExitCode == 0;
    }

    /// <summary>Where a build of <paramref name="projectFile"/> into <paramref name="artifacts"/> leaves the logic assembly.</summary>
    public static string LogicPath(string artifacts, string projectFile) =>
        Path.Combine(artifacts, "bin", Path.GetFileNameWithoutExtension(projectFile), "release", "HotUpdate.dll");

    /// <summary>Builds <paramref name="projectFile"/> into <paramref name="artifacts"/>; every line of the build goes to <paramref name="detail"/>.</summary>
    /// <exception cref="ArgumentException">A path with a <see cref="PathProblem"/>, or a project path that names no project file.</exception>
    public static Outcome Run(string projectFile, string artifacts, Action<string> detail)
    {
        // Only checked full paths reach the command: nothing given can become an option, a response file or a list.
        if ((PathProblem(projectFile) ?? PathProblem(artifacts)) is { } problem)
            throw new ArgumentException(problem);
        if (!projectFile.EndsWith(".csproj", StringComparison.OrdinalIgnoreCase) || !File.Exists(projectFile))
            throw new ArgumentException($"{projectFile} is not a project file", nameof(projectFile));

        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(projectFile)!,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { "build", projectFile, "-c", "Release", "--artifacts-path", artifacts, "-nologo", "-v", "quiet", "-clp:NoSummary" })
            info.ArgumentList.Add(a);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("cannot start dotnet");
        var lines = new List<string>();
        void Collect(object sender, DataReceivedEventArgs e)
        {
            if (e.Data is { Length: > 0 } line)
            {
                lock (lines)
                    lines.Add(line);
            }
        }
        process.OutputDataReceived += Collect;
        process.ErrorDataReceived += Collect;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        process.WaitForExit();
        foreach (string line in lines)
            detail(line);
        if (process.ExitCode == 0)
            return new Outcome(0, []);
        var errors = lines.Where(l => l.Contains(": error ", StringComparison.Ordinal)).Distinct().ToList();
        return new Outcome(process.ExitCode, errors.Count > 0 ? errors : lines.TakeLast(20).ToList());
    }

    /// <summary>Why <paramref name="path"/> cannot be handed to the build as it is (not a full path, or a character the build reads as more than a path); null when it can.</summary>
    public static string? PathProblem(string path)
    {
        if (!Path.IsPathFullyQualified(path))
            return $"{path} is not a full path";
        if (path.IndexOfAny([';', '%', '*', '?']) >= 0 || path.Any(char.IsControl))
            return $"{path}: a path the build is given may not hold ';', '%', '*', '?' or control characters";
        return null;
    }
}
