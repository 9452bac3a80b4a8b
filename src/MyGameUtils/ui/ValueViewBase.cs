/*
 * Answers settings by name, as an int, float, string or bool, from text pairs held in ObjList.
 * Each getter goes through TryGet, which asks Dict for the map and logs an error when the name is
 * missing. The getter then parses the text or falls back to 0, an empty string or false. Changes
 * to ObjList after the first query are not seen.
 */
using System.Globalization;
using Engine;

/// <summary>Editor-set (name, text value) pairs answered as typed settings; the map is built once, on first use.</summary>
public class ValueViewBase : Component
{
    public List<ViewValueItem> ObjList = new();
    public int ObjCount;
    Dictionary<string, string>? mObjDic;

    Dictionary<string, string> Dict()
    {
        if (mObjDic is not null)
            return mObjDic;
        mObjDic = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var item in ObjList)
        {
            if (item is null)
                continue;
            var name = item.Name ?? "";
            // The first entry of a name wins; later ones are logged and dropped.
            if (mObjDic.ContainsKey(name))
            {
                TDebug.LogError("ViewObj有重复的Name:" + name);
                continue;
            }

            mObjDic.Add(name, item.Val ?? "");
        }

        return mObjDic;
    }

    bool TryGet(string nameKey, out string value)
    {
        if (Dict().TryGetValue(nameKey, out value!))
            return true;
        TDebug.LogErrorFormat("没有绑定此物体:[{0}]", nameKey);
        value = "";
        return false;
    }

    /// <summary>
    /// Text that doesn't parse gives 0 without a log; only a missing name is logged.
    /// </summary>
    public int Getint(string nameKey) =>
        TryGet(nameKey, out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out var v) ? v : 0;

    public float Getfloat(string nameKey) =>
        TryGet(nameKey, out var s) && float.TryParse(s, NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.CurrentCulture, out var v) ? v : 0f;

    public string Getstring(string nameKey) => TryGet(nameKey, out var s) ? s : "";

    /// <summary>
    /// The match is exact and case-sensitive, so "True" gives false.
    /// </summary>
    public bool Getbool(string nameKey) =>
        TryGet(nameKey, out var s) && (string.Equals(s, "true", StringComparison.Ordinal) || string.Equals(s, "1", StringComparison.Ordinal));
}
