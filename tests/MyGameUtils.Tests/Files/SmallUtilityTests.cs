using System.Numerics;
using Engine;
using Engine.UI;

namespace MyGameUtils.Tests.Files;

public sealed class SmallUtilityTests
{
    [Fact]
    public void No_value_markers_are_told_by_the_first_component_only()
    {
        Assert.False(ClassBaseUtils.HasValue(ClassBaseUtils.NullInt));
        Assert.True(ClassBaseUtils.HasValue(0));
        Assert.False(ClassBaseUtils.HasValue(ClassBaseUtils.NullFloat));
        Assert.True(ClassBaseUtils.HasValue(0f));
        Assert.False(ClassBaseUtils.HasValue(ClassBaseUtils.NullVector3));
        // NaN in X alone makes the vector count as missing, whatever the rest holds; (0, NaN, 0)
        // counts as a value. Code that marks a vector or colour as missing must therefore set its
        // first component.
        Assert.False(ClassBaseUtils.HasValue(new Vector3(float.NaN, 5, 5)));
        Assert.True(ClassBaseUtils.HasValue(new Vector3(0, float.NaN, 0)));
        Assert.False(ClassBaseUtils.HasValue(new Vector2(float.NaN, 1)));
        Assert.True(ClassBaseUtils.HasValue(new Vector2(1, float.NaN)));
        Assert.False(ClassBaseUtils.HasValue(ClassBaseUtils.NullColor));
        Assert.True(ClassBaseUtils.HasValue(new ColorF(0, float.NaN, 0)));
    }

    [Fact]
    public void Setters_store_and_report_only_a_change()
    {
        var color = new ColorF(1, 0.5f, 0, 1);
        Assert.False(SetPropertyUtilityExt.SetColor(ref color, new ColorF(1, 0.5f, 0, 1)));
        // Only the alpha differs, so it must take part in the comparison.
        Assert.True(SetPropertyUtilityExt.SetColor(ref color, new ColorF(1, 0.5f, 0, 0.5f)));
        Assert.Equal(0.5f, color.A);

        string? text = null;
        // Null against null is no change and must not fail on a call through null.
        Assert.False(SetPropertyUtilityExt.SetClass(ref text, null));
        Assert.True(SetPropertyUtilityExt.SetClass(ref text, "a"));
        // This builds a separate string with the same content, so the setter must compare by
        // value; comparing references would report a change.
        Assert.False(SetPropertyUtilityExt.SetClass(ref text, new string('a', 1)));
        Assert.True(SetPropertyUtilityExt.SetClass(ref text, null));
        Assert.Null(text);

        var v = new Vector2(1, 2);
        Assert.False(SetPropertyUtilityExt.SetStruct(ref v, new Vector2(1, 2)));
        Assert.True(SetPropertyUtilityExt.SetStruct(ref v, new Vector2(3, 2)));
        Assert.Equal(new Vector2(3, 2), v);
    }
}

public sealed class AddChildTests : IDisposable
{
    public AddChildTests()
    {
        EngineConsole.EchoToStandardStreams = false;
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 0.1f });
    }

    /// <summary>
    /// Each test boots its own engine, so this one must be shut down before the next constructor
    /// calls Boot.
    /// </summary>
    public void Dispose() => EngineRuntime.Shutdown();

    [Fact]
    public void A_child_keeps_its_local_placement_and_takes_the_parents_layer()
    {
        SceneObject parent = World.Create("parent");
        parent.Layer = 5;
        parent.Spatial.Position = new Vector3(10, 0, 0);
        SceneObject template = World.Create("item");
        // The parent stands at (10, 0, 0), so a copy that kept its world place would get the local
        // position (-9, 2, 3) instead of (1, 2, 3).
        template.Spatial.LocalPosition = new Vector3(1, 2, 3);

        SceneObject child = GameTools.AddChild(parent.Spatial, template);
        SceneObject loose = GameTools.AddChild(null, template);

        Assert.NotSame(template, child);
        Assert.Same(parent.Spatial, child.Spatial.Parent);
        Assert.Equal(new Vector3(1, 2, 3), child.Spatial.LocalPosition);
        Assert.Equal(5, child.Layer);
        Assert.Null(loose.Spatial.Parent);
        // Without a parent there is no layer to take over, and the copy keeps the template's 0.
        Assert.Equal(0, loose.Layer);
    }

    [Fact]
    public void Copies_keep_the_templates_local_transform_under_a_scaled_canvas_unless_asked_for_the_world_one()
    {
        // The canvas scales by window size against its reference size, here to 0.5. Without that
        // scale, local and world scale would be equal and the test could not tell the two modes
        // apart.
        Viewport.SetSize(640, 360);
        var canvas = World.Create<UiRect>("Canvas").AddComponent<UiCanvas>();
        var list = UiRect.Create("List", canvas.Spatial);
        var template = UiRect.Create("Item", canvas.Spatial);
        template.AnchorMin = template.AnchorMax = Vector2.Zero; // local position and anchored position differ
        template.AnchoredPosition = new Vector2(30, 40);
        template.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(0.5f, canvas.Spatial.LocalScale.X); // the window is half the reference size

        // The template's world scale is 2 × 0.5 = 1. A copy that kept the world transform would
        // end up with a local scale of 1 outside the canvas, so the 2 checked below proves that
        // the local one was kept.
        var loose = GameTools.AddChild(null, template.Owner).Spatial;
        var child = GameTools.AddChild(list, template.Owner).Spatial;
        var placed = GameTools.AddChild(list, template.Owner, keepWorld: true).Spatial;

        Assert.Null(loose.Parent);
        Assert.Equal(new Vector3(2, 2, 1), loose.LocalScale);
        Assert.Equal(template.LocalPosition, loose.LocalPosition);
        Assert.Same(list, child.Parent);
        Assert.Equal(new Vector3(2, 2, 1), child.LocalScale);
        // The anchored position is compared here and the local position on the loose copy, since
        // with these anchors keeping one does not prove the other.
        Assert.Equal(new Vector2(30, 40), ((UiRect)child).AnchoredPosition);
        Assert.Same(list, placed.Parent);
        // With keepWorld the comparison turns to world values, which must match the template's
        // although the parent is another one.
        Assert.Equal(template.LossyScale, placed.LossyScale);
        Assert.Equal(template.Position, placed.Position);
    }
}
