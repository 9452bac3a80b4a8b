/*
 * Builds the serve verb: it turns option text into checked values, runs a StaticContentServer over
 * the folder and blocks until a signal arrives. The body runs inside SetGuardedAction, which turns
 * a UsageException into exit code 2 and an IOException into 1, so the checks here simply throw.
 * Limits and the log handler are set on the server before TryStart starts it. After a successful
 * start the signal handlers only set an event; the waiting thread then disposes the server and
 * returns 0.
 */
using System.CommandLine;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Content.Serving;

namespace ContentTool.Commands;

/// <summary>"serve": a static HTTP server for a content tree, until Ctrl+C or SIGTERM.</summary>
internal static class ServeCommand
{
    public static Command Create(TextWriter results, TextWriter diagnostics)
    {
        var root = ToolCommandLine.RequiredText("--root", "DIR", "Content tree to serve.");
        var host = ToolCommandLine.OptionalText("--host", "ADDRESS", "Address to listen on (default 127.0.0.1).");
        var port = ToolCommandLine.OptionalText("--port", "N", "Port (default 8080; 0 picks a free one).");
        var rate = ToolCommandLine.OptionalText("--bytes-per-second", "N", "Send every body at most this fast, to watch a client on a slow line.");
        var perPeer = ToolCommandLine.OptionalText("--connections-per-peer", "N", "Connections one address may hold at once (default 20; raise it behind a cache that is the only peer).");
        var command = new Command("serve", "Serve a content tree over HTTP, logging each request, until Ctrl+C or SIGTERM.")
        {
            root, host, port, rate, perPeer,
        };
        command.SetGuardedAction(results, diagnostics, (parsed, output) =>
        {
            // A path that names a file ends with exit code 2, a missing folder with 1.
            string rootDir = ToolCommandLine.Folder("--root", parsed.GetRequiredValue(root), mayBeNew: false);
            string hostText = parsed.GetValue(host) ?? "127.0.0.1";
            if (!IPAddress.TryParse(hostText, out var address))
                throw new UsageException($"--host '{hostText}' is not an IP address");
            int portNumber = Port(parsed.GetValue(port) ?? "8080");
            // Zero stands for "option not given", which is why a typed 0 is refused below instead
            // of being taken as no limit.
            int bytesPerSecond = 0;
            if (parsed.GetValue(rate) is { } rateText
                && (!int.TryParse(rateText, NumberStyles.None, CultureInfo.InvariantCulture, out bytesPerSecond) || bytesPerSecond <= 0))
                throw new UsageException($"--bytes-per-second '{rateText}' is not a positive number");

            int connectionsPerPeer = 0;
            if (parsed.GetValue(perPeer) is { } perPeerText
                && (!int.TryParse(perPeerText, NumberStyles.None, CultureInfo.InvariantCulture, out connectionsPerPeer) || connectionsPerPeer <= 0))
                throw new UsageException($"--connections-per-peer '{perPeerText}' is not a positive number");

            var server = new StaticContentServer(rootDir, address, portNumber);
            // Without the option the server keeps its own default.
            if (connectionsPerPeer > 0)
                server.MaxConnectionsPerPeer = connectionsPerPeer;
            if (bytesPerSecond > 0)
                server.RateLimit = _ => bytesPerSecond;
            // Request lines are progress, so --quiet drops them.
            server.RequestLogged += line => output.Progress($"{DateTime.Now:HH:mm:ss} {line}");
            // On false the problem is already reported and the server disposed, so only the exit
            // code is left to give.
            if (!TryStart(server, address, portNumber, output))
                return 1;

            // Declared before the two registrations, so it is disposed after them: using
            // declarations unwind in reverse order.
            using var stopped = new ManualResetEventSlim();
            // SIGTERM (a service manager, "kill") stops as cleanly as Ctrl+C: the listener closes and the folder is let go.
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
            using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
            output.Result($"serve: {Path.GetFullPath(rootDir)} at http://{server.HostAndPort}/ (Ctrl+C stops)");
            // The wait below can last for hours; without the flush, a buffered writer could hold
            // the address back from whoever reads it.
            output.Results.Flush();
            stopped.Wait();
            server.DisposeAsync().AsTask().Wait();
            output.Progress("serve: stopped");
            return 0;

            void Stop(PosixSignalContext context)
            {
                // Cancels the signal's default handling, which would end the process before the
                // server is disposed.
                context.Cancel = true;
                stopped.Set();
            }
        });
        return command;
    }

    internal static int Port(string text)
    {
        // NumberStyles.None takes digits only, so "-1", "+80" and " 80" fail to parse and no lower
        // bound is needed; 65535 passes, 65536 does not.
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
            throw new UsageException($"--port '{text}' is not a port number (0 to 65535)");
        return port;
    }

    /// <summary>Starts the server; a port that cannot be had is told, with what to do, and the server let go.</summary>
    internal static bool TryStart(StaticContentServer server, IPAddress address, int port, ToolOutput output)
    {
        try
        {
            server.Start();
            return true;
        }
        catch (SocketException e) when (e.SocketErrorCode is SocketError.AddressAlreadyInUse or SocketError.AccessDenied or SocketError.AddressNotAvailable)
        {
            server.DisposeAsync().AsTask().Wait();
            // The exception filter admits just three codes, so the last arm can only mean
            // AddressNotAvailable.
            string why = e.SocketErrorCode switch
            {
                SocketError.AddressAlreadyInUse => "the port is already in use; choose another with --port (0 picks a free one)",
                SocketError.AccessDenied => "the port may not be used by this user; choose another with --port (0 picks a free one)",
                _ => $"{address} is not an address of this machine; choose one of its own with --host (127.0.0.1 always is)",
            };
            output.Error($"cannot listen on {address}:{port}: {why}.");
            return false;
        }
    }
}
