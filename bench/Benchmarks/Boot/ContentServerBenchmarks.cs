using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using Content.Serving;

namespace Benchmarks.Boot;

/// <summary>
/// One GET of a file from the content server over loopback, read by a raw socket into a reused buffer, so
/// that the memory measured is the server's: a streamed file costs a fixed amount, whatever its size.
/// </summary>
[MemoryDiagnoser]
public class ContentServerBenchmarks
{
    string dir = "";
    StaticContentServer? server;
    readonly byte[] sink = new byte[256 * 1024];
    byte[] request = [];

    [Params(1, 64)]
    public int Megabytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("serve-bench-").FullName;
        string folder = Path.Combine(dir, "Android", "1.0.0", "Self");
        Directory.CreateDirectory(folder);
        var bytes = new byte[Megabytes * 1024 * 1024];
        new Random(1).NextBytes(bytes);
        File.WriteAllBytes(Path.Combine(folder, "l.bytes"), bytes);
        server = new StaticContentServer(dir).Start();
        request = "GET /Android/1.0.0/Self/l.bytes?1 HTTP/1.1\r\nHost: bench\r\n\r\n"u8.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        server?.DisposeAsync().AsTask().Wait();
        Directory.Delete(dir, recursive: true);
    }

    [Benchmark]
    public long ServeFile()
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Connect(IPAddress.Loopback, server!.Port);
        socket.Send(request);
        long total = 0;
        int read;
        while ((read = socket.Receive(sink)) > 0)
            total += read;
        return total;
    }
}
