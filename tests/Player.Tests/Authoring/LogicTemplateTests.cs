using Content.Serving;
using Player.Tests.Boot;
using TestSupport;

namespace Player.Tests.Authoring;

/// <summary>
/// A studio's first steps, offline: a project from the template builds and passes its test, packs with the content
/// tool and boots a headless player to the hand-over, where its screen logs its line; with the content tool's dev
/// loop a source edit reaches a running player without a restart.
/// </summary>
// Each case makes a project of its own from the one feed, so the two run side by side: the dev loop edits and
// rebuilds its project while the other builds, tests and packs its own.
public sealed class LogicTemplateTests : IDisposable
{
    readonly TemplateProject template = new();

    public void Dispose() => template.Dispose();

    string Persistent(string name) => Path.Combine(template.Dir, name);

    [ParallelFact]
    [StartEarly]
    public async Task A_project_from_the_template_builds_packs_and_boots_to_its_screen()
    {
        Assert.Equal(5, template.Feed.PackageCount);
        Assert.True(File.Exists(Path.Combine(template.Project, "Demo", "Demo.csproj")), "the project is named after -n");
        Assert.Contains(template.Feed.PackagesFolder, template.GeneratedNugetConfig);
        Assert.True(File.Exists(Path.Combine(template.Project, "README.md")), "the project has a README of its own");

        // Restored, built and tested in one dotnet run, as a studio's first "dotnet test" does.
        string tested = template.Studio.Run(template.Project, "test", "Demo.slnx", "-c", "Release");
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

    [ParallelFact]
    [StartEarly]
    public void The_dev_loop_serves_each_good_build_and_a_reloading_player_runs_it_in_place()
    {
        string key = Path.Combine(template.Dir, "dev-key.pem");
        string source = Path.Combine(template.Project, "Demo", "TitleScreen.cs");
        string original = File.ReadAllText(source);
        try
        {
            using var dev = LiveProcess.Start(template.Dir, template.Feed.Environment,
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
