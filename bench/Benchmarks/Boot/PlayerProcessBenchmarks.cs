using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Benchmarks.Boot;

/// <summary>
/// Whole headless player processes against the embedded content server, from starting the process to the
/// hand-over (the player's "boot: logic version ..." line, printed once the logic's entry has run), beside a bare
/// "dotnet hello.dll" started the same way: the run time's own start, the floor of any figure here.
/// "FirstRun" starts with an empty persistent folder and downloads; "Installed" finds the version installed.
/// The published form (self-contained, precompiled, as ./run.sh runs it) is timed, and the plain build, run with
/// "dotnet Player.dll" as the tests run it, beside it. Both are made into a temporary folder first, so the content
/// tree and settings there are the benchmark's own. After the figures, the stages of a few more runs of each with
/// "--boot-timings" are printed (medians).
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 15)]
public partial class PlayerProcessBenchmarks
{
    const string HandOverLine = "boot: logic version ";
    const int StageRuns = 7;

    string dir = "", published = "", plain = "", hello = "", installed = "", persistent = "";
    Process? process;

    [GlobalSetup]
    public void Setup()
    {
        string repo = Repository();
        dir = Directory.CreateTempSubdirectory("player-bench-").FullName;
        published = Path.Combine(dir, "published");
        plain = Path.Combine(dir, "plain");
        hello = Path.Combine(dir, "hello");
        Dotnet("publish", Path.Combine(repo, "src", "Player"), "-c", "Release", "-o", published, "-nologo", "-v", "quiet");
        Dotnet("build", Path.Combine(repo, "src", "Player"), "-c", "Release", "-nologo", "-v", "quiet");
        CopyFolder(Path.Combine(repo, "src", "Player", "bin", "Release", "net10.0"), plain);
        Directory.CreateDirectory(hello);
        File.WriteAllText(Path.Combine(hello, "hello.csproj"), """
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup><OutputType>Exe</OutputType><TargetFramework>net10.0</TargetFramework></PropertyGroup>
            </Project>
            """);
        File.WriteAllText(Path.Combine(hello, "Program.cs"), "System.Console.WriteLine(\"hello\");\n");
        Dotnet("build", hello, "-c", "Release", "-o", Path.Combine(hello, "out"), "-nologo", "-v", "quiet");

        // One boot of each form packs its content and leaves the version installed for the "installed" runs.
        installed = Path.Combine(dir, "installed");
        persistent = installed;
        foreach (bool form in new[] { true, false })
        {
            StartPlayer(form);
            ReadUntil(HandOverLine);
            Finish();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try
        {
            foreach (var (name, form, fresh) in new[] { ("published, installed", true, false), ("published, first run", true, true), ("plain build, installed", false, false) })
                Console.WriteLine($"// Stages of the {name} (medians of {StageRuns} runs, ms since Main's first line):" + Environment.NewLine + Stages(form, fresh));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [IterationSetup(Targets = [nameof(FirstRun), nameof(FirstRunPlainBuild)])]
    public void Fresh() => persistent = Directory.CreateDirectory(Path.Combine(dir, "fresh-" + Guid.NewGuid().ToString("N"))).FullName;

    [IterationSetup(Targets = [nameof(Installed), nameof(InstalledPlainBuild)])]
    public void Install() => persistent = installed;

    // Nothing to prepare: it puts the baseline in the same job as the others (one process per iteration), so the ratios show.
    [IterationSetup(Target = nameof(HelloWorld))]
    public void NothingToPrepare()
    {
    }

    [IterationCleanup(Targets = [nameof(FirstRun), nameof(FirstRunPlainBuild), nameof(Installed), nameof(InstalledPlainBuild)])]
    public void Finish()
    {
        if (process is not null)
        {
            if (!process.WaitForExit(TimeSpan.FromSeconds(30)))
                process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
            process = null;
        }
        if (persistent != installed && Directory.Exists(persistent))
            Directory.Delete(persistent, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void HelloWorld()
    {
        using var run = Process.Start(Start("dotnet", Path.Combine(hello, "out", "hello.dll")))!;
        run.StandardOutput.ReadToEnd();
        run.WaitForExit();
    }

    [Benchmark]
    public void Installed()
    {
        StartPlayer(published: true);
        ReadUntil(HandOverLine);
    }

    [Benchmark]
    public void FirstRun()
    {
        StartPlayer(published: true);
        ReadUntil(HandOverLine);
    }

    [Benchmark]
    public void InstalledPlainBuild()
    {
        StartPlayer(published: false);
        ReadUntil(HandOverLine);
    }

    [Benchmark]
    public void FirstRunPlainBuild()
    {
        StartPlayer(published: false);
        ReadUntil(HandOverLine);
    }

    void StartPlayer(bool published, bool timings = false)
    {
        string[] run = ["--headless", "--until-handover", "--timeout", "120", "--persistent-dir", persistent, .. timings ? new[] { "--boot-timings" } : []];
        var info = published
            ? Start(Path.Combine(this.published, "Player"), run)
            : Start("dotnet", [Path.Combine(plain, "Player.dll"), .. run]);
        info.WorkingDirectory = published ? this.published : plain;
        info.RedirectStandardError = true;
        process = Process.Start(info)!;
        if (!timings)
        {
            process.ErrorDataReceived += static (_, _) => { };
            process.BeginErrorReadLine();
        }
    }

    ProcessStartInfo Start(string program, params string[] arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (string a in arguments)
            info.ArgumentList.Add(a);
        info.Environment["CONTENT_SIGNING_KEY"] = Path.Combine(dir, "signing-key.pem");
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        return info;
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

    // The median of each stage over a few runs with --boot-timings, in the order the stages came.
    string Stages(bool published, bool fresh)
    {
        var seen = new List<string>();
        var times = new Dictionary<string, List<double>>(StringComparer.Ordinal);
        for (int i = 0; i < StageRuns; i++)
        {
            persistent = fresh ? Directory.CreateDirectory(Path.Combine(dir, "stages-" + Guid.NewGuid().ToString("N"))).FullName : installed;
            StartPlayer(published, timings: true);
            var error = process!.StandardError.ReadToEndAsync();
            process.StandardOutput.ReadToEnd();
            foreach (string line in error.Result.Split('\n'))
            {
                if (StageLine().Match(line) is not { Success: true } m)
                    continue;
                string name = m.Groups["name"].Value.Trim();
                if (!times.TryGetValue(name, out var list))
                {
                    times[name] = list = [];
                    seen.Add(name);
                }
                list.Add(double.Parse(m.Groups["at"].Value, CultureInfo.InvariantCulture));
            }
            Finish();
        }

        var table = new System.Text.StringBuilder();
        foreach (string name in seen)
        {
            var sorted = times[name].Order().ToList();
            table.Append(CultureInfo.InvariantCulture, $"//   {sorted[sorted.Count / 2],8:0.0}  {name}").AppendLine();
        }
        return table.ToString();
    }

    [GeneratedRegex(@"^\s*(?<at>[0-9.]+) ms\s+(?:[0-9.]+ ms\s+[0-9.]+ ms,\s+[0-9]+\s+)?(?<name>\S.*)$")]
    private static partial Regex StageLine();

    static void Dotnet(params string[] arguments)
    {
        using var run = Process.Start(new ProcessStartInfo("dotnet", arguments) { UseShellExecute = false })!;
        run.WaitForExit();
        if (run.ExitCode != 0)
            throw new InvalidOperationException($"dotnet {string.Join(' ', arguments)} failed");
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
