using System.Diagnostics;

namespace Player.Tests.Boot;

/// <summary>Runs the built player (beside the tests) as its own process and collects what it prints.</summary>
public static class PlayerProcess
{
    public static (int ExitCode, string Output) Run(string signingKey, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Player.dll"));
        // A signing key of the test's own, never the user's.
        info.Environment["CONTENT_SIGNING_KEY"] = signingKey;
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the player did not finish in 90 s: {string.Join(' ', args)}");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
