namespace Engine.UI;

/// <summary>
/// Base of mesh effects: runs only while enabled on an active object, and turning it on or off makes
/// the graphic rebuild. Subclasses that override the enable hooks call the base.
/// </summary>
public abstract class UiMeshModifier : Component, IUiMeshModifier
{
    public UiGraphic? Graphic => GetComponent<UiGraphic>();

    public abstract void ModifyMesh(UiMeshBuilder mesh);

    protected override void OnEnabled() => Graphic?.SetVerticesDirty();

    protected override void OnDisabled() => Graphic?.SetVerticesDirty();
}
