using System.CommandLine;
using System.Net;
using System.Runtime.InteropServices;
using Content.Serving;
using ContentTool.Building;
using ContentTool.Dev;

namespace ContentTool.Commands;

/// <summary>
/// "dev": builds a logic project, packs it as a release of a content tree and serves that tree; every change of
/// the project's sources builds and packs again, so a player run with --reload picks it up.
/// </summary>
internal static class DevCommand
{
    public static Command Create(TextWriter results, TextWriter diagnostics)
    {
        var project = ToolCommandLine.RequiredText("--project", "DIR",
            "The logic project: its folder, a folder holding one logic project beside its tests, or its .csproj.");
        var rootOption = ToolCommandLine.OptionalText("--root", "DIR", "Content tree to write and serve (default: bin/dev-content beside the project file).");
        var port = ToolCommandLine.OptionalText("--port", "N", "Port (default 8080; 0 picks a free one).");
        var mode = ToolCommandLine.OptionalText("--mode", "Ilr|Reflect", "The player's loading mode (default Ilr).");
        var key = ToolCommandLine.KeyOption();
        var command = new Command("dev", "Build, pack and serve a logic project, and build and pack it again on every change of its sources (Ctrl+C stops).")
        {
            project, rootOption, port, mode, key,
        };
        command.SetGuardedAction(results, diagnostics, (parsed, output) =>
        {
            string given = parsed.GetRequiredValue(project);
            (string projectFile, string watchFolder) = FindProject(given);
            if ((LogicBuild.PathProblem(projectFile) ?? LogicBuild.PathProblem(DevLoop.BuildFolder(projectFile))) is { } unbuildable)
                throw new UsageException($"--project '{given}' cannot be built: {unbuildable}");
            string root = parsed.GetValue(rootOption) is { } r
                ? ToolCommandLine.Folder("--root", r, mayBeNew: true)
                : Path.Combine(Path.GetDirectoryName(projectFile)!, "bin", "dev-content");
            int portNumber = ServeCommand.Port(parsed.GetValue(port) ?? "8080");
            AssemblyType loadingMode = PackCommand.Mode(parsed.GetValue(mode) ?? nameof(AssemblyType.Ilr));

            using var signing = Keys.LoadOrCreate(parsed.GetValue(key), output);
            Directory.CreateDirectory(root);
            var server = new StaticContentServer(root, IPAddress.Loopback, portNumber);
            if (!ServeCommand.TryStart(server, IPAddress.Loopback, portNumber, output))
                return 1;
            try
            {
                using var stop = new CancellationTokenSource();
                using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
                using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
                output.Result($"dev: serving {Path.GetFullPath(root)} at http://{server.HostAndPort}/; run the player with --content-server {server.HostAndPort} --reload (Ctrl+C stops)");
                output.Results.Flush();
                using var loop = new DevLoop(projectFile, watchFolder, root, "Android", "1.0.0", loadingMode, signing, output);
                loop.Run(stop.Token);
                output.Progress("dev: stopped");
                return 0;

                void Stop(PosixSignalContext context)
                {
                    context.Cancel = true;
                    stop.Cancel();
                }
            }
            finally
            {
                server.DisposeAsync().AsTask().Wait();
            }
        });
        return command;
    }

    /// <summary>The project file to build and the folder whose changes rebuild it.</summary>
    static (string ProjectFile, string WatchFolder) FindProject(string given)
    {
        string full = Path.GetFullPath(given);
        if (File.Exists(full))
        {
            if (!full.EndsWith(".csproj", StringComparison.OrdinalIgnoreCase))
                throw new UsageException($"--project '{given}' is neither a folder nor a .csproj file");
            return (full, Path.GetDirectoryName(full)!);
        }
        if (!Directory.Exists(full))
            throw new IOException($"{given}: no such folder");

        string[] here = Directory.GetFiles(full, "*.csproj");
        if (here.Length == 1)
            return (here[0], full);
        // A solution folder: the one project beside its tests.
        string[] below = Directory.GetDirectories(full)
            .Where(d => !Path.GetFileName(d).EndsWith(".Tests", StringComparison.OrdinalIgnoreCase))
            .SelectMany(d => Directory.GetFiles(d, "*.csproj"))
            .ToArray();
        if (here.Length == 0 && below.Length == 1)
            return (below[0], full);
        int found = here.Length > 0 ? here.Length : below.Length;
        throw new UsageException(found == 0
            ? $"--project '{given}' holds no .csproj, nor does a folder in it (test projects aside)"
            : $"--project '{given}' holds {found} projects; name the logic project's .csproj");
    }
}
