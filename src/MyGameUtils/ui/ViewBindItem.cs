using Engine;

/// <summary>One binding of a view: a name and a scene object or asset.</summary>
[Serializable]
public class ViewBindItem
{
    public string Name = "";
    public EngineObject? Obj;

    public ViewBindItem()
    {
    }

    public ViewBindItem(string name, EngineObject? obj)
    {
        Name = name;
        Obj = obj;
    }
}
