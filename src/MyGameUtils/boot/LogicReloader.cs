using System.Collections;
using System.Diagnostics;
using System.Reflection;
using System.Security.Cryptography;
using BuildRuntime.Settings;
using Engine;
using PlatformStandIns;

/// <summary>
/// Live reload of the logic during development: asks the content server for the app info every
/// <see cref="CheckSeconds"/> and on F5; when a higher release is in force it downloads, verifies and deciphers it
/// with the boot's own steps (hosts and mirrors, requests and bounds, signature, app version, replay, mode, both
/// digests, the mode's cipher), ends the running logic (a fresh world, its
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
    // The boot's requests and mirrors; this instance remembers the host that answered last.
    readonly LogicDelivery delivery = new();
    // The look under way, run as a routine is (nested routines, waits in seconds), but from the input hook.
    readonly Stack<IEnumerator> check = new();
    float waitLeft;
    Assembly running;
    long runningSequence;
    // A release that was downloaded whole and still refused is not tried again; a new save makes a new one.
    long refusedSequence;
    float sinceCheck;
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
    public bool IsChecking => check.Count > 0;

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
        string appVersion = LoadDllHelper.AppVersionInForce(AppSettings.Read(), out _);
        long accepted = long.TryParse(StoredSettings.GetString(LoadDllHelper.SequenceKeyPrefix + appVersion), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out long stored) ? stored : 0;
        return new LogicReloader(logic, accepted, runningVersion);
    }

    /// <summary>Looks at the server now (as F5 does), unless a look is under way.</summary>
    public void CheckNow()
    {
        if (check.Count == 0 && !disposed)
        {
            check.Push(Check());
            waitLeft = 0;
        }
    }

    public void Dispose()
    {
        disposed = true;
        check.Clear();
        EngineRuntime.RemoveInputHook(inputHook);
        EngineRuntime.RemoveRenderHook(renderHook);
    }

    void OnInput()
    {
        // Counted from the start of one look to the start of the next, however long a look takes.
        sinceCheck += Clock.UnscaledDelta;
        if (check.Count == 0 && (Input.WasKeyPressed(Key.F5) || sinceCheck >= IntervalSeconds))
        {
            CheckNow();
            sinceCheck = 0;
        }
        if (check.Count == 0)
            return;
        try
        {
            Step();
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or CryptographicException
            or BadImageFormatException or FileLoadException or TypeLoadException or MissingMemberException or ArgumentException)
        {
            check.Clear();
            Refuse(e.GetType().Name + ": " + e.Message);
        }
    }

    // One frame of the look: a nested routine runs at once, a wait in seconds counts unscaled time (a paused game
    // still reloads), anything else waits for the next frame.
    void Step()
    {
        if (waitLeft > 0)
        {
            waitLeft -= Clock.UnscaledDelta;
            if (waitLeft > 1e-5f)
                return;
            waitLeft = 0;
        }
        while (check.TryPeek(out IEnumerator? top))
        {
            if (!top.MoveNext())
            {
                check.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    check.Push(nested);
                    continue;
                case WaitSeconds wait:
                    waitLeft = wait.Seconds;
                    return;
                default:
                    return;
            }
        }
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

    IEnumerator Check()
    {
        AppSettings settings = AppSettings.Read();
        string appVersion = LoadDllHelper.AppVersionInForce(settings, out string? unsafeSegment);
        if (unsafeSegment is not null)
        {
            Refuse(unsafeSegment);
            yield break;
        }
        string channel = PlatformUtils.GetAppInfoChannel(settings.ChannelGroup);
        var hosts = settings.Hosts;
        string logicRoot = FileBaseUtils.PersistentReadPath(FileBaseUtils.GameLogicPath, "");
        var fetch = new LogicDelivery.HostedFetch();
        yield return delivery.FetchFromHosts(hosts, host => LogicDelivery.AppInfoRequest(host, appVersion, channel), fetch, static (_, _) => { });
        long seenAt = Stopwatch.GetTimestamp();
        if (!fetch.Succeeded)
        {
            // A server that is away (a tool restarting) is no release: say it once and keep looking.
            string error = fetch.Cause(fetch.Request!.Error);
            fetch.Request.Dispose();
            Refuse("the app info cannot be fetched: " + error);
            yield break;
        }

        if (!LoadDllHelper.TryReadAppInfo(fetch.Request!, appVersion, settings, logicRoot, out string text, out AppInfoDocument? document, out string problem))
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
        if (MainLauncher.AssemTy == AssemblyType.None)
        {
            // As at the boot: this mode runs the logic built into the player, whatever is delivered.
            Refuse($"{release} is not loaded: this player runs the logic built into it (mode None)");
            yield break;
        }
        if (document.AssemblyTy != MainLauncher.AssemTy)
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
        string partial = LogicDelivery.PartialPath(logicRoot, version, document.PackageSha256);
        long bound = LoadDllHelper.PackageBound();
        fetch = new LogicDelivery.HostedFetch();
        yield return delivery.FetchFromHosts(hosts, host => LogicDelivery.PackageRequest(host, appVersion, channel, document.PackageSha256, partial, bound),
            fetch, static (_, _) => { });
        if (!fetch.Succeeded)
        {
            string error = fetch.Cause(fetch.Request!.Error);
            fetch.Request.Dispose();
            Refuse($"{release}: the package cannot be fetched: {error}");
            yield break;
        }
        fetch.Request!.Dispose();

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

        byte[] logic;
        try
        {
            logic = LogicCipher.Decipher(bytes, MainLauncher.AssemTy);
        }
        catch
        {
            InstalledLogic.Discard(versionFolder);
            throw;
        }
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
