using Engine;

/// <summary>
/// Downloaded logic between the version check and its loader. The stored "LogicVersion" names the version
/// in force, so it changes only once the loader has found the entry; a logic that cannot be loaded, or has no
/// entry, is refused like a failed package: its folder goes, the message box offers the retry, and the version
/// stored before stays.
/// </summary>
public static class LogicHandOver
{
    sealed record Offer(LoadDllHelper Checker, float Version, float BuiltInVersion, string VersionFolder)
    {
        public bool Refused { get; set; }
    }

    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public Offer? s_offer;
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    static Offer? s_offer
    {
        get => PerApp.s_offer;
        set => PerApp.s_offer = value;
    }

    /// <summary>The version check is about to hand the bytes of <paramref name="version"/> (installed in <paramref name="versionFolder"/>) to its loader.</summary>
    internal static void Begin(LoadDllHelper checker, float version, float builtInVersion, string versionFolder) =>
        s_offer = new Offer(checker, version, builtInVersion, versionFolder);

    /// <summary>True when the loader refused the logic while the callback ran (the message box is up).</summary>
    internal static bool RefusedDuringCallback => s_offer is { Refused: true };

    /// <summary>The loader found the entry of the offered logic: that version is in force.</summary>
    public static void EntryFound() => Settle(static offer => offer.Version);

    /// <summary>The loader started the logic built into the app instead of the offered bytes.</summary>
    public static void BuiltInStarted() => Settle(static offer => offer.BuiltInVersion);

    /// <summary>Ends an offer that was not refused and stores the version it puts in force.</summary>
    static void Settle(Func<Offer, float> inForce)
    {
        if (s_offer is not { Refused: false } offer)
            return;
        s_offer = null;
        StoredSettings.SetFloat("LogicVersion", inForce(offer));
        StoredSettings.Save();
    }

    /// <summary>
    /// The offered logic cannot be started: removes its folder and ends the check like a failed package.
    /// False when no version check offered logic (the caller reports the failure itself).
    /// </summary>
    public static bool Refuse(string problem)
    {
        if (s_offer is not { Refused: false } offer || !offer.Checker.IsAlive)
            return false;
        offer.Refused = true;
        FileBaseUtils.DeleteDirectory(offer.VersionFolder);
        offer.Checker.FailLogic(problem);
        return true;
    }

    /// <summary>Forgets any offer (for tests).</summary>
    public static void Reset() => s_offer = null;
}
