using System.Collections;
using Engine;

/// <summary>The content server's mirrors: one request goes to the next host when one is down.</summary>
public partial class LoadDllHelper
{
    /// <summary>The longest "Retry-After" of a 503 that is waited for (once per host and request) before the next host.</summary>
    public static TimeSpan RetryAfterBound
    {
        get => PerApp.RetryAfterBound;
        set => PerApp.RetryAfterBound = value;
    }

    /// <summary>One request over the hosts: the request that ended it (success or the last failure) and its URL.</summary>
    sealed class HostedFetch
    {
        public WebRequest? Request;
        public string Url = "";

        public bool Succeeded => Request is { Failure: WebFailure.None };

        /// <summary>The URL without its query and what went wrong, for the outcome line.</summary>
        public string Cause(string problem) => DownloadText.WithoutQuery(Url) + ": " + problem;
    }

    // The host that answered last; the next request starts there.
    int hostInUse;

    /// <summary>Whether a failure says the host is down (so a mirror may answer) rather than that the content is wrong.</summary>
    static bool HostIsDown(WebRequest request) => request.Failure switch
    {
        WebFailure.Unreachable or WebFailure.Stalled or WebFailure.TooSlow => true,
        WebFailure.Status => request.ResponseCode >= 500,
        _ => false,
    };

    /// <summary>
    /// Sends the request <paramref name="make"/> builds for each host in turn, from the host in use, until one is
    /// not down; a 503 with a short "Retry-After" is waited for once. <paramref name="show"/> runs every frame.
    /// </summary>
    IEnumerator FetchFromHosts(IReadOnlyList<string> hosts, Func<string, WebRequest> make, HostedFetch result, Action<WebRequest, string> show)
    {
        for (int tried = 0; tried < hosts.Count; tried++)
        {
            int index = (hostInUse + tried) % hosts.Count;
            string host = hosts[index];
            bool waited = false;
            while (true)
            {
                result.Request?.Dispose();
                var request = make(host);
                result.Request = request;
                result.Url = request.Url;
                request.Send();
                while (!request.IsDone)
                {
                    show(request, host);
                    yield return null;
                }
                if (request.Failure == WebFailure.None)
                {
                    hostInUse = index;
                    yield break;
                }
                if (!HostIsDown(request))
                    yield break;
                if (request.ResponseCode == 503 && !waited && request.RetryAfter is { } after && after <= RetryAfterBound)
                {
                    waited = true;
                    EngineConsole.Warning($"{DownloadText.WithoutQuery(request.Url)}: {request.Error}; asked again in {after.TotalSeconds:0.#} s, as the server asks");
                    yield return Wait.Seconds((float)after.TotalSeconds);
                    continue;
                }
                break;
            }
            if (tried + 1 < hosts.Count)
                EngineConsole.Warning($"{DownloadText.WithoutQuery(result.Url)}: {result.Request!.Error}; trying the next host, {hosts[(index + 1) % hosts.Count]}");
        }
    }

    /// <summary>A status line with the host in use, when there is more than one to use.</summary>
    static string WithHost(string status, IReadOnlyList<string> hosts, string host) => hosts.Count > 1 ? status + " · " + host : status;
}
