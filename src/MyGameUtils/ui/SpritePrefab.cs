/*
 * Serves sprites from a dictionary that the first lookup fills from SpriteList; entries added to
 * the list after that are not seen. Names are compared ordinally, so case matters. An unknown name
 * yields null, with an error logged unless the caller turns it off, while a known name without a
 * sprite yields null silently.
 */
using Engine;
using Engine.UI;

/// <summary>A table of sprites by name; the map is built once, on first use.</summary>
public class SpritePrefab : Component
{
    [Serializable]
    public class SpriteData
    {
        public string Name = "";
        public UiSprite? Sp;

        public SpriteData(string name, UiSprite? sp)
        {
            Name = name;
            Sp = sp;
        }
    }

    public List<SpriteData> SpriteList = new();
    public UiMaterial? Mat;
    Dictionary<string, UiSprite?>? mSpriteDict;
    string? mFirstName;

    Dictionary<string, UiSprite?> Dict()
    {
        if (mSpriteDict is not null)
            return mSpriteDict;
        mSpriteDict = new Dictionary<string, UiSprite?>(StringComparer.Ordinal);
        foreach (var item in SpriteList)
        {
            if (item is null)
                continue;
            var name = item.Name ?? "";
            // The first entry of a name wins and later ones are reported and dropped. A null name
            // counts as the empty one.
            if (mSpriteDict.ContainsKey(name))
            {
                EngineConsole.Error("SpritePrefab中有重复的Name" + name);
                continue;
            }

            mFirstName ??= name;
            mSpriteDict.Add(name, item.Sp);
        }

        return mSpriteDict;
    }

    public UiSprite? GetSprite(string keyStr)
    {
        if (Dict().TryGetValue(keyStr, out var sp))
            return sp;
        TDebug.LogError("没有此sprite" + keyStr);
        return null;
    }

    public UiSprite? GetSprite(string keyStr, bool isLogError)
    {
        if (Dict().TryGetValue(keyStr, out var sp))
            return sp;
        if (isLogError)
            TDebug.LogError("没有此sprite: " + keyStr);
        return null;
    }

    /// <summary>The sprite of the first distinct name in the list; null when there is none.</summary>
    public UiSprite? GetMainSprite()
    {
        // Must run before mFirstName is read, because building the map is what sets it.
        var d = Dict();
        return mFirstName is not null ? d[mFirstName] : null;
    }
}
