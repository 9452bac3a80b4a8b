using Engine;

/// <summary>Gives a spawned effect a name, a release callback and an end flag for whoever pools or tracks it.</summary>
public class DestroyGCBase : Component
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
