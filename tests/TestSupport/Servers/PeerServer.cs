using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace TestSupport;

/// <summary>
/// A loopback HTTP/1.1 server of the test's own: each request is answered by <see cref="Answer"/>, which writes
/// whatever it likes on the connection. Every request head is kept, in arrival order.
/// </summary>
public sealed class PeerServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();

    public PeerServer(Func<PeerRequest, Task> answer)
    {
        Answer = answer;
        listener.Start();
        _ = Task.Run(Accept);
    }

    public Func<PeerRequest, Task> Answer { get; set; }

    public string HostAndPort => "127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port;

    public ConcurrentQueue<PeerRequest> Requests { get; } = new();

    public CancellationToken Stopping => stop.Token;

    async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = new StringBuilder();
                var one = new byte[1];
                while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one, stop.Token) == 1)
                    head.Append((char)one[0]);
                var request = new PeerRequest(head.ToString(), client, stream, stop.Token);
                Requests.Enqueue(request);
                await Answer(request);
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

/// <summary>One request to a <see cref="PeerServer"/>: its head, and the connection to answer on.</summary>
public sealed class PeerRequest(string head, TcpClient client, NetworkStream stream, CancellationToken stopping)
{
    public string Head { get; } = head;

    /// <summary>The target without its query.</summary>
    public string Path => Head.Split(' ')[1].Split('?')[0];

    public NetworkStream Stream { get; } = stream;

    public CancellationToken Stopping { get; } = stopping;

    /// <summary>A request header's value, or null.</summary>
    public string? Header(string name) => Head.Split("\r\n").Skip(1)
        .Where(l => l.StartsWith(name + ":", StringComparison.OrdinalIgnoreCase)).Select(l => l[(name.Length + 1)..].Trim()).FirstOrDefault();

    public Task WriteHead(int status, string reason, params string[] headers) =>
        Stream.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 {status} {reason}\r\n{string.Concat(headers.Select(h => h + "\r\n"))}Connection: close\r\n\r\n"), Stopping).AsTask();

    public async Task Write(byte[] bytes)
    {
        await Stream.WriteAsync(bytes, Stopping);
        await Stream.FlushAsync(Stopping);
    }

    /// <summary>Ends the connection at once, with a reset: the peer sees its download cut.</summary>
    public void Cut() => client.Client.LingerState = new LingerOption(true, 0);
}
