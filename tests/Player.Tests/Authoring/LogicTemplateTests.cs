using Content.Serving;
using Player.Tests.Boot;

namespace Player.Tests.Authoring;

/// <summary>
/// The runtime packed into a local folder, the logic-project template installed into a home of the test's own and a
/// project named Demo made from it, restored offline and built: what a studio has after its first steps.
/// </summary>
public sealed class TemplateProject : IDisposable
{
    public TemplateProject()
    {
        string root = DotnetCli.RepositoryRoot;
        string packages = Path.Combine(Dir, "packages");
        string home = Path.Combine(Dir, "home");
        // A version of this run's own, so no copy of the packages cached before can stand in for these.
        string version = "1.0.0-t" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff");
        var plain = new DotnetCli(new Dictionary<string, string>());
        // The package descriptions go below the test's folder too: the source tree stays as built, which other
        // tests and the player's publish look at.
        foreach (var library in new[] { "Engine", "BuildRuntime", "ContentFormat", "Platform", "MyGameUtils" })
            plain.Run(root, "pack", Path.Combine("src", library, library + ".csproj"), "--no-build", "-c", "Release", "-o", packages,
                "-p:RuntimePackageVersion=" + version, "-p:NuspecOutputPath=" + Path.Combine(Dir, "nuspec", library) + Path.DirectorySeparatorChar);
        PackageCount = Directory.GetFiles(packages, "Resident.*." + version + ".nupkg").Length;

        // Everything the template and the restore install goes below the test's folder; no compiler or build
        // server outlives a build.
        Environment = new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["DOTNET_CLI_HOME"] = home,
            ["NUGET_PACKAGES"] = Path.Combine(home, "nuget-packages"),
            ["MSBUILDDISABLENODEREUSE"] = "1",
            ["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0",
            ["UseSharedCompilation"] = "false",
        };
        Studio = new DotnetCli(Environment);
        Studio.Run(Dir, "new", "install", Path.Combine(root, "templates", "logic-project"));
        Studio.Run(Dir, "new", "resident-logic", "-n", "Demo", "--packages", packages, "--runtimeVersion", version);
        GeneratedNugetConfig = File.ReadAllText(Path.Combine(Project, "nuget.config"));
        PackagesFolder = packages;

        // Offline: the runtime folder, and the machine's package cache for the test libraries.
        File.WriteAllText(Path.Combine(Project, "nuget.config"), $"""
            <?xml version="1.0" encoding="utf-8"?>
            <configuration>
              <packageSources>
                <clear />
                <add key="runtime" value="{packages}" />
                <add key="machine-cache" value="{MachinePackageCache()}" />
              </packageSources>
            </configuration>
            """);
        Studio.Run(Project, "build", "Demo.slnx", "-c", "Release");
    }

    public string Dir { get; } = Directory.CreateTempSubdirectory("logic-template-").FullName;

    public string Project => Path.Combine(Dir, "Demo");

    public string PackagesFolder { get; }

    public int PackageCount { get; }

    public string GeneratedNugetConfig { get; }

    public IReadOnlyDictionary<string, string> Environment { get; }

    public DotnetCli Studio { get; }

    public string ContentTool => Path.Combine(AppContext.BaseDirectory, "ContentTool.dll");

    /// <summary>The machine's package cache, where the test libraries already are: a source for the offline restore.</summary>
    static string MachinePackageCache()
    {
        var output = new DotnetCli(new Dictionary<string, string>()).Run(DotnetCli.RepositoryRoot, "nuget", "locals", "global-packages", "--list");
        return output.Trim().Split(' ', 2)[1].Trim();
    }

    public void Dispose() => Directory.Delete(Dir, recursive: true);
}

/// <summary>
/// A studio's first steps, offline: a project from the template builds and passes its test, packs with the content
/// tool and boots a headless player to the hand-over, where its screen logs its line; with the content tool's dev
/// loop a source edit reaches a running player without a restart.
/// </summary>
public sealed class LogicTemplateTests(TemplateProject template) : IClassFixture<TemplateProject>
{
    string Persistent(string name) => Path.Combine(template.Dir, name);

    [Fact]
    public async Task A_project_from_the_template_builds_packs_and_boots_to_its_screen()
    {
        Assert.Equal(5, template.PackageCount);
        Assert.True(File.Exists(Path.Combine(template.Project, "Demo", "Demo.csproj")), "the project is named after -n");
        Assert.Contains(template.PackagesFolder, template.GeneratedNugetConfig);
        Assert.True(File.Exists(Path.Combine(template.Project, "README.md")), "the project has a README of its own");

        string tested = template.Studio.Run(template.Project, "test", "Demo.slnx", "-c", "Release", "--no-build");
        Assert.Contains("Passed!", tested);

        string logic = Path.Combine(template.Project, "Demo", "bin", "Release", "net10.0", "HotUpdate.dll");
        string content = Path.Combine(template.Dir, "content");
        string key = Path.Combine(template.Dir, "signing-key.pem");
        string packed = template.Studio.Run(template.Dir, template.ContentTool, "pack", "--root", content, "--logic", logic, "--logic-version", "2", "--key", key);
        Assert.Contains("pack: done, release", packed);

        await using var server = new StaticContentServer(content).Start();
        var run = PlayerProcess.Start(key, null, "--headless", "--until-handover", "--timeout", "90", "--verbose",
            "--persistent-dir", Persistent("data"), "--content-server", "127.0.0.1:" + server.Port);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("TitleScreen: Hello from Demo", run.Output);
        Assert.Contains("boot: logic version 2 (hot update) started", run.StandardOutput);
    }

    [Fact]
    public void The_dev_loop_serves_each_good_build_and_a_reloading_player_runs_it_in_place()
    {
        string key = Path.Combine(template.Dir, "dev-key.pem");
        string source = Path.Combine(template.Project, "Demo", "TitleScreen.cs");
        string original = File.ReadAllText(source);
        try
        {
            using var dev = LiveProcess.Start(template.Dir, template.Environment,
                template.ContentTool, "dev", "--project", template.Project, "--root", Path.Combine(template.Dir, "dev-content"), "--port", "0", "--key", key);
            string serving = dev.WaitForLine(l => l.StartsWith("dev: serving ", StringComparison.Ordinal), "the dev server").Line;
            string hostAndPort = serving.Split(" --content-server ")[1].Split(' ')[0];
            dev.WaitForLine(l => l.StartsWith("dev: release ") && l.Contains(" (logic version 2) is served, built and packed in "), "the first release");

            using var player = LiveProcess.Start(AppContext.BaseDirectory, new Dictionary<string, string> { ["CONTENT_SIGNING_KEY"] = key },
                Path.Combine(AppContext.BaseDirectory, "Player.dll"), "--headless", "--timeout", "240", "--persistent-dir", Persistent("dev-data"),
                "--content-server", hostAndPort, "--reload", "--verbose");
            player.WaitForLine(l => l == "reload: logic version 2 runs; looking for new releases every 1 s and on F5", "the reload watch");
            Assert.Contains("TitleScreen: Hello from Demo", player.Output);

            File.WriteAllText(source, original.Replace("Hello from Demo", "Hello again"));
            string release = dev.WaitForLine(l => l.Contains(" (logic version 3) is served"), "the edit's release").Line.Split(' ')[2];
            var (reloaded, _) = player.WaitForLine(l => l.StartsWith("reload: logic version 3 "), "the reload");
            Assert.StartsWith($"reload: logic version 3 (release {release}) now runs; its first frame was drawn ", reloaded);
            Assert.EndsWith(" ms after the release was seen", reloaded);
            Assert.Contains("TitleScreen: Hello again", player.Output);

            // A broken edit: its errors are printed, release 3 stays in force and the player goes on with it.
            File.WriteAllText(source, original.Replace("public sealed class", "public sealed clas"));
            dev.WaitForLine(l => l.Contains("TitleScreen.cs(") && l.Contains(": error CS"), "the compiler's error");
            dev.WaitForLine(l => l == $"dev: the build failed; release {release} (logic version 3) is still served", "the build failure");
            Assert.DoesNotContain("(logic version 4)", dev.Output);
            Assert.DoesNotContain("reload: logic version 4", player.Output);
        }
        finally
        {
            File.WriteAllText(source, original);
        }
    }
}
