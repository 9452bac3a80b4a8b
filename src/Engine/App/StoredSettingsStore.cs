namespace Engine;

/// <summary>The stored settings as read from their file (see <see cref="StoredSettings"/>).</summary>
internal sealed class StoredSettingsStore
{
    internal Dictionary<string, StoredSettings.Entry>? Data;
    internal string? FilePath;
    internal bool Dirty;
}
