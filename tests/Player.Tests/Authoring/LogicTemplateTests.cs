using Content.Serving;
using Content.Signing;
using Player.Tests.Boot;

namespace Player.Tests.Authoring;

/// <summary>
/// A studio's first steps, offline: the runtime packed into a local folder, the logic-project template installed
/// into a home of the test's own, a project made from it, built and tested, packed with the content tool, and a
/// headless player booted against it to the hand-over, where the template's screen logs its line.
/// </summary>
public sealed class LogicTemplateTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("logic-template-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>The machine's package cache, where the test libraries already are: a source for the offline restore.</summary>
    static string MachinePackageCache()
    {
        var output = new DotnetCli(new Dictionary<string, string>()).Run(DotnetCli.RepositoryRoot, "nuget", "locals", "global-packages", "--list");
        return output.Trim().Split(' ', 2)[1].Trim();
    }

    [Fact]
    public async Task A_project_from_the_template_builds_packs_and_boots_to_its_screen()
    {
        string root = DotnetCli.RepositoryRoot;
        string packages = Path.Combine(dir, "packages");
        string home = Path.Combine(dir, "home");
        // A version of this run's own, so no copy of the packages cached before can stand in for these.
        string version = "1.0.0-t" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff");
        var plain = new DotnetCli(new Dictionary<string, string>());
        foreach (var library in new[] { "Engine", "BuildRuntime", "Platform", "MyGameUtils" })
            plain.Run(root, "pack", Path.Combine("src", library, library + ".csproj"), "--no-build", "-c", "Release", "-o", packages, "-p:RuntimePackageVersion=" + version);
        Assert.Equal(4, Directory.GetFiles(packages, "Resident.*." + version + ".nupkg").Length);

        string config = Path.Combine(dir, "offline.nuget.config");
        File.WriteAllText(config, $"""
            <?xml version="1.0" encoding="utf-8"?>
            <configuration>
              <packageSources>
                <clear />
                <add key="runtime" value="{packages}" />
                <add key="machine-cache" value="{MachinePackageCache()}" />
              </packageSources>
            </configuration>
            """);
        // Everything the template and the restore install goes below the test's folder.
        var studio = new DotnetCli(new Dictionary<string, string>
        {
            ["HOME"] = home,
            ["DOTNET_CLI_HOME"] = home,
            ["NUGET_PACKAGES"] = Path.Combine(home, "nuget-packages"),
        });
        studio.Run(dir, "new", "install", Path.Combine(root, "templates", "logic-project"));
        studio.Run(dir, "new", "resident-logic", "-n", "Demo", "--packages", packages, "--runtimeVersion", version);
        string project = Path.Combine(dir, "Demo");
        Assert.True(File.Exists(Path.Combine(project, "Demo", "Demo.csproj")), "the project is named after -n");
        Assert.Contains(packages, File.ReadAllText(Path.Combine(project, "nuget.config")));

        studio.Run(project, "restore", "Demo.slnx", "--configfile", config);
        studio.Run(project, "build", "Demo.slnx", "-c", "Release", "--no-restore");
        string tested = studio.Run(project, "test", "Demo.slnx", "-c", "Release", "--no-build");
        Assert.Contains("Passed!", tested);

        string logic = Path.Combine(project, "Demo", "bin", "Release", "net10.0", "HotUpdate.dll");
        string content = Path.Combine(dir, "content");
        string key = Path.Combine(dir, "signing-key.pem");
        string packed = studio.Run(dir, Path.Combine(AppContext.BaseDirectory, "ContentTool.dll"), "pack", "--root", content, "--logic", logic, "--logic-version", "2", "--key", key);
        Assert.Contains("pack: done, release", packed);

        await using var server = new StaticContentServer(content).Start();
        var run = PlayerProcess.Start(key, null, "--headless", "--until-handover", "--timeout", "90",
            "--persistent-dir", Path.Combine(dir, "data"), "--content-server", "127.0.0.1:" + server.Port);

        Assert.True(run.ExitCode == 0, run.Output);
        Assert.Contains("TitleScreen: Hello from Demo", run.Output);
        Assert.Contains("boot: logic version 2 (hot update) started", run.StandardOutput);
    }
}
