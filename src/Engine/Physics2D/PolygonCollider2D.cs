using System.Numerics;

namespace Engine;

/// <summary>
/// A 2D outline on an object, in its local space (x, y), as one or more closed paths. Points inside
/// an odd number of paths are inside (so a path inside another cuts a hole). UI hit tests use it
/// through <see cref="OverlapLocalPoint"/> or <see cref="OverlapWorldPoint"/>.
/// </summary>
public sealed class PolygonCollider2D : Component
{
    /// <summary>Path 0; the shape designers draw.</summary>
    public Vector2[] Points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f)];

    /// <summary>Paths after the first (scene files: "morePaths": [ { "Points": [[x, y], ...] } ]).</summary>
    [EditorField] List<PolygonPath> morePaths = new();

    public int PathCount => 1 + morePaths.Count;

    /// <summary>A copy of path <paramref name="index"/>.</summary>
    public Vector2[] GetPath(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, PathCount);
        return (index == 0 ? Points : morePaths[index - 1].Points).ToArray();
    }

    /// <summary>Replaces path <paramref name="index"/> (or adds the next one) with a copy of <paramref name="points"/>.</summary>
    public void SetPath(int index, Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(index, PathCount);
        var copy = points.ToArray();
        if (index == 0)
            Points = copy;
        else if (index == PathCount)
            morePaths.Add(new PolygonPath { Points = copy });
        else
            morePaths[index - 1] = new PolygonPath { Points = copy };
    }

    /// <summary>Sets the number of paths, dropping the last ones or adding empty ones.</summary>
    public void SetPathCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(count, 1);
        while (PathCount > count)
            morePaths.RemoveAt(morePaths.Count - 1);
        while (PathCount < count)
            morePaths.Add(new PolygonPath());
    }

    /// <summary>Whether a point in the collider's local space is inside (false while the collider is off).</summary>
    public bool OverlapLocalPoint(Vector2 local)
    {
        if (!IsActiveAndEnabled)
            return false;
        var crossings = Polygon2D.Crossings(Points, local);
        foreach (var path in morePaths)
            crossings += Polygon2D.Crossings(path.Points, local);
        return (crossings & 1) == 1;
    }

    /// <summary>Whether a world point, taken into the collider's space (rotation and scale included), is inside.</summary>
    public bool OverlapWorldPoint(Vector3 world)
    {
        var local = Spatial.ToLocalPoint(world);
        return OverlapLocalPoint(new Vector2(local.X, local.Y));
    }
}
