using Engine;

/// <summary>Keeps the page's world objects (camera, sprites): shown with the page, hidden with it, removed with it.</summary>
public sealed class PageWorld : Component
{
    readonly List<SceneObject> owned = new();

    public SceneObject Own(SceneObject o)
    {
        owned.Add(o);
        o.SetActive(IsActiveAndEnabled);
        return o;
    }

    protected override void OnEnabled() => owned.ForEach(o => o.SetActive(true));

    protected override void OnDisabled() => owned.ForEach(o => o.SetActive(false));

    protected override void OnDestroyed()
    {
        foreach (var o in owned)
            World.Destroy(o);
    }
}
