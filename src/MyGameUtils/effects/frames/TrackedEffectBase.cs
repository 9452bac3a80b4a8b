using Engine;

/// <summary>What <see cref="DestroyGCBase"/> and <see cref="PrefabGCBase"/> share: a spawned effect's name, release callback and end flag for whoever pools or tracks it.</summary>
public abstract class TrackedEffectBase : Component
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
