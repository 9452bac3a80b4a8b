using Engine;
using Engine.UI;

/// <summary>
/// Finds a screen's parts by name: an editor-filled list of (name, object) pairs answering typed
/// look-ups. The name map is built on the first query and never rebuilt.
/// </summary>
public class UIViewBase : Component
{
    public List<ViewBindItem> ObjList = new();
    public int ObjCount;
    Dictionary<string, EngineObject?>? mObjDic;

    public Dictionary<string, EngineObject?> GetObjDict()
    {
        if (mObjDic is not null)
            return mObjDic;
        mObjDic = new Dictionary<string, EngineObject?>(StringComparer.Ordinal);
        foreach (var item in ObjList)
        {
            if (item is null)
                continue;
            var name = item.Name ?? "";
            if (mObjDic.ContainsKey(name))
            {
                TDebug.LogErrorFormat("ViewObj有重复的Name:{0}", name);
                continue;
            }

            mObjDic.Add(name, item.Obj);
        }

        return mObjDic;
    }

    public bool IsObjExsit(string nameKey) => GetObjDict().ContainsKey(nameKey);

    /// <summary>The binding of that name as a T: a transform, the object, an asset or a component of the object.</summary>
    public T? GetCommon<T>(string nameKey) where T : class
    {
        var dict = GetObjDict();
        if (!dict.TryGetValue(nameKey, out var obj))
        {
            TDebug.LogErrorFormat("没有绑定此物体:[{0}]", nameKey);
            return null;
        }

        var t = typeof(T);
        T? result;
        if (!EngineObject.Exists(obj))
            result = null; // a destroyed binding is as good as none
        else if (t == typeof(Spatial) || t == typeof(UiRect))
        {
            if (obj is SceneObject so)
                return so.Spatial as T;
            result = null;
        }
        else if (t == typeof(SceneObject) || t == typeof(UiSprite))
            result = obj as T;
        else if (typeof(Component).IsAssignableFrom(t))
        {
            if (obj is SceneObject so)
                return so.GetComponent<T>();
            result = null;
        }
        else
            result = obj as T;

        if (result is null)
            TDebug.LogErrorFormat("强制转换错误,name:{0}| type:{1}", nameKey, t.FullName);
        return result;
    }
}
