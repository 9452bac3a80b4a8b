using System.Collections;
using System.Text;
using Engine;

/// <summary>
/// The logic version check: asks the content server which logic version is current, downloads,
/// verifies and unpacks a newer package, and hands the logic bytes to the loader callback.
/// Every failure ends in the loading bar's message box, whose OK button retries.
/// </summary>
public partial class LoadDllHelper : Component
{
    internal const string UrlBase = "http://{0}/{1}/{2}/{3}";
    const string AppInfoStatus = "获取游戏信息<size=32>（若长时间卡住，请检查网络信息或稍后重试）</size>";
    const string AppInfoFailedMessage = "获取游戏信息失败,请检查网络或稍后重试（若检测网络正常后仍多次失败，请联系官方或等一段时间再重试）";
    const string PackageFailed = "获取游戏信息失败，请检查网络并重进游戏:{0}";
    const string NoNetwork = "网络未连接,请检查网络后重试";
    const string SettingsFailed = "应用设置错误:{0}";

    /// <summary>Stored-settings key (followed by the app version) of the highest app-info release accepted.</summary>
    public const string SequenceKeyPrefix = "AppInfoSequence/";

    public static string gameLogicName = "l";
    public static bool IsJumpVersion = false;
    public static Estring OriginAppInfo = new("");
    public static Action<byte[]?, byte[]?, string>? LoadDllCallBack;

    public void LoadDll(Action<byte[]?, byte[]?, string> loadDllCallBack)
    {
        LoadDllCallBack = loadDllCallBack;
        StartRoutine(CheckLogicVersion());
        EngineConsole.Log("获取信息1");
    }

    public void StartCheckLogicCor() => StartRoutine(CheckLogicVersion());

    public void DelayInvoke_StartCheckLogicCor() => CallLater(nameof(StartCheckLogicCor), 0.2f);

    /// <summary>The app settings text: on iOS the streaming asset "AppSetting.txt", elsewhere the resource "Data/{platform}/AppSetting".</summary>
    public static string? LoadAppSettingString()
    {
        if (PlatformUtils.EnviormentTy == EnviormentType.iOS)
        {
            byte[]? bytes = FileBaseUtils.SyncReadStreamFile(FileBaseUtils.StreamingAssetsPathReadPath("/", "AppSetting.txt"));
            return bytes is null ? null : Encoding.UTF8.GetString(bytes);
        }
        return (FileBaseUtils.LoadResourceFile("Data/" + PlatformUtils.PlatformTy, "AppSetting") as TextAsset)?.Text;
    }

    public string GetUrlSuffixTime(string url)
    {
        string result = string.Format("{0}?{1}", url, DateTime.UtcNow.Ticks / 10_000_000);
        TDebug.LogFormat("url:{0}", result);
        return result;
    }

    public IEnumerator CheckLogicVersion()
    {
        EngineConsole.Log("获取信息2");
        StartupTimeline.Mark("version check begun");
        Window_PureLoadBar? window = Window_PureLoadBar.GetOrCreate();

        if (AppInfo.Reachability == NetworkReach.None)
        {
            Fail(window, NoNetwork, NoNetwork);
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
            Fail(window, text, text);
            yield break;
        }
        float localLogicVer = settings.LogicVersion;
        string settingVersion = settings.Version;
        string channel = PlatformUtils.GetAppInfoChannel(settings.ChannelGroup);
        if (StoredSettings.HasKey("AppVersionForDll"))
            settingVersion = StoredSettings.GetString("AppVersionForDll");
        // Every one of these becomes a folder of a URL or of the persistent tree.
        string versionSource = StoredSettings.HasKey("AppVersionForDll") ? "stored AppVersionForDll" : "AppSetting: \"Version\"";
        if ((PathSegment.Problem(settingVersion, versionSource) ?? PathSegment.Problem(PlatformUtils.PlatformTy.ToString(), "platform")) is { } unsafeSegment)
        {
            string text = string.Format(SettingsFailed, unsafeSegment);
            TDebug.LogError(text);
            Fail(window, text, text);
            yield break;
        }

        StartupTimeline.Mark("app settings read");
        // The first app info.
        var request = Fetch(AppInfoUrl(settings.AppHost, settingVersion, channel));
        while (!request.IsDone)
        {
            window?.Fresh(request.Progress, AppInfoStatus);
            yield return null;
        }
        StartupTimeline.Mark("app info answered");
        if (!TryReadAppInfo(request, settingVersion, settings, out string originText, out AppInfoDocument? document, out string problem))
        {
            Fail(window, string.Format("获取游戏信息失败0:{0}", problem), AppInfoFailedMessage);
            yield break;
        }
        StartupTimeline.Mark("app info verified");
        OriginAppInfo = new Estring(originText);
        string jumpVersion = settingVersion;

        if (document!.HasVerJump)
        {
            try
            {
                ServerInfoJustJump.VerJump = JsonReader.ToEstringDictionary(document.VerJump);
            }
            catch (System.Text.Json.JsonException)
            {
                Fail(window, string.Format("获取游戏信息失败0:{0}", "app info VerJump is not a table of versions"), AppInfoFailedMessage);
                yield break;
            }
            if (ServerInfoJustJump.VerJump.TryGetValue(settingVersion, out Estring? target))
                jumpVersion = target.ToString();
            if (PathSegment.Problem(jumpVersion, "app info VerJump target") is { } unsafeTarget)
            {
                TDebug.LogError(unsafeTarget);
                Fail(window, string.Format("获取游戏信息失败0:{0}", unsafeTarget), AppInfoFailedMessage);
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
            request = Fetch(AppInfoUrl(settings.AppHost, jumpVersion, channel));
            while (!request.IsDone)
            {
                window?.Fresh(request.Progress, AppInfoStatus);
                yield return null;
            }
            if (!TryReadAppInfo(request, jumpVersion, settings, out string jumpedText, out document, out problem))
            {
                Fail(window, string.Format("获取游戏信息失败1:{0}", problem), AppInfoFailedMessage);
                yield break;
            }
            FileBaseUtils.gameLogicName = jumpedText;
            IsJumpVersion = true;
        }

        float newestLogicVer = document!.LogicVersion;
        string versionText = ContentSignature.VersionText(newestLogicVer);
        string logicRoot = FileBaseUtils.PersistentReadPath(FileBaseUtils.GameLogicPath, "");
        string versionFolder = FileBaseUtils.PersistentReadPath(FileBaseUtils.GameLogicPath, versionText);
        string persistDllPath = FileBaseUtils.PersistentReadPath(FileBaseUtils.GameLogicPath, string.Format("{0}/{1}", versionText, gameLogicName));
        bool exists = File.Exists(persistDllPath);
        TDebug.Log(string.Format("local:{0}|newest:{1}|isExsit:{2}", ContentSignature.VersionText(localLogicVer), versionText, exists));

        if (newestLogicVer > localLogicVer && MainLauncher.AssemTy is AssemblyType.Ilr or AssemblyType.Reflect && document.AssemblyTy != MainLauncher.AssemTy)
        {
            FailPackage(window, $"the logic is packed for mode {document.AssemblyTy}, this player loads mode {MainLauncher.AssemTy}", logicRoot: null);
            yield break;
        }

        if (newestLogicVer > localLogicVer && !exists)
        {
            FileBaseUtils.DeleteDirectory(logicRoot);
            request = WebRequest.Get(PackageUrl(settings.AppHost, jumpVersion, channel, document.PackageSha256)).Send();
            while (!request.IsDone)
            {
                window?.Fresh(request.Progress, string.Format("获取游戏信息 {0}%", (request.Progress * 100).ToString("f0")));
                yield return null;
            }
            StartupTimeline.Mark("package downloaded");
            if (!string.IsNullOrEmpty(request.Error))
            {
                string error = request.Error;
                request.Dispose();
                FailPackage(window, error, logicRoot: null);
                yield break;
            }
            byte[] package = request.Bytes;
            request.Dispose();

            if (!string.Equals(ContentSignature.Sha256Hex(package), document.PackageSha256, StringComparison.Ordinal))
            {
                FailPackage(window, "package digest does not match", logicRoot);
                yield break;
            }
            if (!TryUnpack(package, versionFolder, out problem))
            {
                FailPackage(window, problem, logicRoot);
                yield break;
            }
            StartupTimeline.Mark("package checked and unpacked");
        }

        if (newestLogicVer > localLogicVer)
        {
            TDebug.Log(persistDllPath);
            byte[]? bytes = FileBaseUtils.SyncReadStreamFile(persistDllPath);
            if (bytes is not null && !string.Equals(ContentSignature.Sha256Hex(bytes), document.LogicSha256, StringComparison.Ordinal))
            {
                FailPackage(window, "logic file digest does not match", logicRoot);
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

    /// <summary>The loader could not start the logic this check delivered (its folder is gone already): the package failure, with the retry.</summary>
    internal void FailLogic(string problem) => FailPackage(Window_PureLoadBar.GetOrCreate(), problem, logicRoot: null);

    string AppInfoUrl(string host, string appVersion, string channel) =>
        string.Format(UrlBase, host, PlatformUtils.PlatformTy, appVersion, channel) + "/AppInfo.html";

    WebRequest Fetch(string url) => WebRequest.Get(GetUrlSuffixTime(url)).Send();

    /// <summary>
    /// The package URL with the signed package digest as its query instead of the time: a cache between the
    /// players and the server keeps one copy per release, and a new release never meets an old copy.
    /// </summary>
    static string PackageUrl(string host, string appVersion, string channel, string packageSha256)
    {
        string url = string.Format(UrlBase, host, PlatformUtils.PlatformTy, appVersion, channel) + "/" + gameLogicName + ".bytes?" + packageSha256;
        TDebug.LogFormat("url:{0}", url);
        return url;
    }

    internal static bool TryReadAppInfo(WebRequest request, string appVersion, AppSettings settings,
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
        byte[] body = NetUtils.DecryptBytesCSharpToCSharp(request.Bytes);
        request.Dispose();
        text = Encoding.UTF8.GetString(body);
        try
        {
            document = AppInfoDocument.Read(text, appVersion, settings.ContentKey);
        }
        catch (InvalidDataException e)
        {
            problem = e.Message;
            TDebug.LogError(problem);
            return false;
        }

        // A replayed older release is refused; the studio rolls back by signing a newer release of older logic.
        string sequenceKey = SequenceKeyPrefix + appVersion;
        long accepted = long.TryParse(StoredSettings.GetString(sequenceKey), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long stored) ? stored : 0;
        if (document.Sequence < accepted)
        {
            problem = $"app info release {document.Sequence} is older than release {accepted} already accepted";
            TDebug.LogError(problem);
            document = null;
            return false;
        }
        if (document.Sequence > accepted)
        {
            StoredSettings.SetString(sequenceKey, document.Sequence.ToString(System.Globalization.CultureInfo.InvariantCulture));
            StoredSettings.Save();
        }
        return true;
    }

    // Unpacks beside the target and moves into place only when complete, so the logic folder never holds half a version.
    internal static bool TryUnpack(byte[] package, string versionFolder, out string problem)
    {
        string target = Path.GetFullPath(versionFolder);
        string partial = $"{target}.partial-{Environment.ProcessId}";
        try
        {
            if (Directory.Exists(partial))
                Directory.Delete(partial, recursive: true);
            FileBaseUtils.UnGzipDirectoryFile(package, partial);
            if (Directory.Exists(target))
                Directory.Delete(target, recursive: true);
            Directory.Move(partial, target);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            problem = "package cannot be unpacked: " + e.Message;
            return false;
        }
    }

    void FailPackage(Window_PureLoadBar? window, string problem, string? logicRoot)
    {
        if (logicRoot is not null)
            FileBaseUtils.DeleteDirectory(logicRoot);
        string content = string.Format(PackageFailed, problem);
        TDebug.LogError(content);
        Fail(window, content, content);
    }

    void Fail(Window_PureLoadBar? window, string status, string message)
    {
        window?.Fresh(0, status);
        window?.ShowMessage_OnlyOk(message, DelayInvoke_StartCheckLogicCor);
    }
}
