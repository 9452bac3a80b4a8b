using System.Text.RegularExpressions;
using Content.Packing;
using Content.Serving;
using Content.Signing;
using TestSupport;
using Xunit.Abstractions;

namespace Player.Tests.Boot;

/// <summary>
/// Headless players, each its own process with a fresh persistent folder, boot through an nginx edge cache
/// in front of an nginx origin over a packed tree, both configured as the delivery documentation shows.
/// </summary>
public sealed class CdnDeliveryTests(ITestOutputHelper output) : IDisposable
{
    const string AppInfo = "/Android/1.0.0/Self/AppInfo.html?";
    const string Package = "/Android/1.0.0/Self/l.bytes?";

    readonly string dir = Directory.CreateTempSubdirectory("cdn-").FullName;

    string Key => Path.Combine(dir, "signing-key.pem");

    string Root => Path.Combine(dir, "content");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    PackedContent Pack(float logicVersion)
    {
        using var key = SigningKeyStore.LoadOrCreate(Key, out _);
        return ContentPacker.Pack(new PackRequest(Root, "Android", "1.0.0", logicVersion, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "HotUpdate.dll")), key));
    }

    // A few at a time, as players arrive: the edge sees requests for the same package at once.
    List<PlayerProcess.Result> Boot(IEnumerable<string> persistentFolders, string host)
    {
        var runs = new System.Collections.Concurrent.ConcurrentBag<PlayerProcess.Result>();
        Parallel.ForEach(persistentFolders, new ParallelOptions { MaxDegreeOfParallelism = 4 }, folder =>
            runs.Add(PlayerProcess.Start(Key, null, "--headless", "--until-handover", "--timeout", "60", "--persistent-dir", folder, "--content-server", host)));
        return [.. runs];
    }

    static int Count(IReadOnlyList<string> log, string line) => log.Count(l => l == line);

    static string Counts(string when, IReadOnlyList<string> origin, IReadOnlyList<string> edge)
    {
        int Packages(IReadOnlyList<string> log) => log.Count(l => l.StartsWith(Package, StringComparison.Ordinal));
        return $"{when}: origin {origin.Count} requests, {Packages(origin)} of them for a package; edge {edge.Count} requests, {Packages(edge)} for a package";
    }

    static void AssertStarted(IEnumerable<PlayerProcess.Result> runs, int version) =>
        Assert.All(runs, r => Assert.True(r.ExitCode == 0 && r.StandardOutput.Contains($"boot: logic version {version} (hot update) started", StringComparison.Ordinal), r.Output));

    /// <summary>An origin over the tree: nginx as configured in the documentation, or the content server ("serve").</summary>
    sealed class Origin : IAsyncDisposable
    {
        readonly NginxServer? nginx;
        readonly StaticContentServer? server;
        readonly System.Collections.Concurrent.ConcurrentQueue<string> served = new();

        public Origin(string kind, string root, string work)
        {
            if (kind == "nginx")
            {
                nginx = new NginxServer(root, work);
                return;
            }
            server = new StaticContentServer(root);
            server.RequestLogged += served.Enqueue;
            server.Start();
        }

        public string HostAndPort => nginx?.HostAndPort ?? server!.HostAndPort;

        /// <summary>"target status" per request, as the nginx log has them.</summary>
        public IReadOnlyList<string> Requests() => nginx?.Requests()
            ?? served.Select(l => Regex.Match(l, @"^(?:GET|HEAD) (\S+) HTTP/1\.\d -> (\d+) ")).Select(m => $"{m.Groups[1].Value} {m.Groups[2].Value}").ToList();

        public async ValueTask DisposeAsync()
        {
            nginx?.Dispose();
            if (server is not null)
                await server.DisposeAsync();
        }
    }

    [ParallelTheory]
    [InlineData("nginx")]
    [InlineData("content server")]
    [StartEarly]
    public async Task Twenty_players_through_the_edge_cost_the_origin_one_package_download_and_a_new_release_one_more(string originKind)
    {
        string first = Pack(2f).PackageSha256;
        await using var origin = new Origin(originKind, Root, Path.Combine(dir, "origin"));
        using var edge = NginxServer.Edge(origin.HostAndPort, Path.Combine(dir, "edge"));
        string[] players = Enumerable.Range(0, 20).Select(i => Path.Combine(dir, "player-" + i)).ToArray();

        var runs = Boot(players, edge.HostAndPort);

        AssertStarted(runs, 2);
        var originBefore = origin.Requests();
        var edgeBefore = edge.Requests();
        Assert.Equal(20, Count(edgeBefore, $"{Package}{first} 200"));
        Assert.Equal([$"{Package}{first} 200"], originBefore.Where(l => l.StartsWith(Package, StringComparison.Ordinal)));
        // The app info is asked afresh by every player (and once more without a query, the player's warm-up): the edge passes it through.
        Assert.Equal(20, originBefore.Count(l => l.StartsWith(AppInfo, StringComparison.Ordinal) && l.EndsWith(" 200", StringComparison.Ordinal)));
        Assert.All(originBefore, l => Assert.Matches(@"^/Android/1\.0\.0/Self/(AppInfo\.html(\?\d+)?|l\.bytes\?[0-9a-f]{64}) 200$", l));

        // A new release: players that have the old one and new players install it.
        string second = Pack(3f).PackageSha256;
        string[] next = [.. players[..3], .. Enumerable.Range(20, 3).Select(i => Path.Combine(dir, "player-" + i))];
        runs = Boot(next, edge.HostAndPort);

        AssertStarted(runs, 3);
        var originAfter = origin.Requests();
        Assert.Equal([$"{Package}{first} 200", $"{Package}{second} 200"], originAfter.Where(l => l.StartsWith(Package, StringComparison.Ordinal)));
        Assert.Equal(6, Count(edge.Requests(), $"{Package}{second} 200"));
        output.WriteLine(Counts(originKind + ", after 20 players", originBefore, edgeBefore));
        output.WriteLine(Counts(originKind + ", after a new pack and 6 more players", originAfter, edge.Requests()));
    }
}
