/*
 * Drives the content server over raw sockets and checks status lines, headers, bodies and log
 * lines exactly. xUnit makes a new instance per case: the constructor builds the tree and
 * subscribes to the log, InitializeAsync starts the server, and a test may then tighten its limits
 * before connecting. Exchange covers one request on its own connection; ReadResponse reads one
 * answer off a connection that may stay open, and ReadToClose requires the server to close it.
 * NextLogLine takes the log lines in order, each once, so a test that skips a line must consume
 * it.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Content.Serving;

namespace Content.Tests.Serving;

/// <summary>
/// The content server over a small tree ("Android/1.0.0/Self/l.bytes") with a secret file beside the
/// tree, spoken to over raw sockets so that requests reach it exactly as written.
/// </summary>
public sealed class StaticContentServerTests : IAsyncLifetime
{
    const string Package = "/Android/1.0.0/Self/l.bytes";
    const string Secret = "outside-secret";
    /// <summary>
    /// Upper limit for each wait on the server, so that a hang fails the test and does not stall
    /// the run.
    /// </summary>
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(15);

    readonly string dir = Directory.CreateTempSubdirectory("serve-").FullName;
    readonly ConcurrentQueue<string> logged = new();
    readonly StaticContentServer server;
    /// <summary>
    /// Byte i is i * 7 modulo 256, so byte 100 is 188. Neighbouring bytes differ, which makes a
    /// range shifted by one show up; the pattern repeats every 256 bytes.
    /// </summary>
    readonly byte[] package = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7)).ToArray();

    public StaticContentServerTests()
    {
        Directory.CreateDirectory(Path.Combine(Root, "Android", "1.0.0", "Self"));
        File.WriteAllBytes(Path.Combine(Root, "Android", "1.0.0", "Self", "l.bytes"), package);
        // A sibling of the root under the same temporary folder, so that links and climbing paths
        // can reach it and one delete removes both.
        Directory.CreateDirectory(Path.Combine(dir, "outside"));
        File.WriteAllText(SecretFile, Secret);
        server = new StaticContentServer(Root);
        // Subscribed before the server starts, so that no line is missed.
        server.RequestLogged += logged.Enqueue;
    }

    string Root => Path.Combine(dir, "root");

    string SecretFile => Path.Combine(dir, "outside", "secret.txt");

    public Task InitializeAsync()
    {
        server.Start();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        // The server stops first, so nothing is still reading the tree when it is deleted.
        await server.DisposeAsync();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// The percent forms stand for a dot (%2e), a slash (%2f), a backslash (%5c) and NUL (%00), and
    /// must be judged after decoding. The placeholder {secret} is filled in by the test, as the
    /// folder differs per run. The leading slash makes the second last target exactly one byte
    /// longer than the bound.
    /// </summary>
    public static TheoryData<string, int> Targets => new()
    {
        { Package + "?1700000000", 200 },
        { "/Android/inside/Self/l.bytes", 200 },
        { "/Android/../outside/secret.txt", 404 },
        { "/%2e%2e/outside/secret.txt", 404 },
        { "/%2E%2E/%2e%2E/outside/secret.txt", 404 },
        { "/Android/..%2F..%2Foutside%2Fsecret.txt", 404 },
        { "/Android/%2e%2e%5c..%5coutside%5csecret.txt", 404 },
        { "/{secret}", 404 },
        { "/%2F{secret}", 404 },
        { "/Android%00/x", 404 },
        { "/Android/out/secret.txt", 404 },
        { "/Android/up", 404 },
        { "/Android/absolute", 404 },
        { "/Android/loop", 404 },
        { "/Android/1.0.0", 404 },
        { "http://127.0.0.1/Android/1.0.0/Self/l.bytes", 400 },
        { "/" + new string('a', StaticContentServer.MaxTargetLength), 414 },
        { "/" + new string('a', 100_000), 414 },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public async Task Files_of_the_tree_are_served_and_nothing_whose_real_place_is_outside_it(string target, int status)
    {
        // Links: to a folder outside, up and out by a relative path, to the secret by its absolute path,
        // a loop, and one that stays inside the tree.
        File.CreateSymbolicLink(Path.Combine(Root, "Android", "out"), Path.Combine(dir, "outside"));
        // A relative link is resolved from its own folder: two steps up from root/Android is the
        // temporary folder, which holds outside/secret.txt.
        File.CreateSymbolicLink(Path.Combine(Root, "Android", "up"), "../../outside/secret.txt");
        File.CreateSymbolicLink(Path.Combine(Root, "Android", "absolute"), SecretFile);
        File.CreateSymbolicLink(Path.Combine(Root, "Android", "loop"), "loop");
        // The one link that may be followed: it ends at a folder of the tree, so the package is
        // served through it.
        File.CreateSymbolicLink(Path.Combine(Root, "Android", "inside"), "1.0.0");
        // The leading slash is dropped because the targets bring their own, plain in one case and
        // encoded in the other.
        target = target.Replace("{secret}", SecretFile.TrimStart('/'), StringComparison.Ordinal);

        var (head, body) = await Exchange($"GET {target} HTTP/1.1\r\nHost: x\r\n\r\n");

        Assert.StartsWith($"HTTP/1.1 {status} ", head);
        if (status == 200)
            Assert.Equal(package, body);
        else
            Assert.DoesNotContain(Secret, Encoding.Latin1.GetString(body));
        // A refused target is logged with its status just like a served one.
        Assert.Contains($"-> {status} ", NextLogLine());
    }

    /// <summary>
    /// The request, then the expected status line, followed by any required headers after a bar. In
    /// the 431 case the cookie value alone is as long as the whole head may be.
    /// </summary>
    public static TheoryData<string, string> OddRequests => new()
    {
        { $"POST {Package} HTTP/1.1\r\n\r\n", "HTTP/1.1 405 Method Not Allowed|Allow: GET, HEAD" },
        { $"GET {Package}\r\n\r\n", "HTTP/1.1 400 Bad Request" },
        { $"GET {Package} SPDY/3\r\n\r\n", "HTTP/1.1 400 Bad Request" },
        { $"GET {Package} HTTP/1.1\r\nCookie: {new string('c', StaticContentServer.MaxHeadBytes)}\r\n\r\n", "HTTP/1.1 431 Request Header Fields Too Large" },
        // Bare line feeds end lines too.
        { $"GET {Package} HTTP/1.0\n\n", "HTTP/1.1 200 OK" },
    };

    [Theory]
    [MemberData(nameof(OddRequests))]
    public async Task Requests_other_than_a_plain_get_are_answered_with_their_status(string request, string expected)
    {
        var (head, _) = await Exchange(request);

        string[] lines = head.Split("\r\n");
        string[] wanted = expected.Split('|');
        Assert.Equal(wanted[0], lines[0]);
        // Cases without a bar have no further headers, so nothing is checked here for them.
        Assert.All(wanted[1..], header => Assert.Contains(header, lines));
    }

    [Fact]
    public async Task Head_gives_the_length_without_the_body()
    {
        var (head, body) = await Exchange($"HEAD {Package} HTTP/1.1\r\n\r\n");

        Assert.StartsWith("HTTP/1.1 200 OK\r\n", head);
        Assert.Contains($"\r\nContent-Length: {package.Length}\r\n", head);
        Assert.Empty(body);
    }

    /// <summary>
    /// The 55 bytes in the log are the length of the answer's body: "408 Request Timeout: request
    /// not complete within 0.3 s" and a newline. A peer that sent nothing gets no answer at all,
    /// only a log line.
    /// </summary>
    public static TheoryData<string, string> SlowPeers => new()
    {
        // What the peer sends before it stops, and the log line for it.
        { "", "(nothing received) -> closed after 0.3 s" },
        { $"GET {Package} HTTP/1.1\r\nHost: x\r\n", $"GET {Package} HTTP/1.1 -> 408 (55 bytes; request not complete within 0.3 s)" },
        { "trickle", $"GET {Package} HTTP/1.1 -> 408 (55 bytes; request not complete within 0.3 s)" },
    };

    [Theory]
    [MemberData(nameof(SlowPeers))]
    public async Task A_connection_whose_head_does_not_arrive_in_time_is_closed(string sent, string log)
    {
        // Limits the arrival of the whole head, not the pause between two reads; the trickle case
        // tells the two apart.
        server.HeaderTimeout = TimeSpan.FromMilliseconds(300);
        using var client = await Connect();
        var stream = client.GetStream();
        using var stopTrickle = new CancellationTokenSource();
        Task trickle = Task.CompletedTask;
        if (sent == "trickle")
        {
            // The request line, then a header one byte every 50 ms: each read is quick, the whole head never comes.
            trickle = Task.Run(async () =>
            {
                // The server closes the connection while bytes are still being written, so a
                // failed write is the expected end of this task and must not fail the test when it
                // is awaited.
                try
                {
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {Package} HTTP/1.1\r\n"), stopTrickle.Token);
                    // At 50 ms a byte these 10,006 bytes would take over eight minutes, so the
                    // server has to end the exchange.
                    foreach (byte b in Encoding.ASCII.GetBytes("Host: " + new string('x', 10_000)))
                    {
                        await stream.WriteAsync(new[] { b }, stopTrickle.Token);
                        await Task.Delay(50, stopTrickle.Token);
                    }
                }
                catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
                {
                }
            });
        }
        else
            await stream.WriteAsync(Encoding.ASCII.GetBytes(sent));

        var (head, _) = await ReadToClose(stream);
        // Stops the writer and waits for it before the client is disposed at the end of the
        // method.
        await stopTrickle.CancelAsync();
        await trickle;

        Assert.Equal(sent == "" ? "" : "HTTP/1.1 408 Request Timeout", head.Split("\r\n")[0]);
        Assert.Equal(log, NextLogLine());
    }

    [Fact]
    public async Task Beyond_the_connection_bound_requests_are_refused_with_503_and_the_held_ones_still_served()
    {
        server.MaxConnections = 4;
        // Long enough that the unfinished requests below keep their slots for the whole test.
        server.HeaderTimeout = TimeSpan.FromMinutes(1);
        var held = new List<TcpClient>();
        for (int i = 0; i < 4; i++)
        {
            var c = await Connect();
            // Only the request line, without the empty line that ends a head, so the server goes
            // on waiting and the slot stays taken.
            await c.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"GET {Package} HTTP/1.1\r\n"));
            held.Add(c);
        }
        // Connecting returns before the server has counted the connection; without this wait a
        // later request could still get a free slot.
        Assert.True(SpinWait.SpinUntil(() => server.ActiveConnections == 4, Bound));

        var refused = await Task.WhenAll(Enumerable.Range(0, 200).Select(_ => Exchange($"GET {Package} HTTP/1.1\r\n\r\n")));
        foreach (var (head, body) in refused)
        {
            Assert.StartsWith("HTTP/1.1 503 Service Unavailable\r\n", head);
            Assert.Contains("\r\nRetry-After: 1\r\n", head);
            Assert.Equal("503 Service Unavailable: busy: 4 connections are being served; try again shortly\n", Encoding.UTF8.GetString(body));
        }

        foreach (var c in held)
        {
            using (c)
            {
                // The missing empty line completes the held request, which must now be served in
                // spite of the refusals in between.
                await c.GetStream().WriteAsync("\r\n"u8.ToArray());
                var (head, body) = await ReadResponse(c.GetStream());
                Assert.StartsWith("HTTP/1.1 200 OK\r\n", head);
                Assert.Equal(package, body);
            }
        }
    }

    [Fact]
    public async Task Two_hundred_requests_at_once_are_each_answered_whole_or_refused_cleanly()
    {
        // All from one address: the bound on one peer's connections is another test's.
        server.MaxConnectionsPerPeer = server.MaxConnections;
        using var http = new HttpClient();
        // Which requests are refused depends on timing, so each answer may be either the whole
        // package or the 503 text. That text shows the default bound of 100 connections, which
        // this test leaves as it is.
        var answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(async i =>
        {
            using var response = await http.GetAsync(new Uri($"http://{server.HostAndPort}{Package}?{i}"));
            return ((int)response.StatusCode, await response.Content.ReadAsByteArrayAsync());
        }));

        Assert.All(answers, a =>
        {
            if (a.Item1 == 200)
                Assert.Equal(package, a.Item2);
            else
                Assert.Equal((503, "503 Service Unavailable: busy: 100 connections are being served; try again shortly\n"), (a.Item1, Encoding.UTF8.GetString(a.Item2)));
        });
        // Without this, a server that refused every request would pass.
        Assert.Contains(answers, a => a.Item1 == 200);
    }

    [Fact]
    public async Task A_peer_that_stops_taking_the_body_is_dropped()
    {
        // 32 MiB, or 33,554,432 bytes, is far more than the socket buffers hold, so the server's
        // sends must stall once the client reads nothing.
        byte[] large = new byte[32 * 1024 * 1024];
        File.WriteAllBytes(Path.Combine(Root, "large.bin"), large);
        server.SendTimeout = TimeSpan.FromMilliseconds(300);
        using var client = new TcpClient { ReceiveBufferSize = 4096 };
        await client.ConnectAsync(IPAddress.Loopback, server.Port);
        await client.GetStream().WriteAsync("GET /large.bin HTTP/1.1\r\n\r\n"u8.ToArray());

        string line = NextLogLine();
        Assert.True(SpinWait.SpinUntil(() => server.ActiveConnections == 0, Bound), "the stalled peer is still connected");
        // How much the buffers took varies from run to run, so only the total is fixed. The status
        // stays 200 because the head had gone out before the stall.
        Assert.Matches(@"^GET /large\.bin HTTP/1\.1 -> 200 \(\d+ bytes; \d+ of 33554432 bytes; the peer took nothing for 0\.3 s\)$", line);
    }

    /// <summary>
    /// Both ends of a range are inclusive, so 0-99 is 100 bytes. A suffix counts from the end: -10
    /// starts at 300,000 - 10 = 299,990, and one longer than the file gives all of it, still as
    /// 206. An end past the file is cut to the last byte, while a start at 300,000 is already
    /// outside. The 20-digit start does not fit a 64-bit integer and counts as malformed.
    /// </summary>
    public static TheoryData<string, int, string, int, int> Ranges => new()
    {
        // Range header; status; Content-Range; first byte and count of the body.
        { "bytes=0-99", 206, "bytes 0-99/300000", 0, 100 },
        { "bytes=299990-", 206, "bytes 299990-299999/300000", 299_990, 10 },
        { "bytes=-10", 206, "bytes 299990-299999/300000", 299_990, 10 },
        { "bytes=-400000", 206, "bytes 0-299999/300000", 0, 300_000 },
        { "bytes=100-99999999", 206, "bytes 100-299999/300000", 100, 299_900 },
        { "bytes=300000-", 416, "bytes */300000", 0, 0 },
        { "bytes=-0", 416, "bytes */300000", 0, 0 },
        // Several ranges, another unit, a backwards or malformed range: the whole file.
        { "bytes=0-9,20-29", 200, "", 0, 300_000 },
        { "items=0-9", 200, "", 0, 300_000 },
        { "bytes=9-0", 200, "", 0, 300_000 },
        { "bytes=x-", 200, "", 0, 300_000 },
        { "bytes=99999999999999999999-", 200, "", 0, 300_000 },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public async Task A_single_range_is_answered_with_its_bytes_and_one_past_the_end_with_416(string range, int status, string contentRange, int from, int count)
    {
        var (head, body) = await Exchange($"GET {Package} HTTP/1.1\r\nRange: {range}\r\n\r\n");

        Assert.StartsWith($"HTTP/1.1 {status} ", head);
        // The empty string in the table stands for an answer without a Content-Range header.
        Assert.Equal(contentRange, HeaderOf(head, "Content-Range") ?? "");
        if (status == 416)
            Assert.Equal("416 Range Not Satisfiable: the file has 300000 bytes\n", Encoding.UTF8.GetString(body));
        else
            Assert.Equal(package.AsSpan(from, count).ToArray(), body);
        Assert.Equal("bytes", HeaderOf(head, "Accept-Ranges"));
    }

    [Fact]
    public async Task The_log_line_of_a_range_names_the_bytes_sent()
    {
        await Exchange($"GET {Package}?x HTTP/1.1\r\nRange: bytes=180000-\r\n\r\n");

        // The query stays in the logged target, and the count is that of the range: 300,000 -
        // 180,000 = 120,000 bytes.
        Assert.Equal($"GET {Package}?x HTTP/1.1 -> 206 (120000 bytes; bytes 180000-299999/300000)", NextLogLine());
    }

    /// <summary>
    /// A weak tag (W/) matches here, because If-None-Match compares weakly; under If-Range the same
    /// form does not match. An unreadable date is ignored and the file is sent.
    /// </summary>
    public static TheoryData<string, int> Conditionals => new()
    {
        // Conditional headers ({etag} and {date} are the file's own); the status.
        { "If-None-Match: {etag}", 304 },
        { "If-None-Match: \"other\", {etag}", 304 },
        { "If-None-Match: W/{etag}", 304 },
        { "If-None-Match: *", 304 },
        { "If-None-Match: \"other\"", 200 },
        { "If-Modified-Since: {date}", 304 },
        { "If-Modified-Since: Mon, 01 Jan 2001 00:00:00 GMT", 200 },
        { "If-Modified-Since: not a date", 200 },
        // If-None-Match decides when both come.
        { "If-None-Match: \"other\"\r\nIf-Modified-Since: {date}", 200 },
    };

    [Theory]
    [MemberData(nameof(Conditionals))]
    public async Task A_conditional_get_of_an_unchanged_file_is_answered_304_without_a_body(string conditions, int status)
    {
        // The tag and date are known only to the server, so a HEAD request fetches them first for
        // the placeholders.
        var (first, _) = await Exchange($"HEAD {Package} HTTP/1.1\r\n\r\n");
        string etag = HeaderOf(first, "ETag")!;
        conditions = conditions.Replace("{etag}", etag, StringComparison.Ordinal).Replace("{date}", HeaderOf(first, "Last-Modified"), StringComparison.Ordinal);

        var (head, body) = await Exchange($"GET {Package} HTTP/1.1\r\n{conditions}\r\n\r\n");

        Assert.StartsWith($"HTTP/1.1 {status} ", head);
        // The 304 carries the tag as well, so the client can go on using it.
        Assert.Equal(etag, HeaderOf(head, "ETag"));
        Assert.Equal(status == 304 ? [] : package, body);
        if (status == 304)
            Assert.Null(HeaderOf(head, "Content-Length"));
    }

    /// <summary>
    /// When the condition fails the Range header is ignored and the whole file comes with 200, so a
    /// client never joins pieces of two versions.
    /// </summary>
    public static TheoryData<string, int> IfRanges => new()
    {
        { "{etag}", 206 },
        { "{date}", 206 },
        { "\"other\"", 200 },
        { "W/{etag}", 200 },
        { "Mon, 01 Jan 2001 00:00:00 GMT", 200 },
    };

    [Theory]
    [MemberData(nameof(IfRanges))]
    public async Task If_range_gives_the_range_only_of_the_same_version_of_the_file(string ifRange, int status)
    {
        var (first, _) = await Exchange($"HEAD {Package} HTTP/1.1\r\n\r\n");
        ifRange = ifRange.Replace("{etag}", HeaderOf(first, "ETag"), StringComparison.Ordinal).Replace("{date}", HeaderOf(first, "Last-Modified"), StringComparison.Ordinal);

        var (head, body) = await Exchange($"GET {Package} HTTP/1.1\r\nRange: bytes=1000-\r\nIf-Range: {ifRange}\r\n\r\n");

        Assert.StartsWith($"HTTP/1.1 {status} ", head);
        Assert.Equal(status == 206 ? package[1000..] : package, body);
    }

    [Fact]
    public async Task A_file_replaced_between_two_tries_has_a_new_etag_and_the_resume_gets_the_whole_new_file()
    {
        var (first, _) = await Exchange($"HEAD {Package} HTTP/1.1\r\n\r\n");
        // Consumes the line of the HEAD request, so that the last check reads the line of the GET.
        NextLogLine();
        // Every byte differs but the length stays at 300,000, so the size alone cannot tell the
        // two versions apart.
        byte[] replacement = package.Select(b => (byte)~b).ToArray();
        string path = Path.Combine(Root, "Android", "1.0.0", "Self", "l.bytes");
        File.WriteAllBytes(path + ".new", replacement);
        // The new content is written under another name and then moved into place, so the served
        // path never holds a half-written file.
        File.Move(path + ".new", path, overwrite: true);

        var (head, body) = await Exchange($"GET {Package} HTTP/1.1\r\nRange: bytes=1000-\r\nIf-Range: {HeaderOf(first, "ETag")}\r\n\r\n");

        Assert.StartsWith("HTTP/1.1 200 OK\r\n", head);
        Assert.NotEqual(HeaderOf(first, "ETag"), HeaderOf(head, "ETag"));
        Assert.Equal(replacement, body);
        Assert.Equal($"GET {Package} HTTP/1.1 -> 200 (300000 bytes; Range ignored: If-Range names another version of the file)", NextLogLine());
    }

    /// <summary>
    /// A query counts as a digest only in its form of 64 hexadecimal digits, in either case; the
    /// shorter number and the absent query give no-cache. A well-formed digest that is not the
    /// file's gets no-store, though the file itself is still sent.
    /// </summary>
    public static TheoryData<string, string> CacheHeaders => new()
    {
        // The query ({sha256}: the file's own digest); Cache-Control.
        { "?{sha256}", StaticContentServer.ImmutableCacheControl },
        { "?{SHA256}", StaticContentServer.ImmutableCacheControl },
        { "?63900000000", "no-cache" },
        { "", "no-cache" },
        // Another release's digest: these bytes must not be kept under that name.
        { "?" + new string('0', 64), "no-store" },
    };

    [Theory]
    [MemberData(nameof(CacheHeaders))]
    public async Task Only_a_request_naming_the_files_own_digest_may_be_cached_for_good(string query, string cacheControl)
    {
        string sha = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(package));
        query = query.Replace("{sha256}", sha, StringComparison.Ordinal).Replace("{SHA256}", sha.ToUpperInvariant(), StringComparison.Ordinal);

        var (head, body) = await Exchange($"GET {Package}{query} HTTP/1.1\r\n\r\n");
        // HEAD must announce the same caching as GET for the same target.
        var (again, _) = await Exchange($"HEAD {Package}{query} HTTP/1.1\r\n\r\n");

        Assert.Equal(cacheControl, HeaderOf(head, "Cache-Control"));
        Assert.Equal(cacheControl, HeaderOf(again, "Cache-Control"));
        Assert.Equal(package, body);
    }

    [Fact]
    public async Task Answers_that_are_not_a_file_are_not_cached()
    {
        var (head, _) = await Exchange("GET /Android/missing HTTP/1.1\r\n\r\n");

        Assert.StartsWith("HTTP/1.1 404 ", head);
        Assert.Equal("no-store", HeaderOf(head, "Cache-Control"));
    }

    /// <summary>
    /// Checks that answers on one connection come whole and in the order of the requests, even when
    /// several requests arrive in a single write.
    /// </summary>
    [Fact]
    public async Task One_connection_carries_request_after_request_also_when_they_come_at_once()
    {
        using var client = await Connect();
        var stream = client.GetStream();

        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {Package}?1 HTTP/1.1\r\n\r\n"));
        var (first, firstBody) = await ReadResponse(stream);
        // Three more in one write, the last one asking to close.
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"HEAD {Package}?2 HTTP/1.1\r\n\r\nGET {Package}?3 HTTP/1.1\r\nRange: bytes=5-9\r\n\r\n\r\nGET /Android/missing HTTP/1.1\r\nConnection: close\r\n\r\n"));
        // The HEAD answer announces a length but sends no body; without headOnly the reader would
        // take the next answer's bytes for it.
        var (second, _) = await ReadResponse(stream, headOnly: true);
        var (third, thirdBody) = await ReadResponse(stream);
        // The fourth request asks to close, so reading to the end also proves that the server
        // closed. The extra empty line sent before it must not count as a request of its own.
        var (fourth, _) = await ReadToClose(stream);

        Assert.StartsWith("HTTP/1.1 200 OK\r\n", first);
        Assert.Equal("keep-alive", HeaderOf(first, "Connection"));
        Assert.Equal(package, firstBody);
        Assert.StartsWith("HTTP/1.1 200 OK\r\n", second);
        Assert.StartsWith("HTTP/1.1 206 Partial Content\r\n", third);
        Assert.Equal(package[5..10], thirdBody);
        Assert.StartsWith("HTTP/1.1 404 Not Found\r\n", fourth);
        Assert.Equal("close", HeaderOf(fourth, "Connection"));
        // Cuts each line down to the end of its target and its status, such as "?1 HTTP/1.1 ->
        // 200", and checks them in request order.
        Assert.Equal(["?1 HTTP/1.1 -> 200", "?2 HTTP/1.1 -> 200", "?3 HTTP/1.1 -> 206", "missing HTTP/1.1 -> 404"],
            Enumerable.Range(0, 4).Select(_ => Regex.Match(NextLogLine(), @"(\?\d|missing) HTTP/1\.1 -> \d+").Value));
    }

    public static TheoryData<string> ClosingRequests => new()
    {
        $"GET {Package} HTTP/1.0\r\n\r\n",
        $"GET {Package} HTTP/1.1\r\nConnection: close\r\n\r\n",
        // A body on a GET is not parsed as the next request.
        $"GET {Package} HTTP/1.1\r\nContent-Length: 5\r\n\r\nhello",
    };

    [Theory]
    [MemberData(nameof(ClosingRequests))]
    public async Task A_connection_the_peer_does_not_keep_closes_after_its_answer(string request)
    {
        // Longer than the bound on reading, so a close by the idle timeout cannot pass for the
        // close these requests call for.
        server.KeepAliveTimeout = TimeSpan.FromMinutes(1);
        using var client = await Connect();
        await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes(request));

        var (head, body) = await ReadToClose(client.GetStream());

        Assert.Equal("close", HeaderOf(head, "Connection"));
        Assert.Equal(package, body);
    }

    [Fact]
    public async Task A_kept_connection_that_brings_no_further_request_is_closed_quietly()
    {
        server.KeepAliveTimeout = TimeSpan.FromMilliseconds(300);
        using var client = await Connect();
        await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"GET {Package} HTTP/1.1\r\n\r\n"));
        await ReadResponse(client.GetStream());

        // Nothing may follow the first answer: an idle kept connection ends without a 408, unlike
        // one that stops in the middle of a head.
        var (rest, _) = await ReadToClose(client.GetStream());

        Assert.Equal("", rest);
        Assert.True(SpinWait.SpinUntil(() => server.ActiveConnections == 0, Bound));
        Assert.StartsWith($"GET {Package} HTTP/1.1 -> 200 ", NextLogLine());
        // The idle close adds no log line of its own.
        Assert.Empty(logged);
    }

    [Fact]
    public async Task Fifos_and_sockets_in_the_tree_are_refused_at_once_and_take_no_slot()
    {
        string fifo = Path.Combine(Root, "Android", "fifo");
        // Made by the mkfifo command, so the test needs a Unix system that has it. Opening a FIFO
        // for reading normally blocks until a writer comes, which is how a request could hold its
        // slot for good.
        using (var make = System.Diagnostics.Process.Start("mkfifo", fifo))
            await make.WaitForExitAsync();
        Assert.True(File.Exists(fifo), "mkfifo made no FIFO");
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Bind(new UnixDomainSocketEndPoint(Path.Combine(Root, "Android", "socket")));
        // With four slots, requests that got stuck would use them up long before the twentieth and
        // the package request after it.
        server.MaxConnections = 4;

        // Many more requests than slots, one after another: each is answered, none keeps its slot.
        var answers = new List<(string Head, byte[] Body)>();
        for (int i = 0; i < 20; i++)
            answers.Add(await Exchange($"GET /Android/{(i % 2 == 0 ? "fifo" : "socket")} HTTP/1.1\r\nConnection: close\r\n\r\n"));
        var (file, body) = await Exchange($"GET {Package} HTTP/1.1\r\n\r\n");

        Assert.All(answers, a => Assert.Equal(("HTTP/1.1 403 Forbidden", "403 Forbidden: not a regular file\n"), (a.Head.Split("\r\n")[0], Encoding.UTF8.GetString(a.Body))));
        Assert.StartsWith("HTTP/1.1 200 OK\r\n", file);
        Assert.Equal(package, body);
        // The 34 bytes are the length of the 403 text checked above, with its newline.
        Assert.Contains(logged, l => l == "GET /Android/fifo HTTP/1.1 -> 403 (34 bytes; not a regular file)");
    }

    [Fact]
    public async Task One_peer_cannot_take_every_slot_from_the_others()
    {
        server.MaxConnections = 10;
        server.MaxConnectionsPerPeer = 3;
        // Keeps the three unfinished requests from timing out and freeing their slots during the
        // test.
        server.HeaderTimeout = TimeSpan.FromMinutes(1);
        // A hog on another loopback address opens many connections and never finishes a request.
        var hog = new List<TcpClient>();
        try
        {
            for (int i = 0; i < 3; i++)
            {
                // Binding to a second loopback address before connecting makes the server see a
                // different peer, which works where the system accepts that whole range as local,
                // as Linux does.
                var c = new TcpClient(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
                await c.ConnectAsync(IPAddress.Loopback, server.Port);
                await c.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"GET {Package} HTTP/1.1\r\n"));
                hog.Add(c);
            }
            // The three must be counted before more are sent, or one of the later ones could be
            // served.
            Assert.True(SpinWait.SpinUntil(() => server.ActiveConnections == 3, Bound));
            var refused = await Task.WhenAll(Enumerable.Range(0, 20).Select(async _ =>
            {
                using var c = new TcpClient(new IPEndPoint(IPAddress.Parse("127.0.0.2"), 0));
                await c.ConnectAsync(IPAddress.Loopback, server.Port);
                await c.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"GET {Package} HTTP/1.1\r\n\r\n"));
                return await ReadResponse(c.GetStream());
            }));

            var others = new List<string>();
            // These come from the ordinary loopback address, one after another, and find seven of
            // the ten slots free.
            for (int i = 0; i < 20; i++)
                others.Add((await Exchange($"GET {Package} HTTP/1.1\r\n\r\n")).Head.Split("\r\n")[0]);

            Assert.All(refused, r => Assert.Equal(("HTTP/1.1 503 Service Unavailable", "503 Service Unavailable: busy: 3 connections from 127.0.0.2 are being served; try again shortly\n"),
                (r.Head.Split("\r\n")[0], Encoding.UTF8.GetString(r.Body))));
            Assert.All(others, o => Assert.Equal("HTTP/1.1 200 OK", o));
        }
        finally
        {
            hog.ForEach(c => c.Dispose());
        }
    }

    /// <summary>
    /// Skips the status line and returns the value of the first header with this name, in any
    /// letter case, or null if there is none. For ETag the value starts at index 6, after the name,
    /// the colon and the space.
    /// </summary>
    static string? HeaderOf(string head, string name) =>
        head.Split("\r\n").Skip(1).Where(l => l.StartsWith(name + ": ", StringComparison.OrdinalIgnoreCase)).Select(l => l[(name.Length + 2)..]).FirstOrDefault();

    /// <summary>
    /// Control bytes and bytes from 7F up are shown as \x and two hexadecimal digits, one byte at a
    /// time, so the two UTF-8 bytes of an accented letter give two escapes. A backslash is doubled,
    /// so a literal \x41 in a request cannot be mistaken for an escape.
    /// </summary>
    public static TheoryData<string, string> LoggedTargets => new()
    {
        { "/a\u001b[2J\u0007b", @"/a\x1B[2J\x07b" },
        { "/fake\r-forged", @"/fake\x0D-forged" },
        { "/back\\slash\\x41", @"/back\\slash\\x41" },
        { "/caf\u00c3\u00a9\u007f", @"/caf\xC3\xA9\x7F" },
    };

    [Theory]
    [MemberData(nameof(LoggedTargets))]
    public async Task Control_characters_of_the_request_line_are_escaped_in_the_log(string target, string shown)
    {
        await Exchange($"GET {target} HTTP/1.1\r\n\r\n");

        // The reason has 34 characters and the answer only 25 bytes, so the full reason goes to
        // the log and not to the peer.
        Assert.Equal($"GET {shown} HTTP/1.1 -> 404 (25 bytes; not a path inside the content tree)", NextLogLine());
    }

    [Fact]
    public async Task An_overlong_request_line_is_logged_shortened()
    {
        await Exchange("GET /" + new string('a', 5000) + " HTTP/1.1\r\n\r\n");

        // The first 256 characters are kept: "GET /" and 251 letters. The 5014 bytes are those 5,
        // the 5000 letters and the 9 of " HTTP/1.1".
        Assert.Equal("GET /" + new string('a', 251) + "... (5014 bytes) -> 414 (57 bytes; request targets are at most 2048 bytes)", NextLogLine());
    }

    /// <summary>
    /// The caller owns the client and must dispose it.
    /// </summary>
    async Task<TcpClient> Connect()
    {
        var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, server.Port);
        return client;
    }

    /// <summary>Sends <paramref name="request"/> (each char one byte) and reads one answer: its head and the body its Content-Length announces.</summary>
    async Task<(string Head, byte[] Body)> Exchange(string request)
    {
        using var client = await Connect();
        var stream = client.GetStream();
        // Latin-1 maps each character up to U+00FF to one byte, so control and high bytes reach
        // the server exactly as the test wrote them.
        await stream.WriteAsync(Encoding.Latin1.GetBytes(request));
        return await ReadResponse(stream, headOnly: request.StartsWith("HEAD ", StringComparison.Ordinal));
    }

    /// <summary>One answer off a connection that may stay open: the head, then the body of its Content-Length (none for HEAD and 304).</summary>
    static async Task<(string Head, byte[] Body)> ReadResponse(NetworkStream stream, bool headOnly = false)
    {
        // One deadline covers the head and the body together.
        using var bound = new CancellationTokenSource(Bound);
        var head = new List<byte>();
        // Reading byte by byte stops exactly at the end of the head, so the body and any further
        // answers are still in the stream for the next read.
        var one = new byte[1];
        try
        {
            while (head.Count < 4 || !(head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
            {
                // The server closed before the head was complete; what came is returned and left
                // for the caller's checks.
                if (await stream.ReadAsync(one, bound.Token) == 0)
                    return (Encoding.Latin1.GetString(head.ToArray()), []);
                head.Add(one[0]);
            }
            string text = Encoding.Latin1.GetString(head.ToArray());
            var length = Regex.Match(text, @"\r\nContent-Length: (\d+)\r\n");
            if (headOnly || text.StartsWith("HTTP/1.1 304 ", StringComparison.Ordinal) || !length.Success)
                return (text, []);
            byte[] body = new byte[int.Parse(length.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)];
            // Throws if the connection ends before the announced length, so a body cut short fails
            // the test.
            await stream.ReadExactlyAsync(body, bound.Token);
            return (text, body);
        }
        catch (OperationCanceledException)
        {
            Assert.Fail($"no whole answer within {Bound.TotalSeconds} s");
            throw;
        }
    }

    static async Task<(string Head, byte[] Body)> ReadToClose(NetworkStream stream)
    {
        using var bound = new CancellationTokenSource(Bound);
        using var all = new MemoryStream();
        try
        {
            // Returns only when the server closes the connection. Content-Length is not consulted,
            // so surplus bytes after an answer would show up in the body.
            await stream.CopyToAsync(all, bound.Token);
        }
        catch (OperationCanceledException)
        {
            Assert.Fail($"the server kept the connection open for {Bound.TotalSeconds} s");
        }
        byte[] bytes = all.ToArray();
        // The head ends at the first empty line and keeps its four bytes: if that starts at 10,
        // the head is 14 bytes long and the body begins at 14. Without an empty line all bytes
        // count as head.
        int end = bytes.AsSpan().IndexOf("\r\n\r\n"u8);
        return end < 0 ? (Encoding.Latin1.GetString(bytes), []) : (Encoding.Latin1.GetString(bytes, 0, end + 4), bytes[(end + 4)..]);
    }

    /// <summary>
    /// Waits because a line may be logged only after the client has its answer. Each call removes
    /// the oldest line, so calls must follow the order of the requests.
    /// </summary>
    string NextLogLine()
    {
        string? line = null;
        Assert.True(SpinWait.SpinUntil(() => logged.TryDequeue(out line), Bound), "nothing was logged");
        return line!;
    }
}
