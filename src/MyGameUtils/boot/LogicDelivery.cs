using System.Collections;
using Engine;

/// <summary>
/// How logic comes from the content server, for the boot's version check and the live reload alike: the app
/// info and package requests, the name a package is downloaded under, and the mirrors (one request goes to the
/// next host when one is down). One instance remembers the host that answered last.
/// </summary>
internal sealed class LogicDelivery
{
    internal const string UrlBase = "http://{0}/{1}/{2}/{3}";

    /// <summary>One request over the hosts: the request that ended it (success or the last failure) and its URL.</summary>
    internal sealed class HostedFetch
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
    public static bool HostIsDown(WebRequest request) => request.Failure switch
    {
        WebFailure.Unreachable or WebFailure.Stalled or WebFailure.TooSlow => true,
        WebFailure.Status => request.ResponseCode >= 500,
        _ => false,
    };

    /// <summary>The app info request, with the time as its query so that no cache answers it.</summary>
    public static WebRequest AppInfoRequest(string host, string appVersion, string channel)
    {
        var request = WebRequest.Get(WithTimeSuffix(string.Format(UrlBase, host, PlatformUtils.PlatformTy, appVersion, channel) + "/AppInfo.html"));
        request.MaxBytes = AppInfoDocument.MaxBytes;
        return request;
    }

    /// <summary>A URL with the current time in whole seconds as its query.</summary>
    public static string WithTimeSuffix(string url)
    {
        string result = string.Format("{0}?{1}", url, DateTime.UtcNow.Ticks / 10_000_000);
        TDebug.LogFormat("url:{0}", result);
        return result;
    }

    /// <summary>
    /// The package download into <paramref name="partial"/> (resumed when it holds a cut download of the same
    /// package), bounded by the players' package bound.
    /// </summary>
    public static WebRequest PackageRequest(string host, string appVersion, string channel, string packageSha256, string partial, long bound)
    {
        var request = WebRequest.GetToFile(PackageUrl(host, appVersion, channel, packageSha256), partial);
        request.MaxBytes = bound;
        return request;
    }

    /// <summary>
    /// The package URL with the signed package digest as its query instead of the time: a cache between the
    /// players and the server keeps one copy per release, and a new release never meets an old copy.
    /// </summary>
    public static string PackageUrl(string host, string appVersion, string channel, string packageSha256)
    {
        string url = string.Format(UrlBase, host, PlatformUtils.PlatformTy, appVersion, channel) + "/" + LoadDllHelper.gameLogicName + ".bytes?" + packageSha256;
        TDebug.LogFormat("url:{0}", url);
        return url;
    }

    /// <summary>
    /// Where a release's package is downloaded: beside the version folder, named for the package, so that a cut
    /// download resumes only into the same package.
    /// </summary>
    public static string PartialPath(string logicRoot, string versionText, string packageSha256) =>
        Path.Combine(logicRoot, $"{versionText}.{packageSha256[..16]}.download");

    /// <summary>
    /// Sends the request <paramref name="make"/> builds for each host in turn, from the host in use, until one is
    /// not down; a 503 with a short "Retry-After" is waited for once. <paramref name="show"/> runs every frame.
    /// </summary>
    public IEnumerator FetchFromHosts(IReadOnlyList<string> hosts, Func<string, WebRequest> make, HostedFetch result, Action<WebRequest, string> show)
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
                if (request.ResponseCode == 503 && !waited && request.RetryAfter is { } after && after <= LoadDllHelper.RetryAfterBound)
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
    public static string WithHost(string status, IReadOnlyList<string> hosts, string host) => hosts.Count > 1 ? status + " · " + host : status;
}
