using Engine;
using Engine.UI;

/// <summary>
/// An image drawn as a rounded rectangle by the shader "Unlit/CircleRect": when the component is
/// created it gets a material of its own on that shader with "_RadiusScale" and "_RadiusRatio" from
/// its fields (later changes to the fields take effect when the component is created again).
/// </summary>
public class CircleRectImage : UiImage
{
    public float RadiusScale;
    public float RadiusRatio;
    bool mIsSetMat;

    /// <summary>Whether the rounded material replaced the image's own.</summary>
    public bool IsMaterialSet => mIsSetMat;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Every image has a material (the default when none is set), so the shape material always goes on.
        mIsSetMat = true;
        SetRectMat();
    }

    void SetRectMat()
    {
        EffectShaders.Register();
        var mat = new UiMaterial(EffectShaders.CircleRect);
        Material = mat;
        mat.SetFloat("_RadiusScale", RadiusScale);
        mat.SetFloat("_RadiusRatio", RadiusRatio);
    }
}
