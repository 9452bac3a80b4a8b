using System.Runtime.CompilerServices;
using System.Runtime.Loader;
using Engine;
using PlatformStandIns;
using TestSupport;

namespace MyGameUtils.Tests.Boot;

/// <summary>
/// Live reload after a real boot against a loopback content server: a higher release runs in place with a fresh
/// world, a bad one leaves the running logic alone with one error, and the replaced logic's load context goes.
/// </summary>
public sealed class LogicReloadTests : BootEnvironment
{
    readonly List<LogicReload> reloads = new();
    readonly List<string> refusals = new();
    LogicReloader? reloader;

    public override void Dispose()
    {
        reloader?.Dispose();
        base.Dispose();
    }

    LogicReloader Booted()
    {
        Pack(2f);
        HotUpdateRuntime.CollectibleLoads = true;
        Boot();
        WaitForHandOver();
        AssertHotUpdated(2f);
        reloader = LogicReloader.Start(HotUpdateRuntime.LoadedFromBytes.Single(), "2");
        reloader.Reloaded += reloads.Add;
        reloader.Refused += refusals.Add;
        return reloader;
    }

    [Fact]
    public void A_higher_release_runs_in_place_with_a_fresh_world_and_the_old_logic_unloaded()
    {
        var watcher = Booted();
        var oldScreen = Assert.Single(HotUpdatedScreens("AppLauncher"));
        var oldLogic = watcher.Running;
        StepUntil(() => watcher.IsChecking, "a first look at the server");
        StepUntil(() => !watcher.IsChecking, "the look ends");
        Assert.Empty(reloads); // the release in force is the one running

        var packed = Pack(3f);
        StepUntil(() => reloads.Count == 1, "the reload");

        Assert.Equal(("3", packed.Sequence), (reloads[0].Version, reloads[0].Sequence));
        Assert.True(reloads[0].FirstFrameSeconds > 0);
        Assert.NotSame(oldLogic, watcher.Running);
        Assert.Equal([watcher.Running], HotUpdateRuntime.LoadedFromBytes);
        Assert.False(oldScreen.IsAlive, "the old logic's objects are gone");
        var screen = Assert.Single(HotUpdatedScreens("AppLauncher"));
        Assert.Same(watcher.Running, screen.GetType().Assembly);
        Assert.Equal(3f, StoredSettings.GetFloat("LogicVersion"));
        Assert.Equal("3", watcher.RunningVersion);
        Assert.Empty(refusals);
        // Only the new release's two files were fetched for it.
        Assert.Contains(Server.Requests, r => r.StartsWith("/Android/1.0.0/Self/l.bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void F5_looks_at_the_server_at_once()
    {
        var watcher = Booted();
        watcher.IntervalSeconds = float.PositiveInfinity;
        Pack(3f);
        for (var i = 0; i < 30; i++)
            EngineRuntime.Step();
        Assert.False(watcher.IsChecking);

        Input.FeedKey(Engine.Key.F5, true);
        EngineRuntime.Step();
        Input.FeedKey(Engine.Key.F5, false);
        StepUntil(() => reloads.Count == 1, "the reload F5 asked for");
        Assert.Equal("3", reloads[0].Version);
    }

    [Fact]
    public void A_release_that_cannot_run_leaves_the_running_logic_with_one_error_and_a_later_good_one_runs()
    {
        var watcher = Booted();
        var running = watcher.Running;
        WriteSignedLogic(3f, [1, 2, 3, 4]); // signed and whole, but no assembly
        StepUntil(() => refusals.Count == 1, "the refusal");
        // Seen again every second, told once.
        for (var i = 0; i < 25; i++)
            EngineRuntime.Step();

        Assert.Single(refusals);
        Assert.StartsWith("reload: ", refusals[0]);
        Assert.EndsWith("; logic version 2 keeps running", refusals[0]);
        Assert.Contains("BadImageFormatException", refusals[0]);
        Assert.Same(running, watcher.Running);
        Assert.Single(HotUpdatedScreens("AppLauncher"));
        Assert.Empty(reloads);

        Pack(4f);
        StepUntil(() => reloads.Count == 1, "the good release's reload");
        Assert.Equal("4", reloads[0].Version);
    }

    [Fact]
    public void A_release_whose_entry_throws_is_refused_once_and_the_running_logic_starts_again_from_its_entry()
    {
        var watcher = Booted();
        var running = watcher.Running;
        var oldScreen = Assert.Single(HotUpdatedScreens("AppLauncher"));
        WriteSignedLogic(3f, Content.Packing.ContentPacker.EncipherLogic(LogicFixtures.ThrowingEntry("entry bug"), AssemblyType.Ilr));
        StepUntil(() => refusals.Count == 1, "the refusal");
        for (var i = 0; i < 25; i++)
            EngineRuntime.Step();

        var refusal = Assert.Single(refusals);
        Assert.StartsWith("reload: release ", refusal);
        Assert.EndsWith(": its entry failed: InvalidOperationException: entry bug; logic version 2 keeps running", refusal);
        Assert.Same(running, watcher.Running);
        Assert.False(oldScreen.IsAlive);
        Assert.Same(running, Assert.Single(HotUpdatedScreens("AppLauncher")).GetType().Assembly);
        Assert.Equal([running], HotUpdateRuntime.LoadedFromBytes);
        Assert.Equal(2f, StoredSettings.GetFloat("LogicVersion"));
        Assert.Empty(reloads);
    }

    [Fact]
    public void A_tampered_release_is_refused_before_anything_is_loaded()
    {
        var watcher = Booted();
        Pack(3f);
        File.AppendAllText(ContentFile(AppVersion, Content.Packing.ContentPacker.PackageFile), "x");
        StepUntil(() => refusals.Count == 1, "the refusal");

        Assert.Contains("package digest does not match", refusals[0]);
        Assert.Single(HotUpdateRuntime.LoadedFromBytes);
        Assert.Equal("2", watcher.RunningVersion);
    }

    // Each row: what the first host does once the watch runs, the host the new package then comes from, and the warning said.
    public static TheoryData<string, bool, string> FirstHostTrouble => new()
    {
        { "500", true, "; trying the next host, {mirror}" },
        { "busy", false, "HTTP 503 Service Unavailable; asked again in 1 s, as the server asks" },
    };

    [Theory]
    [MemberData(nameof(FirstHostTrouble))]
    public void A_reload_goes_over_the_boot_s_mirrors_and_waits_as_the_boot_waits(string trouble, bool fromMirror, string warning)
    {
        using var mirror = new FaultyServer(ContentRoot);
        WriteResources(AppSettingWithMirrors(Server.HostAndPort, mirror.HostAndPort));
        var watcher = Booted();
        int busy = 1;
        Server.Faults = trouble == "500"
            ? _ => Fault.Status500
            : path => path.EndsWith("/AppInfo.html", StringComparison.Ordinal) && Interlocked.Exchange(ref busy, 0) == 1 ? Fault.Busy : Fault.None;
        int served = Server.Requests.Count;

        var packed = Pack(3f);
        StepUntil(() => reloads.Count == 1, "the reload");

        Assert.Empty(refusals);
        Assert.Equal("3", watcher.RunningVersion);
        // The boot asked the first host only; what came after is the watch's.
        var asked = fromMirror ? mirror.Requests.ToArray() : Server.Requests.Skip(served).ToArray();
        Assert.Contains("/Android/1.0.0/Self/l.bytes?" + packed.PackageSha256, asked);
        if (!fromMirror)
            Assert.Empty(mirror.Requests);
        Assert.Contains(Console, c => c.Kind == LogKind.Warning && c.Text.EndsWith(warning.Replace("{mirror}", mirror.HostAndPort), StringComparison.Ordinal));
    }

    [Fact]
    public void A_player_that_runs_its_built_in_logic_loads_no_release_as_its_boot_loads_none()
    {
        PlatformUtils.EnviormentTy = EnviormentType.Standalone;
        Pack(2f);
        LoadScene(AssemblyType.None);
        WaitForHandOver();
        Assert.True(BuiltInScreenShown);
        reloader = LogicReloader.Start(typeof(GameLauncher).Assembly, "1");
        reloader.Reloaded += reloads.Add;
        reloader.Refused += refusals.Add;
        int packages = Server.Requests.Count(r => r.StartsWith("/Android/1.0.0/Self/l.bytes", StringComparison.Ordinal));

        var packed = Pack(3f);
        StepUntil(() => refusals.Count == 1, "the refusal");

        Assert.Equal($"reload: release {packed.Sequence} is not loaded: this player runs the logic built into it (mode None); logic version 1 keeps running", refusals[0]);
        Assert.Empty(HotUpdateRuntime.LoadedFromBytes);
        Assert.Equal(packages, Server.Requests.Count(r => r.StartsWith("/Android/1.0.0/Self/l.bytes", StringComparison.Ordinal)));
        Assert.Empty(reloads);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference ContextOf(LogicReloader watcher) => new(AssemblyLoadContext.GetLoadContext(watcher.Running));

    [ParallelFact]
    public void Reloads_in_a_row_let_the_replaced_load_contexts_go()
    {
        var watcher = Booted();
        var replaced = new List<WeakReference>();
        for (var i = 0; i < 50; i++)
        {
            replaced.Add(ContextOf(watcher));
            Pack(3f + i);
            StepUntil(() => reloads.Count == i + 1, "reload " + (i + 1));
        }

        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (replaced.Any(r => r.IsAlive) && DateTime.UtcNow < deadline)
        {
            EngineRuntime.Step();
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.All(replaced, r => Assert.False(r.IsAlive, "a replaced logic's load context was collected"));
    }
}
