using System.Collections;
using System.Text;
using BuildRuntime.Settings;
using Engine;

/// <summary>
/// The logic version check: asks the content server which logic version is current, downloads,
/// verifies and unpacks a newer package, and hands the logic bytes to the loader callback.
/// Every failure ends in the loading bar's message box, whose OK button retries.
/// </summary>
public partial class LoadDllHelper : Component
{
    const string AppInfoStatus = "获取游戏信息<size=32>（若长时间卡住，请检查网络信息或稍后重试）</size>";
    const string AppInfoFailedMessage = "获取游戏信息失败,请检查网络或稍后重试（若检测网络正常后仍多次失败，请联系官方或等一段时间再重试）";
    const string PackageFailed = "获取游戏信息失败，请检查网络并重进游戏:{0}";
    const string NoNetwork = "网络未连接,请检查网络后重试";
    const string SettingsFailed = "应用设置错误:{0}";

    /// <summary>Stored-settings key (followed by the app version) of the highest app-info release accepted.</summary>
    public const string SequenceKeyPrefix = "AppInfoSequence/";

    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public string gameLogicName = "l";
        public bool IsJumpVersion = false;
        public Estring OriginAppInfo = new("");
        public Action<byte[]?, byte[]?, string>? LoadDllCallBack;
        public bool OfflineStart;
        public TimeSpan RetryAfterBound = TimeSpan.FromSeconds(5);
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    public static string gameLogicName
    {
        get => PerApp.gameLogicName;
        set => PerApp.gameLogicName = value;
    }

    public static bool IsJumpVersion
    {
        get => PerApp.IsJumpVersion;
        set => PerApp.IsJumpVersion = value;
    }

    public static Estring OriginAppInfo
    {
        get => PerApp.OriginAppInfo;
        set => PerApp.OriginAppInfo = value;
    }

    public static Action<byte[]?, byte[]?, string>? LoadDllCallBack
    {
        get => PerApp.LoadDllCallBack;
        set => PerApp.LoadDllCallBack = value;
    }

    /// <summary>
    /// When no content server answers, start the newest installed logic that still verifies against the signed
    /// app info it was accepted with, with a warning, instead of the message box. Off unless the player turns it on.
    /// </summary>
    public static bool OfflineStart
    {
        get => PerApp.OfflineStart;
        set => PerApp.OfflineStart = value;
    }

    /// <summary>The longest "Retry-After" of a 503 that is waited for (once per host and request) before the next host.</summary>
    public static TimeSpan RetryAfterBound
    {
        get => PerApp.RetryAfterBound;
        set => PerApp.RetryAfterBound = value;
    }

    // The requests and the mirrors; kept with the component, so that a retry starts at the host that answered last.
    readonly LogicDelivery delivery = new();

    public void LoadDll(Action<byte[]?, byte[]?, string> loadDllCallBack)
    {
        LoadDllCallBack = loadDllCallBack;
        StartRoutine(CheckLogicVersion());
        EngineConsole.Log("获取信息1");
    }

    public void StartCheckLogicCor() => StartRoutine(CheckLogicVersion());

    /// <summary>
    /// The method is handed over by name, so StartCheckLogicCor must stay although it has no direct
    /// caller here.
    /// </summary>
    public void DelayInvoke_StartCheckLogicCor() => CallLater(nameof(StartCheckLogicCor), 0.2f);

    /// <summary>The app settings text: on iOS the streaming asset "AppSetting.txt", elsewhere the resource "Data/{platform}/AppSetting".</summary>
    public static string? LoadAppSettingString()
    {
        if (PlatformUtils.EnviormentTy == EnviormentType.iOS)
        {
            byte[]? bytes = FileBaseUtils.SyncReadStreamFile(FileBaseUtils.StreamingAssetsPathReadPath("/", "AppSetting.txt"));
            return bytes is null ? null : Encoding.UTF8.GetString(bytes);
        }
        // The cast gives null for a missing resource and for one that is not a TextAsset, so both
        // look the same to the caller.
        return (FileBaseUtils.LoadResourceFile("Data/" + PlatformUtils.PlatformTy, "AppSetting") as TextAsset)?.Text;
    }

    public string GetUrlSuffixTime(string url) => LogicDelivery.WithTimeSuffix(url);

    /// <summary>
    /// The app version whose app info is asked for: the stored "AppVersionForDll" when there is one, else the
    /// settings' "Version". The problem is set when it (or the platform) cannot be a folder of a URL or of the persistent tree.
    /// </summary>
    internal static string AppVersionInForce(AppSettings settings, out string? problem)
    {
        bool stored = StoredSettings.HasKey("AppVersionForDll");
        string version = stored ? StoredSettings.GetString("AppVersionForDll") : settings.Version;
        problem = PathSegment.Problem(version, stored ? "stored AppVersionForDll" : "AppSetting: \"Version\"")
            ?? PathSegment.Problem(PlatformUtils.PlatformTy.ToString(), "platform");
        return version;
    }

    public IEnumerator CheckLogicVersion()
    {
        EngineConsole.Log("获取信息2");
        StartupTimeline.Mark("version check begun");
        Window_PureLoadBar? window = Window_PureLoadBar.GetOrCreate();

        if (AppInfo.Reachability == NetworkReach.None)
        {
            Fail(window, NoNetwork, NoNetwork, "no network is reachable");
            yield break;
        }

        AppSettings settings;
        try
        {
            settings = AppSettings.Read();
        }
        catch (InvalidDataException e)
        {
            string text = string.Format(SettingsFailed, e.Message);
            TDebug.LogError(text);
            Fail(window, text, text, e.Message);
            yield break;
        }
        float localLogicVer = settings.LogicVersion;
        string channel = PlatformUtils.GetAppInfoChannel(settings.ChannelGroup);
        string settingVersion = AppVersionInForce(settings, out string? unsafeSegment);
        if (unsafeSegment is not null)
        {
            string text = string.Format(SettingsFailed, unsafeSegment);
            TDebug.LogError(text);
            Fail(window, text, text, unsafeSegment);
            yield break;
        }
        string logicRoot = FileBaseUtils.PersistentReadPath(FileBaseUtils.GameLogicPath, "");
        var hosts = settings.Hosts;

        StartupTimeline.Mark("app settings read");
        // The first app info.
        var fetch = new LogicDelivery.HostedFetch();
        yield return delivery.FetchFromHosts(hosts, host => LogicDelivery.AppInfoRequest(host, settingVersion, channel), fetch,
            (request, host) => window?.Fresh(request.Progress, LogicDelivery.WithHost(AppInfoStatus, hosts, host)));
        StartupTimeline.Mark("app info answered");
        if (!fetch.Succeeded && LogicDelivery.HostIsDown(fetch.Request!) && OfflineStart && TryStartOffline(settings, settingVersion, logicRoot, fetch.Cause(fetch.Request!.Error), window))
            yield break;
        if (!TryReadAppInfo(fetch, settingVersion, settings, logicRoot, out string originText, out AppInfoDocument? document, out string problem))
        {
            Fail(window, string.Format("获取游戏信息失败0:{0}", problem), AppInfoFailedMessage, fetch.Cause(problem));
            yield break;
        }
        StartupTimeline.Mark("app info verified");
        OriginAppInfo = new Estring(originText);
        string jumpVersion = settingVersion;
        string inForceText = originText;

        if (document!.HasVerJump)
        {
            try
            {
                ServerInfoJustJump.VerJump = JsonReader.ToEstringDictionary(document.VerJump);
            }
            catch (System.Text.Json.JsonException)
            {
                Fail(window, string.Format("获取游戏信息失败0:{0}", "app info VerJump is not a table of versions"), AppInfoFailedMessage,
                    fetch.Cause("app info VerJump is not a table of versions"));
                yield break;
            }
            if (ServerInfoJustJump.VerJump.TryGetValue(settingVersion, out Estring? target))
                jumpVersion = target.ToString();
            if (PathSegment.Problem(jumpVersion, "app info VerJump target") is { } unsafeTarget)
            {
                TDebug.LogError(unsafeTarget);
                Fail(window, string.Format("获取游戏信息失败0:{0}", unsafeTarget), AppInfoFailedMessage, fetch.Cause(unsafeTarget));
                yield break;
            }
        }

        if (string.Equals(jumpVersion, settingVersion, StringComparison.Ordinal))
        {
            FileBaseUtils.gameLogicName = OriginAppInfo.ToString();
        }
        else
        {
            // At most one jump: the jumped document's own table is not consulted.
            fetch = new LogicDelivery.HostedFetch();
            yield return delivery.FetchFromHosts(hosts, host => LogicDelivery.AppInfoRequest(host, jumpVersion, channel), fetch,
                (request, host) => window?.Fresh(request.Progress, LogicDelivery.WithHost(AppInfoStatus, hosts, host)));
            if (!TryReadAppInfo(fetch, jumpVersion, settings, logicRoot, out string jumpedText, out document, out problem))
            {
                Fail(window, string.Format("获取游戏信息失败1:{0}", problem), AppInfoFailedMessage, fetch.Cause(problem));
                yield break;
            }
            FileBaseUtils.gameLogicName = jumpedText;
            inForceText = jumpedText;
            IsJumpVersion = true;
        }

        float newestLogicVer = document!.LogicVersion;
        string versionText = ContentSignature.VersionText(newestLogicVer);
        string versionFolder = FileBaseUtils.PersistentReadPath(FileBaseUtils.GameLogicPath, versionText);
        string persistDllPath = FileBaseUtils.PersistentReadPath(FileBaseUtils.GameLogicPath, string.Format("{0}/{1}", versionText, gameLogicName));
        bool newer = newestLogicVer > localLogicVer;
        // What is installed is checked against the signed digest before it counts as there: anything else is repaired.
        var (installed, installedProblem) = newer ? InstalledLogic.Read(persistDllPath, document.LogicSha256) : (null, null);
        bool exists = installed is not null;
        TDebug.Log(string.Format("local:{0}|newest:{1}|isExsit:{2}", ContentSignature.VersionText(localLogicVer), versionText, exists));

        if (newer && MainLauncher.AssemTy is AssemblyType.Ilr or AssemblyType.Reflect && document.AssemblyTy != MainLauncher.AssemTy)
        {
            FailPackage(window, $"the logic is packed for mode {document.AssemblyTy}, this player loads mode {MainLauncher.AssemTy}", discard: null,
                "app info: the logic is packed for another loading mode");
            yield break;
        }

        if (installedProblem is not null)
        {
            EngineConsole.Warning($"installed logic version {versionText} is damaged ({installedProblem}): it is removed and downloaded again");
            InstalledLogic.Discard(versionFolder);
        }

        if (newer && !exists)
        {
            string partial = LogicDelivery.PartialPath(logicRoot, versionText, document.PackageSha256);
            long bound = PackageBound();
            fetch = new LogicDelivery.HostedFetch();
            yield return delivery.FetchFromHosts(hosts, host => LogicDelivery.PackageRequest(host, jumpVersion, channel, document.PackageSha256, partial, bound), fetch, (request, host) =>
            {
                string status = string.Format("获取游戏信息 {0}%", (request.Progress * 100).ToString("f0"));
                if (request.TotalBytes is not null || request.BytesReceived > 0)
                {
                    string bytes = DownloadText.Describe(request.BytesReceived, request.TotalBytes, request.BytesPerSecond);
                    status += "  " + bytes;
                    BootEvents.RaiseDownloadProgress(bytes);
                }
                window?.Fresh(request.Progress, LogicDelivery.WithHost(status, hosts, host));
            });
            StartupTimeline.Mark("package downloaded");
            var download = fetch.Request!;
            if (download.Failure != WebFailure.None)
            {
                string error = download.Error;
                if (download.ResumedFrom > 0 || download.BytesReceived > 0)
                    EngineConsole.Warning($"the package download was cut after {download.BytesReceived} bytes; they are kept, and the next try asks only the rest");
                download.Dispose();
                FailPackage(window, error, discard: null, fetch.Cause(error));
                yield break;
            }
            if (download.ResumedFrom > 0)
                EngineConsole.Warning($"the package download resumed at byte {download.ResumedFrom}");
            download.Dispose();

            string packageProblem = CheckAndInstall(partial, document.PackageSha256, versionFolder);
            if (packageProblem.Length > 0)
            {
                FailPackage(window, packageProblem, versionFolder, fetch.Cause(packageProblem));
                yield break;
            }
            StartupTimeline.Mark("package checked and unpacked");
            (installed, installedProblem) = InstalledLogic.Read(persistDllPath, document.LogicSha256);
        }

        if (newer)
        {
            TDebug.Log(persistDllPath);
            byte[]? bytes = installed;
            if (installedProblem is not null)
            {
                string check = installedProblem == "the logic file does not match its signed digest" ? "logic file digest does not match" : installedProblem;
                FailPackage(window, check, versionFolder, DownloadText.WithoutQuery(fetch.Url) + ": " + check);
                yield break;
            }
            StartupTimeline.Mark("logic file read and checked");
            if (bytes is null)
            {
                // No logic file in the package: the built-in logic runs, so its version is the one in force.
                StoredSettings.SetFloat("LogicVersion", localLogicVer);
                StoredSettings.Save();
                LoadDllCallBack?.Invoke(null, null, "");
            }
            else
            {
                // The release mark goes with the version too, so that a damaged settings file cannot lower it.
                InstalledLogic.KeepAccepted(versionFolder, settingVersion, inForceText);
                // "LogicVersion" follows once the loader has found the entry (LogicHandOver).
                LogicHandOver.Begin(this, newestLogicVer, localLogicVer, versionFolder);
                LoadDllCallBack?.Invoke(bytes, null, "");
                if (LogicHandOver.RefusedDuringCallback)
                    yield break;
            }
        }
        else
        {
            StoredSettings.SetFloat("LogicVersion", localLogicVer);
            StoredSettings.Save();
            LoadDllCallBack?.Invoke(null, null, "");
        }

        if (window is not null)
            World.Destroy(window.Owner);
    }

    /// <summary>
    /// Starts an installed logic when no host answers: the newest installed version above the built-in one whose
    /// accepted app info, made for this app version, still verifies, and whose logic file matches it. False when none does.
    /// </summary>
    bool TryStartOffline(AppSettings settings, string settingVersion, string logicRoot, string cause, Window_PureLoadBar? window)
    {
        foreach (var accepted in InstalledLogic.AcceptedDocuments(logicRoot, settings.ContentKey)
            .Where(a => a.RequestedFor == settingVersion && a.Document.LogicVersion > settings.LogicVersion)
            .OrderByDescending(a => a.Document.LogicVersion))
        {
            var document = accepted.Document;
            if (MainLauncher.AssemTy is AssemblyType.Ilr or AssemblyType.Reflect && document.AssemblyTy != MainLauncher.AssemTy)
                continue;
            var (bytes, _) = InstalledLogic.Read(Path.Combine(accepted.VersionFolder, gameLogicName), document.LogicSha256);
            if (bytes is null)
                continue;
            string versionText = ContentSignature.VersionText(document.LogicVersion);
            EngineConsole.Warning($"no content server answered ({cause}); starting the installed logic version {versionText} offline");
            BootEvents.RaiseOfflineStart(cause);
            OriginAppInfo = new Estring(accepted.Text);
            FileBaseUtils.gameLogicName = accepted.Text;
            LogicHandOver.Begin(this, document.LogicVersion, settings.LogicVersion, accepted.VersionFolder);
            LoadDllCallBack?.Invoke(bytes, null, "");
            if (!LogicHandOver.RefusedDuringCallback && window is not null)
                World.Destroy(window.Owner);
            return true;
        }
        return false;
    }

    /// <summary>The largest package taken (see <see cref="PackageLimits.MaxBytes"/>).</summary>
    public static long PackageBound() => PackageLimits.MaxBytes();

    /// <summary>The loader could not start the logic this check delivered (its folder is gone already): the package failure, with the retry.</summary>
    internal void FailLogic(string problem) => FailPackage(Window_PureLoadBar.GetOrCreate(), problem, discard: null, problem);

    static bool TryReadAppInfo(LogicDelivery.HostedFetch fetch, string appVersion, AppSettings settings, string logicRoot,
        out string text, out AppInfoDocument? document, out string problem) =>
        TryReadAppInfo(fetch.Request!, appVersion, settings, logicRoot, out text, out document, out problem);

    /// <summary>Reads, verifies and checks for replay the app info <paramref name="request"/> brought, and disposes the request.</summary>
    internal static bool TryReadAppInfo(WebRequest request, string appVersion, AppSettings settings, string logicRoot,
        out string text, out AppInfoDocument? document, out string problem)
    {
        text = "";
        document = null;
        problem = request.Error;
        if (!string.IsNullOrEmpty(problem))
        {
            request.Dispose();
            return false;
        }
        try
        {
            text = AppInfoDocument.Decode(NetUtils.DecryptBytesCSharpToCSharp(request.Bytes));
            document = AppInfoDocument.Read(text, appVersion, settings.ContentKey);
        }
        catch (InvalidDataException e)
        {
            problem = e.Message;
            TDebug.LogError(problem);
            return false;
        }
        finally
        {
            request.Dispose();
        }

        // A replayed older release is refused; the studio rolls back by signing a newer release of older logic.
        // The mark is the higher of the stored setting and the release an installed version was accepted with.
        string sequenceKey = SequenceKeyPrefix + appVersion;
        long stored = long.TryParse(StoredSettings.GetString(sequenceKey), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long value) ? value : 0;
        long accepted = Math.Max(stored, InstalledLogic.HighestAccepted(logicRoot, appVersion, settings.ContentKey));
        if (document.Sequence < accepted)
        {
            problem = $"app info release {document.Sequence} is older than release {accepted} already accepted";
            TDebug.LogError(problem);
            document = null;
            return false;
        }
        if (document.Sequence > stored)
        {
            StoredSettings.SetString(sequenceKey, document.Sequence.ToString(System.Globalization.CultureInfo.InvariantCulture));
            StoredSettings.Save();
        }
        return true;
    }

    /// <summary>
    /// Checks the downloaded package over the whole file, unpacks it beside the target and moves it into place;
    /// only then do older versions and cut downloads go. Empty on success, else what failed.
    /// </summary>
    internal static string CheckAndInstall(string partial, string packageSha256, string versionFolder)
    {
        try
        {
            if (!string.Equals(InstalledLogic.Sha256OfFile(partial), packageSha256, StringComparison.Ordinal))
            {
                // Not the release's package: nothing of it is worth resuming.
                File.Delete(partial);
                File.Delete(WebRequest.ValidatorFile(partial));
                return "package digest does not match";
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the downloaded package cannot be read: " + e.Message;
        }

        string target = Path.GetFullPath(versionFolder);
        string staging = $"{target}.partial-{Environment.ProcessId}";
        try
        {
            if (Directory.Exists(staging))
                Directory.Delete(staging, recursive: true);
            using (var package = new FileStream(partial, FileMode.Open, FileAccess.Read, FileShare.Read))
                FileBaseUtils.UnGzipDirectoryFile(package, staging);
            InstalledLogic.Discard(target);
            Directory.Move(staging, target);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            File.Delete(partial);
            File.Delete(WebRequest.ValidatorFile(partial));
            if (Directory.Exists(staging))
                Directory.Delete(staging, recursive: true);
            return "package cannot be unpacked: " + e.Message;
        }
        InstalledLogic.RemoveAllBut(Path.GetDirectoryName(target)!, target);
        return "";
    }

    void FailPackage(Window_PureLoadBar? window, string problem, string? discard, string cause)
    {
        if (discard is not null)
            InstalledLogic.Discard(discard);
        string content = string.Format(PackageFailed, problem);
        TDebug.LogError(content);
        Fail(window, content, content, cause);
    }

    void Fail(Window_PureLoadBar? window, string status, string message, string cause)
    {
        window?.Fresh(0, status);
        BootEvents.RaiseFailureCause(cause);
        window?.ShowMessage_OnlyOk(message, DelayInvoke_StartCheckLogicCor);
    }
}
