/*
 * Tests point-in-polygon checks on bare point lists with Polygon2D and on PolygonCollider2D, which
 * holds one or more paths. Both follow the even-odd rule: a point is inside when a ray from it
 * crosses the outlines an odd number of times, so a second path within the first cuts a hole. A
 * collider takes points in its own space, or in world space by first undoing its object's
 * position, rotation and scale.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Rendering;

public sealed class PolygonColliderTests : EngineTest
{
    static readonly Vector2[] Square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];

    /// <summary>
    /// Edges are half open: left and bottom belong, right and top do not. Two squares side by side
    /// therefore never both claim a point on their common edge.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0f, 0.5f, true)] // left edge belongs
    [InlineData(1f, 0.5f, false)] // right edge does not
    [InlineData(0.5f, 0f, true)] // bottom edge belongs
    [InlineData(0.5f, 1f, false)] // top edge does not
    [InlineData(-0.1f, 0.5f, false)]
    public void The_unit_square_owns_its_left_and_bottom_edges(float x, float y, bool inside) =>
        Assert.Equal(inside, Polygon2D.Contains(Square, new Vector2(x, y)));

    [Fact]
    public void A_point_level_with_a_vertex_is_counted_once_and_crossed_areas_follow_even_odd()
    {
        Vector2[] diamond = [new(0, -1), new(1, 0), new(0, 1), new(-1, 0)];
        // The point is level with the vertices at (1, 0) and (-1, 0). Counting a vertex once for
        // each edge that meets there would give two crossings and wrongly put the point outside.
        Assert.True(Polygon2D.Contains(diamond, new Vector2(0.2f, 0)));
        Assert.False(Polygon2D.Contains(diamond, new Vector2(-1.5f, 0)));
        // A bow tie drawn twice over its middle: the doubly covered part is outside.
        Vector2[] twice = [new(0, 0), new(2, 0), new(2, 2), new(0, 2), new(0, 0), new(2, 0), new(2, 2), new(0, 2)];
        // The outline runs round the middle twice, so a ray crosses it twice, which is even. A
        // list without points contains nothing.
        Assert.False(Polygon2D.Contains(twice, new Vector2(1, 1)));
        Assert.False(Polygon2D.Contains([], Vector2.Zero));
    }

    [Fact]
    public void World_points_are_tested_in_the_colliders_space_under_rotation_and_scale_and_only_while_enabled()
    {
        var o = World.Create("zone");
        var c = o.AddComponent<PolygonCollider2D>();
        c.Points = [new(0, 0), new(2, 0), new(0, 1)]; // a thin triangle along local +x
        o.Spatial.Position = new Vector3(10, 0, 0);
        o.Spatial.LocalEulerAngles = new Vector3(0, 0, 90); // local +x points to world +y
        o.Spatial.LocalScale = new Vector3(3, 3, 1);

        // The offset from the object is (-0.5, 4); turning back by 90° gives (4, 0.5), and
        // dividing by 3 gives (1.33, 0.17).
        Assert.True(c.OverlapWorldPoint(new Vector3(9.5f, 4f, 0))); // local (1.33, 0.17)
        Assert.False(c.OverlapWorldPoint(new Vector3(11f, 1f, 0))); // local y < 0
        Assert.False(c.OverlapWorldPoint(new Vector3(9.5f, 6.5f, 0))); // past the tip

        c.Enabled = false;
        Assert.False(c.OverlapWorldPoint(new Vector3(9.5f, 4f, 0)));
    }

    [Fact]
    public void Extra_paths_cut_holes_and_paths_are_copied_in_and_out()
    {
        var c = World.Create("ring").AddComponent<PolygonCollider2D>();
        Vector2[] outer = [new(-2, -2), new(2, -2), new(2, 2), new(-2, 2)];
        c.SetPath(0, outer);
        c.SetPath(1, [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)]);
        // Changes the caller's array after handing it over; the stored path must still begin at
        // (-2, -2).
        outer[0] = new Vector2(100, 100);

        Assert.Equal(2, c.PathCount);
        Assert.Equal(new Vector2(-2, -2), c.GetPath(0)[0]);
        // This point lies within the outer path alone, one crossing, while the origin lies within
        // both. Dropping the second path fills the hole again.
        Assert.True(c.OverlapLocalPoint(new Vector2(1.5f, 0)));
        Assert.False(c.OverlapLocalPoint(Vector2.Zero));
        c.SetPathCount(1);
        Assert.True(c.OverlapLocalPoint(Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.GetPath(1));
    }

    [Fact]
    public void A_clone_keeps_every_path()
    {
        var c = World.Create("ring").AddComponent<PolygonCollider2D>();
        c.SetPath(0, [new(-2, -2), new(2, -2), new(2, 2), new(-2, 2)]);
        c.SetPath(1, [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)]);

        var copy = World.Clone(c.Owner).GetComponent<PolygonCollider2D>()!;

        Assert.Empty(Texts(LogKind.Error));
        Assert.Equal(2, copy.PathCount);
        Assert.False(copy.OverlapLocalPoint(Vector2.Zero));
        // Emptying the copy's inner path would fill the original's hole as well if the two shared
        // their lists.
        copy.SetPath(1, []);
        Assert.False(c.OverlapLocalPoint(Vector2.Zero), "the copy's paths are its own");
    }
}
