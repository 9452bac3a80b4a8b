namespace Engine;

/// <summary>Application facts from the app's settings; unset values keep their defaults.</summary>
public sealed class AppConfig
{
    public string? ProductName { get; init; }
    public string? Identifier { get; init; }
    public string? BuildId { get; init; }
    public string? InstallerName { get; init; }
    public string? PersistentDataPath { get; init; }
    public string? StreamingAssetsPath { get; init; }
    public string? ResourcesPath { get; init; }

    /// <summary>Pretend reachability (for trying the offline paths); null measures the real one.</summary>
    public NetworkReach? Reachability { get; init; }
}
