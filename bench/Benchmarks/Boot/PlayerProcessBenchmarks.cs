using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Benchmarks.Boot;

/// <summary>
/// The whole player process, headless, against its embedded content server, up to the hand-over (the
/// last metadata file registered; loading the logic and calling its entry follow in the next frame):
/// from starting the process, and from the start of the version check (the process already running).
/// "first run" starts with an empty persistent folder and downloads; "installed" finds the version
/// installed. The player is built (Release) and copied to a temporary folder first, so its content
/// tree and settings there are the benchmark's own.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class PlayerProcessBenchmarks
{
    const string CheckLine = "获取信息2";
    const string HandOverLine = "LoadMetadataForAOTAssembly:Engine.Desktop.dll.bytes.";

    string dir = "", player = "", installed = "", persistent = "";
    Process? process;

    [Params("first run", "installed")]
    public string Start { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        string repo = Repository();
        var build = Process.Start(new ProcessStartInfo("dotnet", ["build", Path.Combine(repo, "src", "Player"), "-c", "Release", "-nologo", "-v", "quiet"])
        {
            UseShellExecute = false,
        })!;
        build.WaitForExit();
        if (build.ExitCode != 0)
            throw new InvalidOperationException("building the player failed");

        dir = Directory.CreateTempSubdirectory("player-bench-").FullName;
        player = Path.Combine(dir, "player");
        CopyFolder(Path.Combine(repo, "src", "Player", "bin", "Release", "net10.0"), player);
        // One boot packs the content and leaves the version installed for the "installed" runs.
        installed = Path.Combine(dir, "installed");
        persistent = installed;
        StartPlayer();
        ReadUntil(HandOverLine);
        StopPlayer();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, recursive: true);

    [IterationSetup(Target = nameof(ProcessToHandOver))]
    public void Prepare() => persistent = Start == "installed" ? installed : Directory.CreateDirectory(Path.Combine(dir, "fresh-" + Guid.NewGuid().ToString("N"))).FullName;

    [IterationSetup(Target = nameof(CheckToHandOver))]
    public void PrepareAndStart()
    {
        Prepare();
        StartPlayer();
        ReadUntil(CheckLine);
    }

    [IterationCleanup]
    public void StopPlayer()
    {
        if (process is not null)
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
            process = null;
        }
        if (persistent != installed && Directory.Exists(persistent))
            Directory.Delete(persistent, recursive: true);
    }

    [Benchmark]
    public void ProcessToHandOver()
    {
        StartPlayer();
        ReadUntil(HandOverLine);
    }

    [Benchmark]
    public void CheckToHandOver() => ReadUntil(HandOverLine);

    void StartPlayer()
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = player,
        };
        foreach (string a in new[] { Path.Combine(player, "Player.dll"), "--headless", "--until-handover", "--persistent-dir", persistent })
            info.ArgumentList.Add(a);
        info.Environment["CONTENT_SIGNING_KEY"] = Path.Combine(dir, "signing-key.pem");
        process = Process.Start(info)!;
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
    }

    void ReadUntil(string marker)
    {
        while (process!.StandardOutput.ReadLine() is { } line)
        {
            if (line.StartsWith(marker, StringComparison.Ordinal))
                return;
        }
        throw new InvalidOperationException($"the player ended without printing \"{marker}\"");
    }

    static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    static string Repository()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Game.slnx")))
                return d.FullName;
        }
        throw new InvalidOperationException("the benchmark must run inside the source tree (no Game.slnx above it)");
    }
}
