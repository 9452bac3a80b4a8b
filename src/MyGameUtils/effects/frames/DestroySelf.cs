using System.Collections;
using Engine;

/// <summary>
/// When enabled: turns on listed objects (some after their own delays) and ends its own object
/// <see cref="DestoryTime"/> seconds later, by destroying or only deactivating it.
/// </summary>
public class DestroySelf : Component
{
    public List<Spatial?> m_EnableList = new();
    public List<ActiveItem?> m_ActiveList = new();
    public float DestoryTime;
    public string? Describle;
    public bool IsDestory;
    internal int EffectId;
    string? mMyName;
    Action? ReleaseCallback;
    Routine? delayActiveCor;

    /// <summary>The name given by the spawner.</summary>
    public string? MyName => mMyName;

    public void Init(string myName, Action? releaseCallback)
    {
        mMyName = myName;
        ReleaseCallback = releaseCallback;
    }

    protected override void OnEnabled()
    {
        if (DestoryTime > 0f)
            CallLater(nameof(Destroy), DestoryTime);
        foreach (var t in m_EnableList)
        {
            if (t is not null)
                t.Owner.SetActive(true);
        }

        var delayed = false;
        foreach (var item in m_ActiveList)
        {
            if (item is null)
                continue;
            if (item.m_Delay <= 0f)
                item.m_Trans?.Owner.SetActive(true);
            else
                delayed = true;
        }

        if (delayed)
        {
            if (delayActiveCor is not null)
                StopRoutine(delayActiveCor);
            delayActiveCor = StartRoutine(DelayActive());
        }
    }

    /// <summary>Ends the object now (destroy or deactivate) and cancels every pending end.</summary>
    public void Destroy()
    {
        CancelCall(nameof(Destroy));
        if (IsDestory)
            World.Destroy(Owner);
        else
            Owner.SetActive(false);
    }

    public IEnumerator DelayActive()
    {
        var waiting = m_ActiveList.Where(i => i is not null && i.m_Delay > 0f).Select(i => i!).ToList();
        var elapsed = 0f;
        while (true)
        {
            if (m_ActiveList.Count == 0)
                yield break;
            for (var i = 0; i < waiting.Count; i++)
            {
                if (elapsed < waiting[i].m_Delay)
                    continue;
                waiting[i].m_Trans?.Owner.SetActive(true);
                waiting.RemoveAt(i--);
            }

            elapsed += Clock.Delta;
            yield return null;
        }
    }

    /// <summary>The delayed activations end with the component, even while its object stays active.</summary>
    protected override void OnDisabled()
    {
        StopRoutine(delayActiveCor);
        delayActiveCor = null;
    }

    protected override void OnDestroyed() => ReleaseCallback?.Invoke();
}
