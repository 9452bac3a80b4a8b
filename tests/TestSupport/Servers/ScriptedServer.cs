using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>
/// A loopback server that answers every connection by a script: pieces of bytes, each after a pause (or, when
/// stepped, each when the test calls <see cref="SendNext"/>), then holds the connection open (neither sending
/// nor closing) until it is disposed, unless told to close.
/// </summary>
public sealed class ScriptedServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly IReadOnlyList<(TimeSpan Pause, byte[] Bytes)> script;
    readonly bool closeAtEnd;
    readonly SemaphoreSlim? steps;
    int requestsRead;

    public ScriptedServer(IReadOnlyList<(TimeSpan Pause, byte[] Bytes)> script, bool closeAtEnd)
    {
        this.script = script;
        this.closeAtEnd = closeAtEnd;
        listener.Start();
        // Threads of its own, not the thread pool: a pool busy with a whole test run must not stretch the pauses.
        new Thread(Accept) { IsBackground = true, Name = "scripted server" }.Start();
    }

    /// <summary>A server that sends each piece when the test says so, so that no real pause decides anything.</summary>
    public ScriptedServer(IReadOnlyList<byte[]> pieces, bool closeAtEnd)
        : this(pieces.Select(p => (TimeSpan.Zero, p)).ToList(), closeAtEnd) => steps = new SemaphoreSlim(0);

    public string Prefix => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    /// <summary>How many requests the server has read to their blank line.</summary>
    public int RequestsRead => Volatile.Read(ref requestsRead);

    /// <summary>Lets a stepped server send its next piece (on the connection that waits for one).</summary>
    public void SendNext() => (steps ?? throw new InvalidOperationException("The server is not stepped.")).Release();

    void Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = listener.AcceptTcpClient();
            }
            catch (Exception e) when (e is InvalidOperationException or SocketException or ObjectDisposedException)
            {
                return;
            }
            new Thread(() => Play(client)) { IsBackground = true, Name = "scripted connection" }.Start();
        }
    }

    void Play(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                // Read the request to its blank line; its content does not matter here.
                var head = new List<byte>();
                var buffer = new byte[4096];
                while (!head.ToArray().AsSpan().EndsWith("\r\n\r\n"u8))
                {
                    int read = stream.Read(buffer);
                    if (read == 0)
                        return;
                    head.AddRange(buffer.AsSpan(0, read));
                }
                Interlocked.Increment(ref requestsRead);
                foreach (var (pause, bytes) in script)
                {
                    if (steps is not null)
                        steps.Wait(stop.Token);
                    else if (stop.Token.WaitHandle.WaitOne(pause))
                        return;
                    stream.Write(bytes);
                }
                if (!closeAtEnd)
                    stop.Token.WaitHandle.WaitOne();
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
            {
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
