namespace Engine;

/// <summary>The resources one engine has loaded, by file (see <see cref="AssetStore"/>).</summary>
internal sealed class AssetCache
{
    internal readonly Dictionary<string, EngineObject> Cache = new(StringComparer.Ordinal);
}
