/*
 * Builds a small tree in a temporary folder around the real run.sh, runs the script twice there
 * and compares exit codes and both output streams. The first run has to create the player that the
 * second one finds, so the two share the folder and their order matters.
 */
using System.Diagnostics;
using System.Runtime.Versioning;

namespace Player.Tests.Scripts;

/// <summary>
/// ./run.sh in a copy of the repository's layout, with a stand-in dotnet on the PATH that reports its arguments
/// and a little progress, and a stand-in player: what the script tells, and which stream each text goes to.
/// </summary>
[UnsupportedOSPlatform("windows")]
public sealed class RunScriptTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("run-script-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// Climbs from the test's output folder to the nearest parent holding Game.slnx, so the tests
    /// must run from somewhere inside the repository.
    /// </summary>
    static string Repository()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(d.FullName, "Game.slnx")))
            d = d.Parent!;
        return d.FullName;
    }

    void Script(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "#!/usr/bin/env bash\n" + text);
        // A newly written file has no execute permission, and without it the script could not be
        // started by its path.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    (int Exit, string Out, string Err) Run()
    {
        var info = new ProcessStartInfo(Path.Combine(dir, "run.sh"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("--headless");
        info.Environment["PATH"] = Path.Combine(dir, "bin") + ":" + Environment.GetEnvironmentVariable("PATH");
        using var p = Process.Start(info)!;
        // Both reads start before the wait. A child that fills an unread pipe blocks, and waiting
        // first could then last until the timeout.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "run.sh finished");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    public void Run_says_what_it_does_shows_the_builds_progress_and_leaves_standard_output_to_the_player()
    {
        File.Copy(Path.Combine(Repository(), "run.sh"), Path.Combine(dir, "run.sh"));
        File.SetUnixFileMode(Path.Combine(dir, "run.sh"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The setup step succeeds without doing or printing anything, so it adds no lines to the
        // streams compared below.
        Script(Path.Combine(dir, "scripts", "setup.sh"), "exit 0\n");
        // The stand-in publish prints what a quiet one would not, and makes the player on its first run.
        Script(Path.Combine(dir, "bin", "dotnet"), """
            echo "dotnet $*" >> "$(dirname "$0")/../dotnet-calls"
            case " $* " in *" -v quiet "*|*" --verbosity quiet "*|*" -v q "*) exit 0 ;; esac
            echo "  Player -> out/player/"
            mkdir -p out/player
            printf '#!/usr/bin/env bash\necho "player ran with $*"\n' > out/player/Player
            chmod +x out/player/Player
            """);

        var first = Run();
        var again = Run();

        Assert.True(first.Exit == 0, first.Err);
        // Equality over the whole stream means that any build or script text on standard output
        // fails the test.
        Assert.Equal("player ran with --headless\n", first.Out);
        string[] lines = first.Err.Split('\n');
        Assert.StartsWith("run.sh: first run: restoring packages and publishing the player into out/player", lines[0]);
        Assert.Equal("  Player -> out/player/", lines[1]);
        Assert.Equal("run.sh: starting out/player/Player", lines[2]);
        Assert.Equal(0, again.Exit);
        Assert.Equal("player ran with --headless\n", again.Out);
        // The player exists by now, so the text must begin without the "first run:" part.
        Assert.StartsWith("run.sh: publishing the player into out/player", again.Err);
        Assert.Contains("  Player -> out/player/", again.Err);
    }
}
