/*
 * Checks clicks on images whose hit area is a polygon, and the editor helper that enlarges
 * collider points. WorldMapZoneImage takes its polygon from a PolygonCollider2D on the same owner
 * if there is one, or else keeps the points it was given. Raycasts then go through the zone's
 * rectangle into local space before the polygon test. Tests call Step before raycasting, so that
 * the zone is set up.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using MyGameUtils.Tests.Ui;
using TestSupport;

namespace MyGameUtils.Tests.Effects;

public sealed class ShapedHitTests : UiFixture
{
    static readonly Vector2[] Square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];

    public override void Dispose()
    {
        // The camera is static and outlives the fixture, so it is cleared to keep one test's
        // camera out of the next.
        WorldMapZoneImage.MyUICamera = null;
        base.Dispose();
    }

    /// <summary>
    /// The edges are half open: x = 0 and y = 0 count as inside, x = 1 and y = 1 do not. Two
    /// squares side by side would therefore not both claim a point on their common edge.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0f, 0.5f, true)]
    [InlineData(1f, 0.5f, false)]
    [InlineData(0.5f, 0f, true)]
    [InlineData(0.5f, 1f, false)]
    public void The_unit_square_takes_its_left_and_bottom_edges(float x, float y, bool inside) =>
        Assert.Equal(inside, WorldMapZoneImage.Contains(Square, new Vector2(x, y)));

    [Fact]
    public void Overlapping_zones_each_take_only_the_clicks_on_their_own_triangle_from_their_colliders()
    {
        // Two zones share one 200×200 rectangle, split along its diagonal.
        var a = Zone("A", [new(-100, -100), new(100, -100), new(-100, 100)]);
        var b = Zone("B", [new(100, -100), new(100, 100), new(-100, 100)]);
        Step();

        // The collider only supplies the points. It is switched off once they have been copied to
        // the zone.
        Assert.False(a.GetComponent<PolygonCollider2D>()!.Enabled);
        Assert.Equal(3, a.Vertexs!.Length);
        Assert.Equal([a], UiSystem.Raycast(W(-50, -50)));
        Assert.Equal([b], UiSystem.Raycast(W(50, 50)));
    }

    [Fact]
    public void The_zone_follows_its_rectangle_under_rotation_and_scale()
    {
        var a = Zone("A", [new(0, 0), new(50, 0), new(0, 10)]); // a thin wedge along local +x
        var r = (UiRect)a.Spatial;
        r.LocalEulerAngles = new Vector3(0, 0, 90);
        r.LocalScale = new Vector3(2, 2, 1);
        Step();

        // Local (30, 2.5) doubles to (60, 5) and turns by 90° to (-5, 60). The wedge is 4 high at
        // x = 30, so the point is inside. The unturned (60, 5) maps back to (2.5, -30), below the
        // wedge.
        Assert.Contains(a, UiSystem.Raycast(W(-5, 60))); // local (30, 2.5)
        Assert.DoesNotContain(a, UiSystem.Raycast(W(60, 5)));
    }

    [Fact]
    public void An_empty_polygon_takes_no_hit_and_an_absent_one_takes_the_whole_image()
    {
        var zone = Child("Z", Vector2.Zero, new Vector2(100, 100)).Owner.AddComponent<WorldMapZoneImage>();
        Step();
        Assert.Contains(zone, UiSystem.Raycast(W(45, 45)));
        // With no polygon the raycast accepts the whole image, yet JudgeInside still answers false
        // and the bounding box is empty.
        Assert.False(zone.JudgeInside(Vector2.Zero));
        Assert.Equal(new RectF(0, 0, 0, 0), zone.OutsideRect());

        // An empty array is not the same as null: it is a polygon that contains nothing, so even
        // the centre is refused.
        zone.Vertexs = [];
        Assert.DoesNotContain(zone, UiSystem.Raycast(W(0, 0)));
    }

    [Fact]
    public void Without_a_collider_the_designers_points_stay_and_the_bounding_box_covers_them()
    {
        var zone = Child("Z", Vector2.Zero, new Vector2(100, 100)).Owner.AddComponent<WorldMapZoneImage>();
        zone.Vertexs = [new(-10, 5), new(30, -20), new(20, 40)];
        Step();

        Assert.Equal(3, zone.Vertexs.Length);
        // The box is a corner and a size: x from -10 to 30 is 40 wide, y from -20 to 40 is 60
        // high.
        Assert.Equal(new RectF(-10, -20, 40, 60), zone.OutsideRect());
        Assert.True(zone.JudgeInside(new Vector2(15, 10)));
    }

    [Fact]
    public void The_editor_aid_scales_path_zero_by_its_factor_each_reset()
    {
        var o = World.Create("poly");
        var c = o.AddComponent<PolygonCollider2D>();
        c.Points = [new(0.5f, 0.5f), new(-0.5f, 0.5f), new(0, -1)];
        var aid = o.AddComponent<UIPolygonCollider>();

        aid.Reset();
        Assert.Equal(new Vector2(50, 50), c.Points[0]);
        Assert.Equal(c.Points, aid.SavedPath);
        // Reset multiplies the current points by 100 and does not start from the earlier ones, so
        // a second call takes 50 to 5000.
        aid.Reset();
        Assert.Equal(new Vector2(5000, 5000), c.Points[0]);
    }

    WorldMapZoneImage Zone(string name, Vector2[] points)
    {
        var o = Child(name, Vector2.Zero, new Vector2(200, 200)).Owner;
        // The collider and its points are added before the zone, because the zone reads them when
        // it is set up.
        o.AddComponent<PolygonCollider2D>().Points = points;
        return o.AddComponent<WorldMapZoneImage>();
    }
}
