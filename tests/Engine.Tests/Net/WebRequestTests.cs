/*
 * Checks WebRequest against local files and small servers on the loopback address: successful
 * reads, HTTP errors, refused connections, stalls, slow bodies, aborts and the fire-and-forget
 * Warm call. Downloads progress in the background, so tests wait with SpinUntil for IsDone or a
 * byte count before they assert. Timeout tests boot the engine with a FakeTimeProvider and move it
 * by hand, in step with a ScriptedServer that sends one piece per SendNext call. The clock may
 * advance only after the client or server has reached a known point, or the timing under test
 * would be undefined.
 */
using System.Collections;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Tests.Support;
using Microsoft.Extensions.Time.Testing;
using TestSupport;

namespace Engine.Tests.Net;

public sealed class WebRequestTests : EngineTest
{
    readonly TempDir temp = new();

    public override void Dispose()
    {
        temp.Dispose();
        base.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_local_file_is_read_as_a_path_or_a_file_url(bool asUrl)
    {
        var path = temp.Write("GameLogic.bytes", "逻辑");
        using var req = WebRequest.Get(asUrl ? new Uri(path).AbsoluteUri : path);
        // Get only prepares the request. Send then reads a local file before it returns, so no
        // Step or wait is needed.
        Assert.False(req.IsDone);
        req.Send();
        Assert.True(req.IsDone);
        Assert.Equal("", req.Error);
        Assert.Equal(1f, req.Progress);
        Assert.Equal("逻辑", req.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("逻辑"), req.Bytes);
    }

    [Fact]
    public async Task Warming_sends_one_head_request_for_the_url_and_drops_the_answer()
    {
        // A bare TCP listener shows the exact request line; port 0 lets the system pick a free
        // port.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;

        WebRequest.Warm($"http://127.0.0.1:{port}/Android/AppInfo.html");

        using var cancel = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        using var peer = await listener.AcceptTcpClientAsync(cancel.Token);
        var stream = peer.GetStream();
        var head = new StringBuilder();
        var buffer = new byte[1024];
        // TCP may split the request anywhere, so reading goes on until the blank line that ends
        // the headers, or until the peer closes.
        while (!head.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
        {
            int read = await stream.ReadAsync(buffer, cancel.Token);
            if (read == 0)
                break;
            head.Append(Encoding.ASCII.GetString(buffer, 0, read));
        }
        Assert.StartsWith("HEAD /Android/AppInfo.html HTTP/1.1\r\n", head.ToString());
        // An answer to HEAD may state a Content-Length but carries no body, so nothing follows the
        // headers.
        await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 5\r\nConnection: close\r\n\r\n"u8.ToArray(), cancel.Token);
    }

    [Fact]
    public async Task Warming_gives_up_on_a_server_that_does_not_answer_once_the_stall_bound_passes()
    {
        var clock = new FakeTimeProvider();
        // Puts the engine on a fake clock, so the stall bound passes only when the test advances
        // it.
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = Frame, WebRequestStallTimeout = Bound, RealTime = clock });
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        WebRequest.Warm($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/AppInfo.html");

        using var cancel = new CancellationTokenSource(Patience);
        using var peer = await listener.AcceptTcpClientAsync(cancel.Token);
        var stream = peer.GetStream();
        var buffer = new byte[4096];
        var head = "";
        while (!head.EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            int read = await stream.ReadAsync(buffer, cancel.Token);
            Assert.NotEqual(0, read);
            head += Encoding.ASCII.GetString(buffer, 0, read);
        }
        // One tick short of the bound the connection must still be open, so the read stays
        // pending; the last tick makes the client close it.
        clock.Advance(Bound - TimeSpan.FromTicks(1));
        var closed = stream.ReadAsync(buffer, cancel.Token).AsTask();
        Assert.False(closed.IsCompleted);
        clock.Advance(TimeSpan.FromTicks(1));

        // A read of 0 bytes means that the client has closed its side.
        Assert.Equal(0, await closed);
    }

    [Theory]
    [InlineData("")]
    [InlineData("relative/file.bytes")]
    [InlineData("ftp://example.invalid/x")]
    [InlineData("http://")]
    public void Warming_anything_but_an_http_url_does_nothing(string url) => WebRequest.Warm(url);

    [Theory]
    [InlineData("missing.bytes", "File not found")]
    [InlineData("ftp://example.invalid/x", "Unsupported URL scheme")]
    public void A_failed_request_is_done_with_an_error_and_empty_bytes(string url, string error)
    {
        // Names without a scheme are placed in the empty temp folder, so the file is surely
        // missing. Both failures are known when Send returns, without a wait.
        using var req = WebRequest.Get(url.Contains("://") ? url : Path.Combine(temp.Path, url)).Send();
        Assert.True(req.IsDone);
        Assert.StartsWith(error, req.Error);
        Assert.Empty(req.Bytes);
    }

    [Fact]
    public void Http_downloads_in_the_background_and_a_routine_resumes_when_it_is_done()
    {
        using var server = new TinyServer();
        // Bytes count up and wrap at 256, so lost or reordered chunks would show in the
        // comparison.
        var body = Enumerable.Range(0, 200_000).Select(i => (byte)i).ToArray();
        server.Routes["/Android/1.2.0/Self/l.bytes"] = body;
        var host = World.Create("h").AddComponent<Host>();
        WebRequest? req = null;
        var resumedAt = -1;
        IEnumerator Fetch()
        {
            req = WebRequest.Get(server.Prefix + "Android/1.2.0/Self/l.bytes?63870000000").Send();
            yield return req;
            resumedAt = Clock.FrameCount;
        }

        host.StartRoutine(Fetch());
        Assert.True(SpinWait.SpinUntil(() => req!.IsDone, TimeSpan.FromSeconds(20)));
        // The download is done but no frame has run: completion comes from the background, while
        // the routine resumes only inside a Step.
        Assert.Equal(-1, resumedAt);
        Step();
        var seen = req!;

        Assert.Equal(1, resumedAt);
        Assert.Equal("", seen.Error);
        Assert.Equal(body, seen.Bytes);
        Assert.Equal(200, seen.ResponseCode);
        // The query reaches the server, although the route is matched by path alone.
        Assert.Equal("?63870000000", server.LastQuery);
    }

    [Fact]
    public void An_http_error_status_is_a_failure_and_keeps_the_body()
    {
        using var server = new TinyServer();
        using var req = WebRequest.Get(server.Prefix + "nothing").Send();
        Assert.True(SpinWait.SpinUntil(() => req.IsDone, TimeSpan.FromSeconds(20)));
        Assert.Equal("HTTP 404 Not Found", req.Error);
        Assert.Equal(404, req.ResponseCode);
        // A failed status still leaves the server's body readable, here the text that TinyServer
        // sends for an unknown path.
        Assert.Equal("no such file", req.Text);
    }

    [Fact]
    public void A_refused_connection_is_a_failure()
    {
        // The port was free a moment ago and its listener is stopped, so nothing accepts the
        // connection.
        var port = FreePort();
        using var req = WebRequest.Get($"http://127.0.0.1:{port}/AppInfo.html").Send();
        Assert.True(SpinWait.SpinUntil(() => req.IsDone, TimeSpan.FromSeconds(20)));
        Assert.NotEqual("", req.Error);
    }

    /// <summary>
    /// Header values with the wait expected in seconds. The dates are measured from the fake
    /// clock's start: one lies 90 s ahead, the other a minute behind, which gives 0 and not a
    /// negative wait.
    /// </summary>
    public static TheoryData<string, int> RetryAfters => new()
    {
        { "120", 120 },
        { "Sat, 01 Jan 2000 00:01:30 GMT", 90 },
        { "Fri, 31 Dec 1999 23:59:00 GMT", 0 },
    };

    [Theory]
    [MemberData(nameof(RetryAfters))]
    public void A_busy_answer_tells_how_long_to_wait_in_seconds_or_until_a_date_on_the_engine_clock(string retryAfter, int seconds)
    {
        // A fixed start time makes the date form of Retry-After predictable; the machine's clock
        // would put both dates far in the past.
        var clock = new FakeTimeProvider(new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero));
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = Frame, RealTime = clock });
        using var server = new ScriptedServer([Encoding.ASCII.GetBytes($"HTTP/1.1 503 Service Unavailable\r\nRetry-After: {retryAfter}\r\nContent-Length: 4\r\n\r\nbusy")], closeAtEnd: true);
        using var req = WebRequest.Get(server.Prefix + "AppInfo.html").Send();
        server.SendNext();

        Assert.True(SpinWait.SpinUntil(() => req.IsDone, Patience), "the request is still running");
        Assert.Equal(("HTTP 503 Service Unavailable", WebFailure.Status, "busy"), (req.Error, req.Failure, req.Text));
        Assert.Equal(TimeSpan.FromSeconds(seconds), req.RetryAfter);
    }

    // Real time only bounds how long the test waits for the client to catch up; the fake clock decides every bound,
    // which is longer than that patience, so that a bound counted in real time fails the test instead of passing late.
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    /// <summary>
    /// Error texts in SlowAnswers name this bound as 60 s and must change with it.
    /// </summary>
    static readonly TimeSpan Bound = TimeSpan.FromMinutes(1);
    /// <summary>
    /// Promises 1000 body bytes, which the tests send as 40 pieces of 25, or cut short after 100.
    /// </summary>
    static readonly byte[] Head = Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\nConnection: close\r\n\r\n");

    /// <summary>
    /// The first string is both the test's label and the key of the switch that builds the pieces,
    /// so the two places must match word for word. An empty error means success.
    /// </summary>
    public static TheoryData<string, string> SlowAnswers => new()
    {
        { "headers, a tenth of the body, then nothing until the bound passes", "Download stalled: nothing received for 60 s" },
        { "nothing at all until the bound passes", "No answer from the server within 60 s" },
        { "the body a little at a time, each piece just inside the bound, far longer than the bound in all", "" },
    };

    [Theory]
    [MemberData(nameof(SlowAnswers))]
    public void A_response_that_makes_no_progress_for_the_stall_bound_fails_and_a_slow_steady_one_does_not(string answer, string error)
    {
        var clock = new FakeTimeProvider();
        // With a minimum rate of 0 no average is too slow, which leaves the stall bound as the
        // only limit that can end the request.
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = Frame, WebRequestStallTimeout = Bound, WebRequestMinimumRate = 0, RealTime = clock });
        List<byte[]> pieces = answer switch
        {
            "nothing at all until the bound passes" => [],
            "headers, a tenth of the body, then nothing until the bound passes" => [[.. Head, .. new byte[100]]],
            _ => [[.. Head, .. new byte[25]], .. Enumerable.Repeat(new byte[25], 39)],
        };
        // The connection is closed only after a full answer. In the failing cases it stays open,
        // so the client sees silence and not a dropped connection.
        using var server = new ScriptedServer(pieces, closeAtEnd: error.Length == 0);
        using var req = WebRequest.Get(server.Prefix + "l.bytes").Send();

        if (pieces.Count == 0)
        {
            // The clock must not move before the request is out, or the wait for an answer could
            // start after the advance and never reach the bound.
            Assert.True(SpinWait.SpinUntil(() => server.RequestsRead == 1, Patience), "the server did not get the request");
            clock.Advance(Bound - TimeSpan.FromTicks(1));
            Assert.False(req.IsDone);
            clock.Advance(TimeSpan.FromTicks(1));
        }
        else
        {
            // Each gap is a tick short of the bound. The steady answer has 39 such gaps, about 39
            // minutes in all, and still succeeds because every piece restarts the wait.
            long got = SendPieces(server, req, clock, pieces, Bound - TimeSpan.FromTicks(1));
            if (error.Length > 0)
            {
                Assert.Equal(100, got);
                clock.Advance(Bound);
            }
        }
        Assert.True(SpinWait.SpinUntil(() => req.IsDone, Patience), "the request is still running");

        Assert.Equal(error, req.Error);
        Assert.Equal(error.Length == 0 ? WebFailure.None : WebFailure.Stalled, req.Failure);
        // A stalled request gives up its partial body: Bytes is empty even though 100 bytes had
        // arrived.
        Assert.Equal(error.Length == 0 ? 1000 : 0, req.Bytes.Length);
        // Progress keeps the point reached, 100 of 1000 bytes, so 0.1.
        if (answer.StartsWith("headers", StringComparison.Ordinal))
            Assert.Equal(0.1f, req.Progress, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Disposing_a_running_request_aborts_it_before_or_during_the_body(bool bodyStarted)
    {
        var clock = new FakeTimeProvider();
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = Frame, WebRequestStallTimeout = Bound, RealTime = clock });
        List<byte[]> pieces = [[.. Head, .. new byte[100]]];
        using var server = new ScriptedServer(pieces, closeAtEnd: false);
        // No using here, since the Dispose call is the step under test.
        var req = WebRequest.Get(server.Prefix + "l.bytes").Send();
        if (bodyStarted)
        {
            server.SendNext();
            // Waiting for the 100 bytes proves that the body is being read; the other branch stops
            // once the request is sent and no answer has come.
            Assert.True(SpinWait.SpinUntil(() => req.BytesReceived == 100, Patience), "the client did not get the piece");
        }
        else
            Assert.True(SpinWait.SpinUntil(() => server.RequestsRead == 1, Patience), "the server did not get the request");

        req.Dispose();

        // The abort ends in the background, so IsDone may turn true a little after Dispose
        // returns. The request's results stay readable after that.
        Assert.True(SpinWait.SpinUntil(() => req.IsDone, Patience), "the request is still running");
        Assert.Equal(("Request aborted", WebFailure.Aborted), (req.Error, req.Failure));
        Assert.Empty(req.Bytes);
    }

    /// <summary>
    /// Minimum rates with the expected error. At 17 the download passes: the average falls with
    /// each piece but ends at 1000 bytes in 58.5 s, about 17.1 bytes/s.
    /// </summary>
    public static TheoryData<long, string> Trickles => new()
    {
        // After the 30 s grace, the first check is at 22 pieces (550 bytes) in 31.5 s.
        { 1024, "Download too slow: 17.5 bytes/s on average, below the minimum of 1024 bytes/s" },
        { 17, "" },
    };

    [Theory]
    [MemberData(nameof(Trickles))]
    public void A_body_slower_on_average_than_the_minimum_rate_fails_once_the_grace_has_passed(long minimumRate, string error)
    {
        var clock = new FakeTimeProvider();
        EngineRuntime.Boot(new EngineOptions
        {
            FixedFrameDelta = Frame,
            WebRequestStallTimeout = Bound,
            WebRequestMinimumRate = minimumRate,
            WebRequestRateGrace = TimeSpan.FromSeconds(30),
            RealTime = clock,
        });
        List<byte[]> pieces = [[.. Head, .. new byte[25]], .. Enumerable.Repeat(new byte[25], 39)];
        using var server = new ScriptedServer(pieces, closeAtEnd: true);
        using var req = WebRequest.Get(server.Prefix + "l.bytes").Send();

        // Gaps of 1.5 s are far inside the stall bound, so only the average rate can fail. Piece
        // 21 arrives at exactly 30 s, which is still within the grace; piece 22 at 31.5 s is the
        // first to be judged.
        SendPieces(server, req, clock, pieces, TimeSpan.FromSeconds(1.5));
        Assert.True(SpinWait.SpinUntil(() => req.IsDone, Patience), "the request is still running");

        Assert.Equal(error, req.Error);
        Assert.Equal(error.Length == 0 ? WebFailure.None : WebFailure.TooSlow, req.Failure);
        // Shows that the failure came at the first check, 22 pieces of 25 bytes, and not later.
        if (error.Length > 0)
            Assert.Equal(550, req.BytesReceived);
    }

    // Sends the pieces one by one, each once the client has the one before and the fake clock has moved by the gap;
    // stops early when the request ends. Returns the body bytes the client has (the first piece starts with the head).
    static long SendPieces(ScriptedServer server, WebRequest req, FakeTimeProvider clock, IReadOnlyList<byte[]> pieces, TimeSpan gap)
    {
        // The first piece includes the header bytes, which BytesReceived does not count. Starting
        // below zero cancels them: a head plus 100 body bytes brings the total to 100.
        long expected = -Head.Length;
        for (int i = 0; i < pieces.Count && !req.IsDone; i++)
        {
            // The first piece follows the request at once; only later ones have a gap before them.
            if (i > 0)
                clock.Advance(gap);
            server.SendNext();
            expected += pieces[i].Length;
            long now = expected;
            // Also ends when the request does, because a request that fails as too slow may never
            // report the expected count.
            Assert.True(SpinWait.SpinUntil(() => req.BytesReceived == now || req.IsDone, Patience), $"the client did not get piece {i}");
        }
        return req.BytesReceived;
    }

    /// <summary>
    /// Binds to port 0 to learn a port the system considers free, then releases it for the caller.
    /// HttpListener needs this because its prefix must name a port.
    /// </summary>
    static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>Serves fixed bodies on 127.0.0.1; anything else is a 404.</summary>
    sealed class TinyServer : IDisposable
    {
        readonly HttpListener listener = new();

        public TinyServer()
        {
            Prefix = $"http://127.0.0.1:{FreePort()}/";
            listener.Prefixes.Add(Prefix);
            listener.Start();
            // Serves in the background from construction on, so a test has to fill Routes before
            // it sends a request.
            _ = Task.Run(Serve);
        }

        public string Prefix { get; }

        /// <summary>
        /// Keys are absolute paths with the leading slash and without the query.
        /// </summary>
        public Dictionary<string, byte[]> Routes { get; } = new();

        /// <summary>
        /// Includes the question mark. It is set before the answer is written, so a test may read
        /// it once its request is done.
        /// </summary>
        public string? LastQuery { get; private set; }

        async Task Serve()
        {
            // Handles one request at a time, each answered in full before the next is taken.
            while (listener.IsListening)
            {
                HttpListenerContext ctx;
                try
                {
                    ctx = await listener.GetContextAsync();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
                {
                    // Closing the listener makes the pending wait throw; that is the normal way
                    // out of this loop, so it ends quietly.
                    return;
                }

                LastQuery = ctx.Request.Url!.Query;
                var found = Routes.TryGetValue(ctx.Request.Url.AbsolutePath, out var body);
                body ??= Encoding.UTF8.GetBytes("no such file");
                ctx.Response.StatusCode = found ? 200 : 404;
                // Must be set before the first body byte is written, since the headers go out with
                // it.
                ctx.Response.ContentLength64 = body.Length;
                await ctx.Response.OutputStream.WriteAsync(body);
                ctx.Response.Close();
            }
        }

        public void Dispose() => listener.Close();
    }
}
