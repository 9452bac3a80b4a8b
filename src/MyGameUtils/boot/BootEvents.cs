using System.Reflection;

/// <summary>
/// What the boot tells the program hosting it: the logic's entry has run, the loading window's message box is
/// showing (and why), how a download goes, and an offline start. The player reports the boot's outcome from
/// these; the boot does not depend on anyone listening.
/// </summary>
public static class BootEvents
{
    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public Action<Assembly>? EntryRan;
        public Action<string>? MessageShown;
        public Action<string>? FailureCause;
        public Action<string>? DownloadProgress;
        public Action<string>? OfflineStart;
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    /// <summary>Raised once GameLauncher.AddGameLauncher has returned, with the logic assembly whose entry ran.</summary>
    public static event Action<Assembly>? EntryRan
    {
        add => PerApp.EntryRan += value;
        remove => PerApp.EntryRan -= value;
    }

    /// <summary>Raised when the loading window's message box shows, with the text it shows.</summary>
    public static event Action<string>? MessageShown
    {
        add => PerApp.MessageShown += value;
        remove => PerApp.MessageShown -= value;
    }

    /// <summary>
    /// Raised just before the boot's message box shows, with the cause in a person's terms: the URL without its
    /// query and the HTTP status, the socket error or the check that failed.
    /// </summary>
    public static event Action<string>? FailureCause
    {
        add => PerApp.FailureCause += value;
        remove => PerApp.FailureCause -= value;
    }

    /// <summary>Raised on every frame of the package download with its progress text ("3.2 / 20.0 MB · 4.1 MB/s").</summary>
    public static event Action<string>? DownloadProgress
    {
        add => PerApp.DownloadProgress += value;
        remove => PerApp.DownloadProgress -= value;
    }

    /// <summary>Raised when no host answered and the installed logic starts instead, with why no host answered.</summary>
    public static event Action<string>? OfflineStart
    {
        add => PerApp.OfflineStart += value;
        remove => PerApp.OfflineStart -= value;
    }

    internal static void RaiseEntryRan(Assembly logic) => PerApp.EntryRan?.Invoke(logic);

    internal static void RaiseMessageShown(string text) => PerApp.MessageShown?.Invoke(text);

    internal static void RaiseFailureCause(string cause) => PerApp.FailureCause?.Invoke(cause);

    internal static void RaiseDownloadProgress(string text) => PerApp.DownloadProgress?.Invoke(text);

    internal static void RaiseOfflineStart(string cause) => PerApp.OfflineStart?.Invoke(cause);
}
