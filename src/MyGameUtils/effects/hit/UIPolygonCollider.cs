using System.Numerics;
using Engine;

/// <summary>
/// An editor aid: scales the 2D polygon collider's outline on the same object from world units to UI
/// units by <see cref="identity"/>, when the designer adds or resets the component (<see cref="Reset"/>).
/// </summary>
public class UIPolygonCollider : Component
{
    PolygonCollider2D? poly2D;
    Vector2[]? pos_save;

    public float identity = 100f;

    /// <summary>The last path written.</summary>
    public Vector2[]? SavedPath => pos_save;

    /// <summary>
    /// What an editor runs when the designer adds or resets the component. Not run on loading: a scene
    /// stores the already scaled outline, and scaling it at every load would grow it each time.
    /// </summary>
    public void Reset()
    {
        poly2D = GetComponent<PolygonCollider2D>();
        SetPos();
    }

    void SetPos()
    {
        if (poly2D is null)
            return;
        var path = poly2D.GetPath(0);
        for (var i = 0; i < path.Length; i++)
            path[i] *= identity;
        pos_save = path;
        poly2D.SetPath(0, path);
    }
}
