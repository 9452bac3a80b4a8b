using System.Reflection;

/// <summary>
/// What the boot tells the program hosting it: the logic's entry has run, the loading window's message box is
/// showing (and why), how a download goes, and an offline start. The player reports the boot's outcome from
/// these; the boot does not depend on anyone listening.
/// </summary>
public static class BootEvents
{
    /// <summary>Raised once GameLauncher.AddGameLauncher has returned, with the logic assembly whose entry ran.</summary>
    public static event Action<Assembly>? EntryRan;

    /// <summary>Raised when the loading window's message box shows, with the text it shows.</summary>
    public static event Action<string>? MessageShown;

    /// <summary>
    /// Raised just before the boot's message box shows, with the cause in a person's terms: the URL without its
    /// query and the HTTP status, the socket error or the check that failed.
    /// </summary>
    public static event Action<string>? FailureCause;

    /// <summary>Raised on every frame of the package download with its progress text ("3.2 / 20.0 MB · 4.1 MB/s").</summary>
    public static event Action<string>? DownloadProgress;

    /// <summary>Raised when no host answered and the installed logic starts instead, with why no host answered.</summary>
    public static event Action<string>? OfflineStart;

    internal static void RaiseEntryRan(Assembly logic) => EntryRan?.Invoke(logic);

    internal static void RaiseMessageShown(string text) => MessageShown?.Invoke(text);

    internal static void RaiseFailureCause(string cause) => FailureCause?.Invoke(cause);

    internal static void RaiseDownloadProgress(string text) => DownloadProgress?.Invoke(text);

    internal static void RaiseOfflineStart(string cause) => OfflineStart?.Invoke(cause);
}
