using Engine;

/// <summary>The same as <see cref="DestroyGCBase"/>, for objects that are not flip-books: gives a spawned effect a name, a release callback and an end flag for whoever pools or tracks it.</summary>
public class PrefabGCBase : Component
{
    public Spatial? MyTrans;
    protected Action? mReleaseCallback;
    protected string? mMyName;
    protected bool mIsEnd;

    public virtual void Init(string myName, Action? releaseCallback)
    {
        MyTrans = Spatial;
        mMyName = myName;
        mReleaseCallback = releaseCallback;
    }

    public bool IsOver() => mIsEnd;
}
