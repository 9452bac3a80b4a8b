using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Content.Serving;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Logging;

namespace Benchmarks.Boot;

/// <summary>
/// What the embedded content server costs the player's start: in a fresh process each time (the first call,
/// with its assembly loading and just-in-time compilation, is what a start pays), from nothing to a started
/// server that has answered one GET of the app info. The content server against Kestrel with its static files
/// over the same folder.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 15, warmupCount: 0, iterationCount: 1)]
public class ServerStartBenchmarks
{
    const string Target = "/Android/1.0.0/Self/AppInfo.html";
    string dir = "";

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("server-start-").FullName;
        string folder = Path.Combine(dir, "Android", "1.0.0", "Self");
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "AppInfo.html"), new byte[600]);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(dir, recursive: true);

    [Benchmark(Baseline = true)]
    public async Task<long> ContentServer()
    {
        await using var server = new StaticContentServer(dir).Start();
        return Get(server.Port);
    }

    [Benchmark]
    public async Task<long> KestrelStaticFiles()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        await using var app = builder.Build();
        app.UseStaticFiles(new StaticFileOptions { FileProvider = new PhysicalFileProvider(dir), ServeUnknownFileTypes = true });
        await app.StartAsync();
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        long read = Get(new Uri(address).Port);
        await app.StopAsync();
        return read;
    }

    static long Get(int port)
    {
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        socket.Connect(IPAddress.Loopback, port);
        socket.Send(System.Text.Encoding.ASCII.GetBytes($"GET {Target} HTTP/1.1\r\nHost: bench\r\nConnection: close\r\n\r\n"));
        var sink = new byte[4096];
        long total = 0;
        int n;
        while ((n = socket.Receive(sink)) > 0)
            total += n;
        if (total < 600)
            throw new InvalidOperationException("the server did not answer with the file");
        return total;
    }
}
