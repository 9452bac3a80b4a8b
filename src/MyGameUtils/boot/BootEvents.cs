using System.Reflection;

/// <summary>
/// What the boot tells the program hosting it: the logic's entry has run, or the loading window's message box
/// is showing. The player reports the boot's outcome from these; the boot does not depend on anyone listening.
/// </summary>
public static class BootEvents
{
    /// <summary>Raised once GameLauncher.AddGameLauncher has returned, with the logic assembly whose entry ran.</summary>
    public static event Action<Assembly>? EntryRan;

    /// <summary>Raised when the loading window's message box shows, with the text it shows.</summary>
    public static event Action<string>? MessageShown;

    internal static void RaiseEntryRan(Assembly logic) => EntryRan?.Invoke(logic);

    internal static void RaiseMessageShown(string text) => MessageShown?.Invoke(text);
}
