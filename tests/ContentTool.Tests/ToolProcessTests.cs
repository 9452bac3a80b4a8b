/*
 * Starts the built tool through "dotnet" as a child process and checks its output streams, exit
 * codes, signals and the files it leaves. StartIn prepares every such process; RunIn adds reading
 * both streams and a bounded wait for commands that end by themselves. The dev and serve tests
 * keep the process running, read its first output to learn that it is up, then end it with the
 * "kill" command, so they need a system that has one. The temporary folder holds the signing key,
 * handed over through the environment, so successive commands in one test use the same key.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using TestSupport;

namespace ContentTool.Tests;

/// <summary>The tool as its own process: what lands on which stream, and how "serve" ends.</summary>
/// <remarks>Each case waits on processes of its own, so each runs beside the others; the builds start first.</remarks>
public sealed class ToolProcessTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("tool-process-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    Process Start(params string[] args) => StartIn(dir, args);

    /// <summary>
    /// The environment changes made here apply to the child and what it starts, not to the test
    /// process, so tests running side by side do not disturb each other.
    /// </summary>
    Process StartIn(string workingDirectory, string[] args, bool leaveNoBuildServer = false)
    {
        // UseShellExecute must be false for the redirected streams and the environment entries to
        // be allowed.
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory,
        };
        // Must come first in the list: dotnet takes it as the program to run and passes the later
        // arguments on to it. ArgumentList does the quoting, so paths may contain spaces.
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "ContentTool.dll"));
        info.Environment["CONTENT_SIGNING_KEY"] = Path.Combine(dir, "key.pem");
        // No diagnostic pipes in the temporary folder, which a killed process would leave behind.
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        if (leaveNoBuildServer)
        {
            // The builds the tool runs leave no build node or compiler server behind.
            info.Environment["MSBUILDDISABLENODEREUSE"] = "1";
            info.Environment["DOTNET_CLI_USE_MSBUILD_SERVER"] = "0";
            info.Environment["UseSharedCompilation"] = "false";
        }
        foreach (var a in args)
            info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    (int Exit, string Out, string Err) Run(params string[] args) => RunIn(dir, TimeSpan.FromSeconds(60), args);

    (int Exit, string Out, string Err) RunIn(string workingDirectory, TimeSpan bound, params string[] args)
    {
        using var p = StartIn(workingDirectory, args);
        // Both reads start before the wait. Otherwise a child that fills one pipe would block on
        // writing, never exit, and run into the time limit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(bound), "the tool finished");
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    [ParallelFact]
    [StartEarly]
    public void Pack_build_compiles_the_sample_logic_outside_the_source_folders()
    {
        // Climbs from the test output folder to the one holding Game.slnx, so this test only works
        // from an output folder inside the repository.
        var repository = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(repository.FullName, "Game.slnx")))
            repository = repository.Parent!;
        // Set one second back so that a file stamped slightly earlier than the clock reading still
        // counts as written during the run.
        var before = DateTime.UtcNow.AddSeconds(-1);

        var pack = RunIn(repository.FullName, TimeSpan.FromMinutes(4), "pack", "--root", Path.Combine(dir, "content"), "--build");

        Assert.True(pack.Exit == 0, pack.Err);
        Assert.Contains("pack: logic " + Path.Combine(repository.FullName, "out", "content-tool-logic"), pack.Err);
        // The player's publish compares its projects' obj and bin folders: a write there would make it build again.
        var written = Directory.EnumerateFiles(Path.Combine(repository.FullName, "src"), "*", SearchOption.AllDirectories)
            .Where(f => File.GetLastWriteTimeUtc(f) > before).ToList();
        // Any file below src changed during the run fails this, whichever process wrote it.
        Assert.Empty(written);
    }

    [ParallelFact]
    [StartEarly]
    public async Task Dev_builds_into_its_own_folder_below_bin_and_leaves_the_project_s_obj_alone()
    {
        string project = Path.Combine(dir, "Demo");
        Directory.CreateDirectory(project);
        // The project is called Demo but its assembly HotUpdate, which is why the path checked
        // below has a Demo folder with HotUpdate.dll in it. Engine is referenced by the path of
        // the copy beside the tests.
        File.WriteAllText(Path.Combine(project, "Demo.csproj"), $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup><TargetFramework>net10.0</TargetFramework><AssemblyName>HotUpdate</AssemblyName></PropertyGroup>
              <ItemGroup><Reference Include="Engine" HintPath="{Path.Combine(AppContext.BaseDirectory, "Engine.dll")}" /></ItemGroup>
            </Project>
            """);
        // The parameter type comes from Engine, so this compiles only if the reference above
        // resolves.
        File.WriteAllText(Path.Combine(project, "GameLauncher.cs"), "public static class GameLauncher { public static void AddGameLauncher(Engine.SceneObject root) { } }");

        using var dev = StartIn(dir, ["dev", "--project", project, "--root", Path.Combine(dir, "content"), "--port", "0"], leaveNoBuildServer: true);
        // Read in the background so the pipe cannot fill up, and kept for the failure message
        // should dev end early.
        var stderr = dev.StandardError.ReadToEndAsync();
        string served = "";
        var deadline = DateTime.UtcNow.AddMinutes(3);
        while (!served.StartsWith("dev: release ", StringComparison.Ordinal))
        {
            // The time limit covers the whole loop: each wait gets only what is left, so after two
            // minutes of other lines the next one has one minute.
            string? line = await dev.StandardOutput.ReadLineAsync().WaitAsync(deadline - DateTime.UtcNow);
            // Null means the output was closed, so no release line can follow.
            if (line is null)
                Assert.Fail("dev ended before it served a release: " + await stderr);
            served = line;
        }
        // Process.Kill would end the process without letting it react; the command sends SIGTERM,
        // which it can handle.
        using (var kill = Process.Start("kill", ["-TERM", dev.Id.ToString()]))
            kill.WaitForExit();
        // Waiting here also means that dev has stopped writing before the folders are examined.
        Assert.True(dev.WaitForExit(TimeSpan.FromSeconds(30)), "dev ended after SIGTERM");

        Assert.Matches("^dev: release [0-9]+ \\(logic version 2\\) is served, built and packed in ", served);
        Assert.True(File.Exists(Path.Combine(project, "bin", "dev-build", "bin", "Demo", "release", "HotUpdate.dll")));
        // The author's own build output is untouched: everything the build wrote is below bin/dev-build.
        Assert.False(Directory.Exists(Path.Combine(project, "obj")), "no obj folder in the project");
        // The separator at the end of the prefix matters: without it a sibling such as
        // "bin/dev-build2" would pass as being inside.
        var outside = Directory.EnumerateFiles(project, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(project, f))
            .Where(f => !f.StartsWith(Path.Combine("bin", "dev-build") + Path.DirectorySeparatorChar, StringComparison.Ordinal));
        Assert.Equal(["Demo.csproj", "GameLauncher.cs"], outside.Order());
    }

    [ParallelFact]
    public void Verify_prints_only_its_verdict_on_standard_output_and_the_settings_notice_on_standard_error()
    {
        string root = Path.Combine(dir, "content");
        // Verify needs this to succeed first, as it makes the tree and the key. The two are
        // separate processes and share them only through the disk.
        Assert.Equal(0, Run("pack", "--root", root, "--logic", Path.Combine(AppContext.BaseDirectory, "HotUpdate.dll")).Exit);

        var verify = Run("verify", "--root", root);

        Assert.Equal((0, "verify: the content tree is sound\n"), (verify.Exit, verify.Out));
        Assert.Contains("Using the development build settings", verify.Err);
    }

    [ParallelFact]
    public void Serve_stops_cleanly_on_SIGTERM_and_a_taken_port_is_a_clear_error()
    {
        // Port 0 lets the system choose a free port, so the real number has to be read from the
        // output.
        using var serve = Start("serve", "--root", dir, "--port", "0");
        // Blocks until the server prints a line or ends; an ended server gives an empty string,
        // which fails the next check.
        string first = serve.StandardOutput.ReadLine() ?? "";
        Assert.StartsWith("serve: ", first);
        // Takes the text between the last colon and the first slash followed by a space: from
        // ":5123/ " comes 5123. Another colon later in that line would break this.
        var port = int.Parse(first[(first.LastIndexOf(':') + 1)..first.IndexOf("/ ", StringComparison.Ordinal)]);

        // The first server must still be running here, since it is what holds the port.
        var taken = Run("serve", "--root", dir, "--port", port.ToString());
        Assert.Equal(1, taken.Exit);
        Assert.Contains($"cannot listen on 127.0.0.1:{port}: the port is already in use; choose another with --port", taken.Err);
        Assert.DoesNotContain("Exception", taken.Err);

        using (var kill = Process.Start("kill", ["-TERM", serve.Id.ToString()]))
            kill.WaitForExit();
        // ExitCode can only be read once the process has ended, so the wait comes before it.
        Assert.True(serve.WaitForExit(TimeSpan.FromSeconds(30)), "serve ended after SIGTERM");
        Assert.Equal(0, serve.ExitCode);
        Assert.Contains("serve: stopped", serve.StandardError.ReadToEnd());
        // The port is free again.
        using var listener = new TcpListener(IPAddress.Loopback, port);
        // Start is the check itself: it throws if the port is still taken.
        listener.Start();
    }
}
