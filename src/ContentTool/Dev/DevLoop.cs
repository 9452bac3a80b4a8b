using System.Diagnostics;
using System.Security.Cryptography;
using Content.Packing;
using ContentTool.Building;

namespace ContentTool.Dev;

/// <summary>
/// The development loop: builds a logic project, packs each new build as a release of the content tree, and
/// builds again whenever a file below the watched folder changes. A build that fails, or that is not a logic
/// the player can start, is reported and leaves the last good release in force.
/// </summary>
internal sealed class DevLoop : IDisposable
{
    // Build output and tool folders: their changes are the loop's own, or nobody's business.
    static readonly string[] IgnoredFolders = ["bin", "obj", ".git", ".vs", ".idea"];
    static readonly TimeSpan QuietPeriod = TimeSpan.FromMilliseconds(150);

    readonly string projectFile;
    readonly string buildFolder;
    readonly string root;
    readonly string platform;
    readonly string appVersion;
    readonly AssemblyType mode;
    readonly ECDsa key;
    readonly ToolOutput output;
    readonly FileSystemWatcher watcher;
    readonly SemaphoreSlim changes = new(0);
    string? packedSha;
    (long Sequence, float Version)? served;

    public DevLoop(string projectFile, string watchFolder, string root, string platform, string appVersion, AssemblyType mode, ECDsa key, ToolOutput output)
    {
        (this.projectFile, this.root, this.platform, this.appVersion, this.mode, this.key, this.output) =
            (projectFile, root, platform, appVersion, mode, key, output);
        buildFolder = BuildFolder(projectFile);
        watcher = new FileSystemWatcher(watchFolder) { IncludeSubdirectories = true, NotifyFilter = NotifyFilters.FileName | NotifyFilters.DirectoryName | NotifyFilters.LastWrite | NotifyFilters.Size };
        watcher.Changed += OnChange;
        watcher.Created += OnChange;
        watcher.Deleted += OnChange;
        watcher.Renamed += OnChange;
    }

    /// <summary>The build's artifacts folder: below the project's bin, so that its obj stays the author's.</summary>
    public static string BuildFolder(string projectFile) => Path.Combine(Path.GetDirectoryName(projectFile)!, "bin", "dev-build");

    /// <summary>The release in force, once a build was packed.</summary>
    public (long Sequence, float Version)? Served => served;

    /// <summary>Builds and packs now, then once after every burst of changes, until <paramref name="stop"/> is cancelled.</summary>
    public void Run(CancellationToken stop)
    {
        // Watching from before the first build: an edit made while it runs is built next.
        watcher.EnableRaisingEvents = true;
        BuildAndPack();
        while (!stop.IsCancellationRequested)
        {
            try
            {
                changes.Wait(stop);
                // An editor's save is several events: build once they have stopped.
                while (changes.Wait(QuietPeriod, stop))
                {
                }
            }
            catch (OperationCanceledException)
            {
                break;
            }
            BuildAndPack();
        }
    }

    void OnChange(object sender, FileSystemEventArgs e)
    {
        string relative = Path.GetRelativePath(watcher.Path, e.FullPath);
        foreach (string part in relative.Split(Path.DirectorySeparatorChar))
        {
            if (IgnoredFolders.Contains(part, StringComparer.OrdinalIgnoreCase))
                return;
        }
        try
        {
            changes.Release();
        }
        catch (ObjectDisposedException)
        {
            // An event that arrived while the loop was being let go.
        }
    }

    /// <summary>One build and, when its logic is new, one release. False when the build or the pack failed.</summary>
    public bool BuildAndPack()
    {
        output.Progress($"dev: building {projectFile} ...");
        var watch = Stopwatch.StartNew();
        var build = LogicBuild.Run(projectFile, buildFolder, output.Detail);
        if (!build.Succeeded)
        {
            foreach (string line in build.Errors)
                output.Diagnostics.WriteLine(line);
            Report("the build failed");
            return false;
        }

        string logicPath = LogicBuild.LogicPath(buildFolder, projectFile);
        if (!File.Exists(logicPath))
        {
            Report($"the build made no {logicPath} (the logic project's AssemblyName must be HotUpdate)");
            return false;
        }

        byte[] logic = File.ReadAllBytes(logicPath);
        string sha = ContentSignature.Sha256Hex(logic);
        // Builds are deterministic: the same sources make the same bytes, which need no new release.
        if (sha == packedSha && served is { } same)
        {
            output.Progress($"dev: the build is unchanged; release {same.Sequence} stays in force");
            return true;
        }

        float version = served is { } last ? last.Version + 1 : Math.Max(2, MathF.Floor(ContentPacker.AdvertisedLogicVersion(root, platform, appVersion) ?? 1) + 1);
        try
        {
            var packed = ContentPacker.Pack(new PackRequest(root, platform, appVersion, version, logic, key) { AssemblyTy = mode }, output.Detail);
            (packedSha, served) = (sha, (packed.Sequence, version));
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Report("the build cannot be packed: " + e.Message);
            return false;
        }

        output.Result($"dev: release {served.Value.Sequence} (logic version {ContentSignature.VersionText(version)}) is served, built and packed in {watch.Elapsed.TotalSeconds:F1} s");
        output.Results.Flush();
        return true;
    }

    void Report(string problem)
    {
        string kept = served is { } s ? $"release {s.Sequence} (logic version {ContentSignature.VersionText(s.Version)}) is still served" : "nothing is served yet";
        output.Diagnostics.WriteLine($"dev: {problem}; {kept}");
        output.Diagnostics.Flush();
    }

    public void Dispose()
    {
        watcher.Dispose();
        changes.Dispose();
    }
}
