using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Scales its object every frame in proportion to the width of a target rectangle.</summary>
public class GridScaleFit : Component
{
    public UiRect? TargetRect;

    /// <summary>The target width at which the scale is 1; 0 leaves the scale alone.</summary>
    public float OriginalWidth;

    public UiRect? m_Rect;

    protected override void OnStarted()
    {
        m_Rect = Owner.Spatial as UiRect;
        Fit();
    }

    protected override void OnFrame() => Fit();

    void Fit()
    {
        if (TargetRect is null || m_Rect is null || OriginalWidth == 0f)
            return;
        var s = TargetRect.SizeDelta.X / OriginalWidth;
        Spatial.LocalScale = new Vector3(s, s, 0f);
    }
}
