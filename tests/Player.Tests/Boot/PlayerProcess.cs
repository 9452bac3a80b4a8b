using System.Diagnostics;

namespace Player.Tests.Boot;

/// <summary>Runs the built player (beside the tests) as its own process and collects what it prints.</summary>
public static class PlayerProcess
{
    /// <summary>What a run printed: standard output and standard error apart, and both together.</summary>
    public sealed record Result(int ExitCode, string StandardOutput, string StandardError)
    {
        public string Output => StandardOutput + StandardError;
    }

    public static (int ExitCode, string Output) Run(string signingKey, params string[] args)
    {
        var result = Start(signingKey, null, args);
        return (result.ExitCode, result.Output);
    }

    /// <summary>
    /// Runs the player to its end with "--verbose", so that the run's info lines are there to check;
    /// <paramref name="environment"/> adds or (with null) removes variables.
    /// </summary>
    public static Result Start(string signingKey, IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        StartAsGiven(signingKey, environment, ["--verbose", .. args]);

    /// <summary>Runs the player to its end with exactly <paramref name="args"/>.</summary>
    public static Result StartAsGiven(string signingKey, IReadOnlyDictionary<string, string?>? environment, params string[] args) =>
        StartIn(AppContext.BaseDirectory, signingKey, environment, args);

    /// <summary>Runs the player build in <paramref name="playerDir"/> (such as a <see cref="Copy"/>) to its end with exactly <paramref name="args"/>.</summary>
    public static Result StartIn(string playerDir, string signingKey, IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = playerDir,
        };
        info.ArgumentList.Add(Path.Combine(playerDir, "Player.dll"));
        // A signing key of the test's own, never the user's.
        info.Environment["CONTENT_SIGNING_KEY"] = signingKey;
        // No diagnostic pipes in the temporary folder, which a killed process would leave behind.
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
                info.Environment.Remove(name);
            else
                info.Environment[name] = value;
        }

        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        // A bound for a run that hangs whatever it was asked; the runs themselves end on what they wait for.
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the player did not finish in 120 s: {string.Join(' ', args)}");
        }

        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>A copy of the player build beside the tests in <paramref name="dir"/>/player, to change its settings or resources.</summary>
    public static string Copy(string dir)
    {
        string player = Path.Combine(dir, "player");
        foreach (string file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*", SearchOption.AllDirectories))
        {
            string relative = Path.GetRelativePath(AppContext.BaseDirectory, file);
            if (relative.StartsWith("content-server", StringComparison.Ordinal))
                continue;
            string target = Path.Combine(player, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return player;
    }
}
