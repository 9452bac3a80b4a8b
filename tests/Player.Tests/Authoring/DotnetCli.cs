using System.Diagnostics;

namespace Player.Tests.Authoring;

/// <summary>Runs the dotnet command line as a studio would, with an environment of the test's own.</summary>
public sealed class DotnetCli(IReadOnlyDictionary<string, string> environment)
{
    /// <summary>The repository this test build comes from (the folder holding Game.slnx).</summary>
    public static string RepositoryRoot { get; } = FindRoot();

    static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx")))
                return dir.FullName;
        }

        throw new DirectoryNotFoundException("Game.slnx was not found above the test folder.");
    }

    /// <summary>Runs dotnet with <paramref name="args"/> in <paramref name="workingDir"/>; fails the test, with the output, unless it exits 0.</summary>
    public string Run(string workingDir, params string[] args)
    {
        var (code, output) = Try(workingDir, args);
        Assert.True(code == 0, $"dotnet {string.Join(' ', args)} exited {code}:\n{output}");
        return output;
    }

    public (int ExitCode, string Output) Try(string workingDir, params string[] args)
    {
        using var process = Process.Start(StartInfo(workingDir, environment, args))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(4)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"dotnet {string.Join(' ', args)} did not finish in 4 minutes");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>dotnet with <paramref name="args"/> in <paramref name="workingDir"/>, its streams redirected; <paramref name="environment"/> adds variables.</summary>
    public static ProcessStartInfo StartInfo(string workingDir, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDir,
        };
        foreach (var a in args)
            info.ArgumentList.Add(a);
        info.Environment["DOTNET_NOLOGO"] = "1";
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        // No build servers left running after the test.
        info.Environment["MSBUILDDISABLENODEREUSE"] = "1";
        info.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
        foreach (var (name, value) in environment)
            info.Environment[name] = value;
        return info;
    }
}
