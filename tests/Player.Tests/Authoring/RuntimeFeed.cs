namespace Player.Tests.Authoring;

/// <summary>
/// The runtime packed into a local folder and the logic-project template installed into a home of the test's own:
/// what every project a test makes from the template restores from. Made once for the tests that use it at the same
/// time (they only read it) and removed when the last of them lets it go.
/// </summary>
public sealed class RuntimeFeed
{
    static readonly Lock Gate = new();
    static RuntimeFeed? current;
    static int users;

    static readonly string[] Libraries = ["Engine", "BuildRuntime", "ContentFormat", "Platform", "MyGameUtils"];

    // "dotnet new" writes the template cache of the home it runs in: one at a time.
    readonly Lock instantiating = new();
    readonly Task<string> cache;
    readonly Task install, pack;

    /// <summary>The feed in use, or a new one; give it back with <see cref="Release"/>.</summary>
    public static RuntimeFeed Acquire()
    {
        lock (Gate)
        {
            current ??= new RuntimeFeed();
            users++;
            return current;
        }
    }

    /// <summary>Lets the feed go; the last user removes it, once its steps have ended.</summary>
    public void Release()
    {
        lock (Gate)
        {
            if (--users > 0)
                return;
            current = null;
        }

        try
        {
            Task.WaitAll(cache, install, pack);
        }
        catch (AggregateException)
        {
            // Told to the test that needed the step.
        }

        Directory.Delete(Dir, recursive: true);
    }

    RuntimeFeed()
    {
        string root = DotnetCli.RepositoryRoot;
        PackagesFolder = Path.Combine(Dir, "packages");
        string home = Path.Combine(Dir, "home");
        // A version of this run's own, so no copy of the packages cached before can stand in for these.
        Version = "1.0.0-t" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff");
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

        // The three steps need nothing of each other: side by side, and a project can be made from the template
        // while the packing still runs (only its restore needs the packages).
        var plain = new DotnetCli(new Dictionary<string, string>());
        cache = Task.Run(() => plain.Run(root, "nuget", "locals", "global-packages", "--list"));
        install = Task.Run(() => Studio.Run(Dir, "new", "install", Path.Combine(root, "templates", "logic-project")));
        // One pack of the five libraries (a filter of the solution), not five dotnet processes. The package
        // descriptions go below the test's folder too: the source tree stays as built, which other tests and the
        // player's publish look at.
        string filter = Path.Combine(Dir, "runtime.slnf");
        File.WriteAllText(filter, System.Text.Json.JsonSerializer.Serialize(new
        {
            solution = new
            {
                path = Path.Combine(root, "Game.slnx"),
                projects = Libraries.Select(l => $"src/{l}/{l}.csproj").ToArray(),
            },
        }));
        pack = Task.Run(() => plain.Run(root, "pack", filter, "--no-build", "-c", "Release", "-o", PackagesFolder,
            "-p:RuntimePackageVersion=" + Version, "-p:NuspecOutputPath=" + Path.Combine(Dir, "nuspec") + Path.DirectorySeparatorChar));
    }

    public string Dir { get; } = Directory.CreateTempSubdirectory("logic-template-feed-").FullName;

    public string PackagesFolder { get; }

    public string Version { get; }

    /// <summary>The runtime packages of this feed's version (once the packing is done).</summary>
    public int PackageCount
    {
        get
        {
            pack.GetAwaiter().GetResult();
            return Directory.GetFiles(PackagesFolder, "Resident.*." + Version + ".nupkg").Length;
        }
    }

    /// <summary>The machine's package cache, where the test libraries already are: a source for the offline restore.</summary>
    public string MachinePackageCache => cache.GetAwaiter().GetResult().Trim().Split(' ', 2)[1].Trim();

    /// <summary>What a studio's dotnet runs with: everything the template and the restore install goes below the feed's folder, and no compiler or build server outlives a build.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; }

    public DotnetCli Studio { get; }

    /// <summary>
    /// A project named Demo made from the template in <paramref name="parent"/>, set to restore offline (the runtime
    /// folder and the machine's package cache); returns, once the packages are there, its folder and the nuget.config
    /// the template wrote.
    /// </summary>
    public (string Project, string GeneratedNugetConfig) NewProject(string parent)
    {
        install.GetAwaiter().GetResult();
        lock (instantiating)
            Studio.Run(parent, "new", "resident-logic", "-n", "Demo", "--packages", PackagesFolder, "--runtimeVersion", Version);
        string project = Path.Combine(parent, "Demo");
        string generated = File.ReadAllText(Path.Combine(project, "nuget.config"));
        File.WriteAllText(Path.Combine(project, "nuget.config"), $"""
            <?xml version="1.0" encoding="utf-8"?>
            <configuration>
              <packageSources>
                <clear />
                <add key="runtime" value="{PackagesFolder}" />
                <add key="machine-cache" value="{MachinePackageCache}" />
              </packageSources>
            </configuration>
            """);
        pack.GetAwaiter().GetResult();
        return (project, generated);
    }
}
