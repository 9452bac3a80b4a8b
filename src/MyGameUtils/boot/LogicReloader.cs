using System.Diagnostics;
using System.Reflection;
using System.Security.Cryptography;
using BuildRuntime.Crypto;
using BuildRuntime.Settings;
using Engine;
using PlatformStandIns;

/// <summary>
/// Live reload of the logic during development: asks the content server for the app info every
/// <see cref="CheckSeconds"/> and on F5; when a higher release is in force it downloads and verifies it as the
/// boot does (signature, app version, replay, mode, both digests), ends the running logic (a fresh world, its
/// collectible load context unloaded) and runs the new entry in the same process. A release that fails leaves
/// the running logic in place and is told through <see cref="Refused"/>. Main thread only; runs from an input
/// hook, outside the world it renews.
/// </summary>
public sealed class LogicReloader : IDisposable
{
    /// <summary>Seconds between two looks at the app info, unless <see cref="IntervalSeconds"/> says otherwise.</summary>
    public const float CheckSeconds = 1f;

    const int InputHookOrder = -1000;
    const int RenderHookOrder = int.MaxValue;

    readonly Action inputHook;
    readonly Action renderHook;
    Assembly running;
    long runningSequence;
    // A release that was downloaded whole and still refused is not tried again; a new save makes a new one.
    long refusedSequence;
    float sinceCheck;
    IEnumerator<object?>? check;
    string? lastProblem;
    LogicReload? drawing;
    bool disposed;

    LogicReloader(Assembly running, long sequence, string version)
    {
        this.running = running;
        runningSequence = sequence;
        RunningVersion = version;
        inputHook = OnInput;
        renderHook = OnRender;
        EngineRuntime.AddInputHook(inputHook, InputHookOrder);
        EngineRuntime.AddRenderHook(renderHook, RenderHookOrder);
    }

    /// <summary>A reload has run and its first frame is drawn.</summary>
    public event Action<LogicReload>? Reloaded;

    /// <summary>A new release could not be run; the text says why. The running logic goes on.</summary>
    public event Action<string>? Refused;

    /// <summary>Seconds between the starts of two looks at the app info; F5 looks at once.</summary>
    public float IntervalSeconds { get; set; } = CheckSeconds;

    /// <summary>The logic version running now.</summary>
    public string RunningVersion { get; private set; }

    /// <summary>The release running now.</summary>
    public long RunningSequence => runningSequence;

    /// <summary>The logic assembly running now.</summary>
    public Assembly Running => running;

    /// <summary>True while a look at the server (or a reload) is under way.</summary>
    public bool IsChecking => check is not null;

    /// <summary>
    /// Starts watching once the boot has handed over to <paramref name="logic"/>. Only with the development build
    /// settings: a player in the field never replaces its logic this way.
    /// </summary>
    /// <exception cref="InvalidOperationException">The build settings in force are not the development ones.</exception>
    public static LogicReloader Start(Assembly logic, string runningVersion)
    {
        ArgumentNullException.ThrowIfNull(logic);
        if (!BuildSettings.Current.IsDevelopment)
            throw new InvalidOperationException("Live reload works only with the development build settings, not " + BuildSettings.Current.FilePath + ".");
        long accepted = long.TryParse(StoredSettings.GetString(LoadDllHelper.SequenceKeyPrefix + AppVersion()), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out long stored) ? stored : 0;
        return new LogicReloader(logic, accepted, runningVersion);
    }

    /// <summary>Looks at the server now (as F5 does), unless a look is under way.</summary>
    public void CheckNow()
    {
        if (check is null && !disposed)
            check = Check().GetEnumerator();
    }

    public void Dispose()
    {
        disposed = true;
        check = null;
        EngineRuntime.RemoveInputHook(inputHook);
        EngineRuntime.RemoveRenderHook(renderHook);
    }

    void OnInput()
    {
        // Counted from the start of one look to the start of the next, however long a look takes.
        sinceCheck += Clock.UnscaledDelta;
        if (check is null && (Input.WasKeyPressed(Key.F5) || sinceCheck >= IntervalSeconds))
        {
            CheckNow();
            sinceCheck = 0;
        }
        if (check is null)
            return;
        bool more;
        try
        {
            more = check.MoveNext();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or CryptographicException
            or BadImageFormatException or FileLoadException or TypeLoadException or MissingMemberException or ArgumentException)
        {
            Refuse(e.GetType().Name + ": " + e.Message);
            more = false;
        }

        if (!more)
            check = null;
    }

    // The first frame drawn with the new logic ends the reload's clock.
    void OnRender()
    {
        if (drawing is not { } done)
            return;
        drawing = null;
        Reloaded?.Invoke(done with { FirstFrameSeconds = Stopwatch.GetElapsedTime(done.SeenAt).TotalSeconds });
        // The replaced logic's context goes at the next full collection; one now keeps a reloading session's
        // memory flat, where little else would start one.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    static string AppVersion()
    {
        string version = AppSettings.Read().Version;
        return StoredSettings.HasKey("AppVersionForDll") ? StoredSettings.GetString("AppVersionForDll") : version;
    }

    void Refuse(string problem)
    {
        // Told once: the same bad release is seen again every second.
        if (problem == lastProblem)
            return;
        lastProblem = problem;
        string text = $"reload: {problem}; logic version {RunningVersion} keeps running";
        TDebug.LogError(text);
        Refused?.Invoke(text);
    }

    IEnumerable<object?> Check()
    {
        AppSettings settings = AppSettings.Read();
        string appVersion = AppVersion();
        string channel = PlatformUtils.GetAppInfoChannel(settings.ChannelGroup);
        // The development server is the first host; mirrors are for players in the field.
        string host = settings.AppHost;
        string logicRoot = FileBaseUtils.PersistentReadPath(FileBaseUtils.GameLogicPath, "");
        var request = WebRequest.Get(string.Format(LoadDllHelper.UrlBase, host, PlatformUtils.PlatformTy, appVersion, channel)
            + "/AppInfo.html?" + DateTime.UtcNow.Ticks / 10_000_000);
        request.MaxBytes = AppInfoDocument.MaxBytes;
        request.Send();
        while (!request.IsDone)
            yield return null;
        long seenAt = Stopwatch.GetTimestamp();
        if (request.Failure != WebFailure.None)
        {
            // A server that is away (a tool restarting) is no release: say it once and keep looking.
            string error = request.Error;
            request.Dispose();
            Refuse("the app info cannot be fetched: " + error);
            yield break;
        }

        if (!LoadDllHelper.TryReadAppInfo(request, appVersion, settings, logicRoot, out string text, out AppInfoDocument? document, out string problem))
        {
            Refuse("the app info is refused: " + problem);
            yield break;
        }

        if (document!.Sequence <= runningSequence)
        {
            lastProblem = null;
            yield break;
        }
        if (document.Sequence == refusedSequence)
            yield break;

        string release = $"release {document.Sequence}";
        string version = ContentSignature.VersionText(document.LogicVersion);
        if (MainLauncher.AssemTy is AssemblyType.Ilr or AssemblyType.Reflect && document.AssemblyTy != MainLauncher.AssemTy)
        {
            Refuse($"{release} is packed for mode {document.AssemblyTy}, this player loads mode {MainLauncher.AssemTy}");
            yield break;
        }

        if (document.LogicVersion <= settings.LogicVersion)
        {
            Refuse($"{release} names logic version {version}, not above the built-in one");
            yield break;
        }

        // Downloaded, checked and installed as the boot does.
        string versionFolder = FileBaseUtils.PersistentReadPath(FileBaseUtils.GameLogicPath, version);
        string partial = Path.Combine(logicRoot, $"{version}.{document.PackageSha256[..16]}.download");
        request = WebRequest.GetToFile(LoadDllHelper.PackageUrl(host, appVersion, channel, document.PackageSha256), partial);
        request.MaxBytes = LoadDllHelper.PackageBound();
        request.Send();
        while (!request.IsDone)
            yield return null;
        if (request.Failure != WebFailure.None)
        {
            string error = request.Error;
            request.Dispose();
            Refuse($"{release}: the package cannot be fetched: {error}");
            yield break;
        }
        request.Dispose();

        refusedSequence = document.Sequence;
        string installProblem = LoadDllHelper.CheckAndInstall(partial, document.PackageSha256, versionFolder);
        if (installProblem.Length > 0)
        {
            Refuse($"{release}: {installProblem}");
            yield break;
        }

        var (bytes, readProblem) = InstalledLogic.Read(Path.Combine(versionFolder, LoadDllHelper.gameLogicName), document.LogicSha256);
        if (bytes is null)
        {
            InstalledLogic.Discard(versionFolder);
            Refuse($"{release}: {readProblem ?? "the package holds no logic file"}");
            yield break;
        }

        byte[] logic = MainLauncher.AssemTy == AssemblyType.Reflect
            ? ContentCiphers.DecipherReflectLogic(bytes, BuildSettings.Current.ReflectLogicKey)
            : ILRBridge.isEncrypt ? EnTUtils.DecryptBytes(bytes, BuildSettings.Current.LogicPassword) : bytes;
        // Collectible, so the logic it replaces next time can go.
        Assembly loaded;
        MethodInfo entry;
        try
        {
            loaded = HotUpdateRuntime.LoadAssembly(logic, collectible: true);
        }
        catch
        {
            InstalledLogic.Discard(versionFolder);
            throw;
        }
        try
        {
            entry = LogicEntry.Find(loaded);
        }
        catch
        {
            HotUpdateRuntime.Unload(loaded);
            InstalledLogic.Discard(versionFolder);
            throw;
        }
        InstalledLogic.KeepAccepted(versionFolder, appVersion, text);

        // The new logic is sound: the running one ends, and its objects go at the end of this frame.
        EndRunningLogic();
        yield return null;

        Assembly old = running;
        try
        {
            HotUpdateRuntime.InvokeStatic(entry, World.Create("AppLauncher"));
        }
        catch (Exception e)
        {
            // The new entry failed: what it made goes, and the logic that ran starts again from its entry.
            EndRunningLogic();
            HotUpdateRuntime.Unload(loaded);
            Refuse($"{release}: its entry failed: {e.GetType().Name}: {e.Message}");
            HotUpdateRuntime.InvokeStatic(LogicEntry.Find(old), World.Create("AppLauncher"));
            yield break;
        }

        HotUpdateRuntime.Unload(old);
        FileBaseUtils.gameLogicName = text;
        StoredSettings.SetFloat("LogicVersion", document.LogicVersion);
        StoredSettings.Save();
        (running, runningSequence, RunningVersion, lastProblem) = (loaded, document.Sequence, version, null);
        drawing = new LogicReload(version, document.Sequence, seenAt, 0);
    }

    /// <summary>
    /// A fresh world for the next logic: every scene object goes, kept ones too (their destruction hooks run, so
    /// components let go of what they hold), and the runtime library forgets the callbacks the logic set.
    /// </summary>
    static void EndRunningLogic()
    {
        // Until the engine can be made anew in one call, a fresh world is every root destroyed.
        foreach (var root in World.Roots.ToArray())
            World.Destroy(root);
        TopOn_AdsReceiver.ResultCallback = null;
        TopOn_AdsReceiver.ResultCallback2 = null;
        TopOn_AdsReceiver.ResultCallback3 = null;
        MemoryModity.callback = null;
        ComponentMethodTrigger.Instance = null;
        OnGUIMethodTrigger.Instance = null;
        GDT_AdsReceiver.Instance = null;
        TapTapHelper.Instance.ResetInstance();
    }
}
