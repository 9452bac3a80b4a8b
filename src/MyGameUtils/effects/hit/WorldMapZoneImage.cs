using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// A UI image that takes pointer hits only inside a polygon (in its rectangle's pivot-relative
/// coordinates), so overlapping zone images each get the clicks on their own shape. A 2D polygon
/// collider on the same object supplies the polygon at start and is switched off.
/// </summary>
public class WorldMapZoneImage : UiImage
{
    UiRect? mRectTransform;

    /// <summary>The zone polygon; null falls back to the whole image.</summary>
    public Vector2[]? Vertexs;

    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public Camera? MyUICamera;
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    /// <summary>The camera that turns screen points into local ones for every zone image; null for an overlay canvas.</summary>
    public static Camera? MyUICamera
    {
        get => PerApp.MyUICamera;
        set => PerApp.MyUICamera = value;
    }

    protected override void OnStarted()
    {
        base.OnStarted();
        mRectTransform = Rect;
        if (GetComponent<PolygonCollider2D>() is { } collider)
        {
            Vertexs = collider.GetPath(0);
            collider.Enabled = false;
        }
    }

    public override bool AcceptsHit(Vector2 screenPoint, Camera? eventCamera)
    {
        if (Vertexs is null)
            return base.AcceptsHit(screenPoint, eventCamera);
        // The pointer system's camera is ignored: zone images share one.
        (mRectTransform ?? Rect).ScreenToLocal(screenPoint, MyUICamera, out var local);
        return Contains(Vertexs, local);
    }

    /// <summary>Crossing-number test with the even–odd rule; lower edge ends belong to the edge, upper ones do not.</summary>
    public static bool Contains(Vector2[] pVertexs, Vector2 pPoint) => Polygon2D.Contains(pVertexs, pPoint);

    public bool JudgeInside(Vector2 pos) => Vertexs is not null && Contains(Vertexs, pos);

    /// <summary>The polygon's bounding box in local coordinates; empty without points.</summary>
    public RectF OutsideRect()
    {
        if (Vertexs is not { Length: > 0 } v)
            return new RectF(0, 0, 0, 0);
        var min = v[0];
        var max = v[0];
        foreach (var p in v)
        {
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }

        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        mRectTransform = null;
        Vertexs = null;
    }
}
