/*
 * Exercises StaticContentServer over loopback connections, mostly with hand-written request bytes
 * that a normal HTTP client would tidy up or refuse to send. Each test gets its own temporary
 * folder holding the served root and, beside it, an outside folder with a secret. The constructor
 * builds the tree and subscribes to the log, InitializeAsync starts the server, and DisposeAsync
 * stops it before deleting the folder. Most tests send through Exchange or Connect, read until the
 * server closes the connection, and then take the matching log line from the queue with
 * NextLogLine.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Content.Serving;

namespace MyGameUtils.Tests.ContentServing;

/// <summary>
/// The content server over a small tree ("Android/1.0.0/Self/l.bytes") with a secret file beside the
/// tree, spoken to over raw sockets so that requests reach it exactly as written.
/// </summary>
public sealed class StaticContentServerTests : IAsyncLifetime
{
    const string Package = "/Android/1.0.0/Self/l.bytes";
    const string Secret = "outside-secret";
    /// <summary>
    /// Upper limit for each wait on the server, so that a hang becomes a failed assertion and not a
    /// test run that never ends.
    /// </summary>
    static readonly TimeSpan Bound = TimeSpan.FromSeconds(15);

    readonly string dir = Directory.CreateTempSubdirectory("serve-").FullName;
    /// <summary>
    /// Lines are added by the server's threads and taken by the test's thread, hence a concurrent
    /// queue.
    /// </summary>
    readonly ConcurrentQueue<string> logged = new();
    readonly StaticContentServer server;
    /// <summary>
    /// Byte i is i * 7 modulo 256, for example 259 - 256 = 3 at i = 37. The varied pattern makes
    /// shifted or swapped parts of the body show up in a comparison.
    /// </summary>
    readonly byte[] package = Enumerable.Range(0, 300_000).Select(i => (byte)(i * 7)).ToArray();

    public StaticContentServerTests()
    {
        Directory.CreateDirectory(Path.Combine(Root, "Android", "1.0.0", "Self"));
        File.WriteAllBytes(Path.Combine(Root, "Android", "1.0.0", "Self", "l.bytes"), package);
        Directory.CreateDirectory(Path.Combine(dir, "outside"));
        File.WriteAllText(SecretFile, Secret);
        server = new StaticContentServer(Root);
        // Subscribed before InitializeAsync starts the server, so that no request can be handled
        // without its line being queued.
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
        await server.DisposeAsync();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Targets and the status each must get. %2e is a dot, %2F a slash and %5c a backslash, so
    /// several rows climb out of the tree only once decoded. "/Android/1.0.0" is a folder, not a
    /// file. The slash plus MaxTargetLength characters is one over the limit, the shortest target
    /// that must give 414. The {secret} mark is filled in by the test, since the temporary path
    /// differs for each test object.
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
        // Read from root/Android, the first ".." gives root and the second the temporary folder,
        // which holds outside.
        File.CreateSymbolicLink(Path.Combine(Root, "Android", "up"), "../../outside/secret.txt");
        File.CreateSymbolicLink(Path.Combine(Root, "Android", "absolute"), SecretFile);
        File.CreateSymbolicLink(Path.Combine(Root, "Android", "loop"), "loop");
        // "/Android/inside/Self/l.bytes" thus leads to 1.0.0/Self/l.bytes, still within the tree,
        // and must be served: links are judged by where they end.
        File.CreateSymbolicLink(Path.Combine(Root, "Android", "inside"), "1.0.0");
        // The leading slash is cut because the rows bring their own: "/{secret}" becomes the plain
        // absolute path, and "/%2F{secret}" puts an encoded slash in front of it.
        target = target.Replace("{secret}", SecretFile.TrimStart('/'), StringComparison.Ordinal);

        var (head, body) = await Exchange($"GET {target} HTTP/1.1\r\nHost: x\r\n\r\n");

        Assert.StartsWith($"HTTP/1.1 {status} ", head);
        if (status == 200)
            Assert.Equal(package, body);
        else
            Assert.DoesNotContain(Secret, Encoding.Latin1.GetString(body));
        Assert.Contains($"-> {status} ", NextLogLine());
    }

    /// <summary>
    /// The expected text is a status line, followed after each "|" by a header line that must be
    /// present. The cookie value by itself is MaxHeadBytes long, so the request line and header
    /// name push the head over the limit.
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
        Assert.All(wanted[1..], header => Assert.Contains(header, lines));
    }

    [Fact]
    public async Task Head_gives_the_length_without_the_body()
    {
        var (head, body) = await Exchange($"HEAD {Package} HTTP/1.1\r\n\r\n");

        Assert.StartsWith("HTTP/1.1 200 OK\r\n", head);
        // The line breaks on both sides make this match a whole header line, so a longer number
        // that merely begins with the same digits would fail.
        Assert.Contains($"\r\nContent-Length: {package.Length}\r\n", head);
        Assert.Empty(body);
    }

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
        // Set before the client connects, so that it applies to this connection; 300 ms is the
        // "0.3 s" in the expected log lines.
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
                try
                {
                    await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {Package} HTTP/1.1\r\n"), stopTrickle.Token);
                    // These 10,006 bytes at 50 ms each would take about 500 s. A limit that
                    // started afresh with each read would never run out, so the case passes only
                    // if the time covers the whole head.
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
        // The server has closed by now. The sender is stopped and awaited before the client is
        // disposed, and its catch absorbs the write errors that the closed connection causes.
        await stopTrickle.CancelAsync();
        await trickle;

        // A peer that sent nothing gets no response at all, and splitting the empty head yields a
        // single empty string.
        Assert.Equal(sent == "" ? "" : "HTTP/1.1 408 Request Timeout", head.Split("\r\n")[0]);
        Assert.Equal(log, NextLogLine());
    }

    [Fact]
    public async Task Beyond_the_connection_bound_requests_are_refused_with_503_and_the_held_ones_still_served()
    {
        server.MaxConnections = 4;
        // Long enough that the held connections do not run into the head timeout while the 200
        // others are being refused.
        server.HeaderTimeout = TimeSpan.FromMinutes(1);
        var held = new List<TcpClient>();
        for (int i = 0; i < 4; i++)
        {
            var c = await Connect();
            // The blank line that ends the head is left out, so the server keeps waiting and the
            // connection keeps its place.
            await c.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"GET {Package} HTTP/1.1\r\n"));
            held.Add(c);
        }
        // Connecting does not mean that the server has counted the connection yet. Without this
        // wait, some of the later requests could take one of the four places and be served.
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
                // Completes the head begun above. A full 200 answer shows that the flood of
                // refusals did not disturb connections accepted earlier.
                await c.GetStream().WriteAsync("\r\n"u8.ToArray());
                var (head, body) = await ReadToClose(c.GetStream());
                Assert.StartsWith("HTTP/1.1 200 OK\r\n", head);
                Assert.Equal(package, body);
            }
        }
    }

    [Fact]
    public async Task Two_hundred_requests_at_once_are_each_answered_whole_or_refused_cleanly()
    {
        using var http = new HttpClient();
        var answers = await Task.WhenAll(Enumerable.Range(0, 200).Select(async i =>
        {
            using var response = await http.GetAsync(new Uri($"http://{server.HostAndPort}{Package}?{i}"));
            return ((int)response.StatusCode, await response.Content.ReadAsByteArrayAsync());
        }));

        // How many requests are refused depends on timing, so each answer may be either the whole
        // file or the exact 503 text, and the last assertion asks for at least one file. The text
        // shows a bound of 100 where the test sets none.
        Assert.All(answers, a =>
        {
            if (a.Item1 == 200)
                Assert.Equal(package, a.Item2);
            else
                Assert.Equal((503, "503 Service Unavailable: busy: 100 connections are being served; try again shortly\n"), (a.Item1, Encoding.UTF8.GetString(a.Item2)));
        });
        Assert.Contains(answers, a => a.Item1 == 200);
    }

    [Fact]
    public async Task A_peer_that_stops_taking_the_body_is_dropped()
    {
        // 32 x 1024 x 1024 = 33,554,432 bytes, the total in the expected log line. It is meant to
        // be far more than the socket buffers hold, so that sending stalls when the client never
        // reads.
        byte[] large = new byte[32 * 1024 * 1024];
        File.WriteAllBytes(Path.Combine(Root, "large.bin"), large);
        server.SendTimeout = TimeSpan.FromMilliseconds(300);
        using var client = new TcpClient { ReceiveBufferSize = 4096 };
        await client.ConnectAsync(IPAddress.Loopback, server.Port);
        await client.GetStream().WriteAsync("GET /large.bin HTTP/1.1\r\n\r\n"u8.ToArray());

        string line = NextLogLine();
        Assert.True(SpinWait.SpinUntil(() => server.ActiveConnections == 0, Bound), "the stalled peer is still connected");
        // The number of bytes sent before the stall depends on the system's buffers, so the
        // pattern leaves it open.
        Assert.Matches(@"^GET /large\.bin HTTP/1\.1 -> 200 \(\d+ bytes; \d+ of 33554432 bytes; the peer took nothing for 0\.3 s\)$", line);
    }

    /// <summary>
    /// Request targets and how the log must show them. Control bytes and bytes above ASCII become
    /// \x and two hex digits. A backslash is doubled, so a typed "\x41" cannot be confused with an
    /// escape made by the log. The carriage return must not begin a line that looks like a separate
    /// entry.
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

        // The reason in brackets has 34 characters but the answer 25 bytes, so the log gives a
        // detail that the peer does not receive in full.
        Assert.Equal($"GET {shown} HTTP/1.1 -> 404 (25 bytes; not a path inside the content tree)", NextLogLine());
    }

    [Fact]
    public async Task An_overlong_request_line_is_logged_shortened()
    {
        await Exchange("GET /" + new string('a', 5000) + " HTTP/1.1\r\n\r\n");

        // The log keeps the first 256 characters, "GET /" (5) and 251 letters. The full line has 5
        // + 5000 + 9 = 5014 bytes, the 9 being " HTTP/1.1".
        Assert.Equal("GET /" + new string('a', 251) + "... (5014 bytes) -> 414 (57 bytes; request targets are at most 2048 bytes)", NextLogLine());
    }

    async Task<TcpClient> Connect()
    {
        var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, server.Port);
        return client;
    }

    /// <summary>Sends <paramref name="request"/> (each char one byte) and reads the answer until the server closes.</summary>
    async Task<(string Head, byte[] Body)> Exchange(string request)
    {
        using var client = await Connect();
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.Latin1.GetBytes(request));
        return await ReadToClose(stream);
    }

    /// <summary>
    /// Takes the end of the stream as the end of the answer, so it works only because the server
    /// closes after one response. A connection left open fails the test after Bound.
    /// </summary>
    static async Task<(string Head, byte[] Body)> ReadToClose(NetworkStream stream)
    {
        using var bound = new CancellationTokenSource(Bound);
        using var all = new MemoryStream();
        try
        {
            await stream.CopyToAsync(all, bound.Token);
        }
        catch (OperationCanceledException)
        {
            Assert.Fail($"the server kept the connection open for {Bound.TotalSeconds} s");
        }
        byte[] bytes = all.ToArray();
        int end = bytes.AsSpan().IndexOf("\r\n\r\n"u8);
        // The head keeps its closing blank line, so each header in it ends with a line break and
        // can be matched as "\r\nName: value\r\n". If no blank line came, as when the server
        // closes silently, everything received counts as head and the body is empty.
        return end < 0 ? (Encoding.Latin1.GetString(bytes), []) : (Encoding.Latin1.GetString(bytes, 0, end + 4), bytes[(end + 4)..]);
    }

    /// <summary>
    /// Removes the line it returns, so a second call gives the next one. It waits because the
    /// client may see the connection close before the line is logged.
    /// </summary>
    string NextLogLine()
    {
        string? line = null;
        Assert.True(SpinWait.SpinUntil(() => logged.TryDequeue(out line), Bound), "nothing was logged");
        return line!;
    }
}
