using Engine;

/// <summary>A badge that starts hidden: it deactivates its own object when created.</summary>
public class BadgeTipsView : Component
{
    public Spatial? BadgeImage;

    protected override void OnCreated() => Owner.SetActive(false);
}
