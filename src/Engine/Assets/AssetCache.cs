namespace Engine;

/// <summary>The resources one engine has loaded, by file (see <see cref="AssetStore"/>).</summary>
internal sealed class AssetCache
{
    internal readonly Dictionary<string, EngineObject> Cache = new(StringComparer.Ordinal);

    // Files being decoded on worker threads, until a load takes the result into the cache.
    internal readonly Dictionary<string, Task<AssetStore.Loaded>> Decoding = new(StringComparer.Ordinal);

    // Replaced by each clearing, so a document decodes ahead again after the cache was emptied (or in another engine).
    internal object Generation = new();

    internal bool DecodeAhead = true;
    internal bool PngThroughGeneralDecoder;
    internal int TakenFromWorkers;
}
