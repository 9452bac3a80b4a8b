using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// While the debug overlay is on (F3, or the player's --debug-overlay), outlines in blue every active UI
/// graphic that receives pointer hits.
/// </summary>
public sealed class DrawRaycastTargetGizmos : Component, IDebugOverlayDrawer
{
    public static readonly ColorF OutlineColor = new(0f, 0f, 1f, 1f);

    static readonly Vector3[] fourCorners = new Vector3[4];

    protected override void OnEnabled() => DebugOverlay.Register(this);

    protected override void OnDisabled() => DebugOverlay.Unregister(this);

    public void DrawOverlay()
    {
        foreach (var graphic in World.FindAll<UiGraphic>())
        {
            if (!graphic.IsActiveAndEnabled || !graphic.RaycastTarget || graphic.Spatial is not UiRect rect)
                continue;
            rect.GetWorldCorners(fourCorners);
            // A screen-overlay canvas's world space is the window's UI space; other canvases live in the world.
            var world = graphic.Owner.GetComponentInParent<UiCanvas>() is { Mode: not UiCanvasMode.ScreenOverlay };
            for (var i = 0; i < 4; i++)
            {
                var a = fourCorners[i];
                var b = fourCorners[(i + 1) % 4];
                if (world)
                    DebugOverlay.DrawWorldLine(a, b, OutlineColor);
                else
                    DebugOverlay.DrawLine(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), OutlineColor);
            }
        }
    }
}
