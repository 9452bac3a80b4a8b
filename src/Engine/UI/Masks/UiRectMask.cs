namespace Engine.UI;

/// <summary>
/// A rectangular mask: everything below its object is clipped to its rectangle (a scissor on the
/// screen-aligned bounds), and graphics wholly outside are culled: not rebuilt, not drawn, not hit.
/// A mask inside another clips to both.
/// </summary>
public sealed class UiRectMask : Component
{
    protected override void OnCreated()
    {
        if (Owner.Spatial is not UiRect)
            Owner.ReplaceSpatial<UiRect>();
    }
}
