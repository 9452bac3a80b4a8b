/*
 * Checks a server address typed by the user and rebuilds it in one plain form. TryParse splits the
 * text at its last colon, checks the host and then the port, and on failure words the problem to
 * follow the option's name.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Player.CommandLine;

/// <summary>The HOST:PORT form of "--content-server": a host name or address and a port from 1 to 65535.</summary>
public static class ContentServerAddress
{
    /// <summary>The text as the boot will use it ("host:port"), or why it is not one.</summary>
    public static bool TryParse(string text, [NotNullWhen(true)] out string? hostAndPort, out string problem)
    {
        hostAndPort = null;
        problem = "";
        if (text.Contains("://", StringComparison.Ordinal) || text.Contains('/'))
        {
            problem = $"needs HOST:PORT without a scheme or a path (such as 127.0.0.1:8080), not '{text}'";
            return false;
        }

        // The last colon splits "[::1]:8080" into "[::1]" and "8080". Texts such as ":8080" and
        // "localhost:" lack one half and are refused.
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1)
        {
            problem = $"needs HOST:PORT (such as 127.0.0.1:8080), not '{text}'";
            return false;
        }

        string host = text[..colon], portText = text[(colon + 1)..];
        // An unbracketed host may hold no colon, so "::1:8080", which splits into "::1" and
        // "8080", is refused.
        bool hostOk = host.StartsWith('[') && host.EndsWith(']')
            ? IPAddress.TryParse(host[1..^1], out var v6) && v6.AddressFamily == AddressFamily.InterNetworkV6
            : !host.Contains(':') && Uri.CheckHostName(host) is UriHostNameType.Dns or UriHostNameType.IPv4;
        if (!hostOk)
        {
            problem = host.Contains(':') && !host.StartsWith('[')
                ? $"needs an IPv6 address in brackets (such as [::1]:8080), not '{text}'"
                : $"has no valid host name or address in '{text}'";
            return false;
        }

        // NumberStyles.None refuses signs and spaces; a number too large for int fails as well.
        if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
        {
            problem = $"needs a port from 1 to 65535, not '{portText}'";
            return false;
        }

        // Writing the parsed number back drops leading zeros: "localhost:0080" becomes
        // "localhost:80".
        hostAndPort = host + ":" + port.ToString(CultureInfo.InvariantCulture);
        return true;
    }
}
