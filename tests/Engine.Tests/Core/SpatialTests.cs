/*
 * Checks how a Spatial combines its own local position, rotation and scale with those of its
 * parent, and how the parent-child tree behaves. Each test builds small hierarchies through the
 * World that EngineTest supplies, changes local or world values, then reads back the other side.
 * Computed placements go through Near, which allows for rounding, while order and identity are
 * compared exactly.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class SpatialTests : EngineTest
{
    /// <summary>
    /// Compares by distance because rotations go through float arithmetic and rarely land on exact
    /// values; a gap of 1e-4 or more fails.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void World_placement_combines_parent_scale_rotation_and_position()
    {
        var parent = World.Create("p").Spatial;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = World.Create("c").Spatial;
        child.SetParent(parent, keepWorld: false);
        child.LocalPosition = new Vector3(0, 0, 1);

        // Scale comes first, then rotation, then position: (0,0,1) doubles to (0,0,2), the 90
        // degree yaw turns it to (2,0,0), and adding the parent's (10,0,0) gives (12,0,0).
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(0, 90, 0), child.EulerAngles);

        // Setting the world position runs the same chain backwards: (10,4,0) less (10,0,0) is
        // (0,4,0), the yaw leaves it alone, and halving gives (0,2,0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(0, 2, 0), child.LocalPosition);
    }

    [Fact]
    public void Set_parent_keeps_world_placement_or_local_values()
    {
        var parent = World.Create("p").Spatial;
        parent.LocalPosition = new Vector3(5, 5, 5);
        parent.LocalEulerAngles = new Vector3(0, 0, 90);

        var kept = World.Create("k").Spatial;
        kept.LocalPosition = new Vector3(1, 2, 3);
        kept.SetParent(parent, keepWorld: true);
        Near(new Vector3(1, 2, 3), kept.Position);
        // An angle of zero may read back as just under 360 after the parent's roll is undone, so a
        // Z above 359 counts as 0.
        Near(Vector3.Zero, kept.EulerAngles with { Z = kept.EulerAngles.Z > 359f ? 0 : kept.EulerAngles.Z });

        var local = World.Create("l").Spatial;
        local.LocalPosition = new Vector3(1, 0, 0);
        local.SetParent(parent, keepWorld: false);
        Near(new Vector3(1, 0, 0), local.LocalPosition);
        // The 90 degree roll turns local (1,0,0) into (0,1,0), and the parent's (5,5,5) is then
        // added.
        Near(new Vector3(5, 6, 5), local.Position);

        // Leaves out keepWorld, so the unchanged position below also pins the default to keeping
        // world placement.
        local.SetParent(null);
        Assert.Contains(local.Owner, World.Roots);
        Near(new Vector3(5, 6, 5), local.Position);
    }

    [Fact]
    public void Children_keep_sibling_order_and_move_to_last()
    {
        var parent = World.Create("p").Spatial;
        var names = new[] { "a", "b", "c" };
        foreach (var n in names)
            World.Create(n).Spatial.SetParent(parent);

        parent.GetChild(0).SetAsLastSibling();

        Assert.Equal(3, parent.ChildCount);
        Assert.Equal(["b", "c", "a"], Enumerable.Range(0, 3).Select(i => parent.GetChild(i).Name));
        Assert.Equal(2, parent.FindChild("a")!.SiblingIndex);
    }

    [Fact]
    public void A_cycle_is_refused()
    {
        var a = World.Create("a").Spatial;
        var b = World.Create("b").Spatial;
        b.SetParent(a);
        Assert.Throws<ArgumentException>(() => a.SetParent(b));
    }

    [Fact]
    public void Translate_moves_by_a_world_vector()
    {
        var parent = World.Create("p").Spatial;
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        var child = World.Create("c").Spatial;
        child.SetParent(parent);
        // Had the vector been taken as local, the parent's yaw would have moved the child to
        // (3,0,0).
        child.Translate(new Vector3(0, 0, 3));
        Near(new Vector3(0, 0, 3), child.Position);
    }

    [Fact]
    public void A_transform_subtype_can_be_chosen_at_creation_or_swapped_in()
    {
        var o = World.Create<MarkedSpatial>("ui");
        Assert.IsType<MarkedSpatial>(o.Spatial);

        var parent = World.Create("p");
        var plain = World.Create("c");
        plain.Spatial.SetParent(parent.Spatial);
        plain.Spatial.LocalPosition = new Vector3(1, 2, 3);
        // The replacement must take over the old one's parent, child slot and local values, with
        // no rounding allowed.
        var swapped = plain.ReplaceSpatial<MarkedSpatial>();
        Assert.Same(swapped, parent.Spatial.GetChild(0));
        Assert.Same(parent.Spatial, swapped.Parent);
        Assert.Equal(new Vector3(1, 2, 3), swapped.LocalPosition);
    }

    public sealed class MarkedSpatial : Spatial;
}
