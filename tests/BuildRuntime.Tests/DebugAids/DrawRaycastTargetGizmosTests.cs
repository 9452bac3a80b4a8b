/*
 * Checks which UI images get an outline in the debug overlay and where its edges lie. Each test
 * boots the engine with a fixed frame time, builds a canvas, steps a frame and reads
 * DebugOverlay.Lines; Dispose shuts the engine down again because its state is static.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace BuildRuntime.Tests.DebugAids;

/// <summary>The blue outlines of pointer targets in the debug overlay.</summary>
public sealed class DrawRaycastTargetGizmosTests : IDisposable
{
    public DrawRaycastTargetGizmosTests()
    {
        EngineConsole.EchoToStandardStreams = false;
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 0.1f });
    }

    public void Dispose() => EngineRuntime.Shutdown();

    static UiImage Image(UiCanvas canvas, string name, Vector2 at, Vector2 size, bool target = true)
    {
        var r = UiRect.Create(name, canvas.Spatial);
        // With anchors and pivot at zero, the position is the bottom-left corner and SizeDelta the
        // full size, so expected corners follow directly from the arguments.
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.AnchoredPosition = at;
        r.SizeDelta = size;
        var image = r.Owner.AddComponent<UiImage>();
        image.RaycastTarget = target;
        return image;
    }

    [Fact]
    public void Every_active_hit_target_gets_four_blue_edges_in_window_pixels_while_the_overlay_is_on()
    {
        var canvas = World.Create<UiRect>("Canvas").AddComponent<UiCanvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        Image(canvas, "button", new Vector2(100, 50), new Vector2(200, 40));
        Image(canvas, "decoration", new Vector2(400, 50), new Vector2(50, 50), target: false);
        var hidden = Image(canvas, "hidden", new Vector2(600, 50), new Vector2(50, 50));
        // Together with the non-target "decoration" and the disabled image below, this covers
        // three separate reasons for getting no outline.
        hidden.Owner.SetActive(false);
        var off = Image(canvas, "disabled", new Vector2(700, 50), new Vector2(50, 50));
        off.Enabled = false;
        World.Create("Gizmos").AddComponent<DrawRaycastTargetGizmos>();

        // The component is already active here, so the empty list shows that the overlay switch
        // alone holds the lines back.
        EngineRuntime.Step();
        Assert.Empty(DebugOverlay.Lines);

        DebugOverlay.Enabled = true;
        EngineRuntime.Step();
        var lines = DebugOverlay.Lines;
        // This passes on an empty list too; the exact comparison below is what demands four lines.
        // For the button, y runs from 720 - 50 = 670 up to 720 - 90 = 630.
        Assert.All(lines, l => Assert.Equal(new ColorF(0, 0, 1, 1), l.Color));
        // Corners 0-1, 1-2, 2-3, 3-0: bottom-left, top-left, top-right, bottom-right; y down from the window's top.
        Assert.Equal(
            [(new Vector2(100, 670), new Vector2(100, 630)), (new Vector2(100, 630), new Vector2(300, 630)), (new Vector2(300, 630), new Vector2(300, 670)), (new Vector2(300, 670), new Vector2(100, 670))],
            lines.Select(l => (l.From, l.To)));
    }

    [Fact]
    public void A_disabled_component_draws_nothing()
    {
        var canvas = World.Create<UiRect>("Canvas").AddComponent<UiCanvas>();
        Image(canvas, "button", new Vector2(100, 50), new Vector2(200, 40));
        var gizmos = World.Create("Gizmos").AddComponent<DrawRaycastTargetGizmos>();
        DebugOverlay.Enabled = true;
        // The overlay is on and a valid target exists, so only the disabled component can explain
        // the empty list.
        gizmos.Enabled = false;
        EngineRuntime.Step();
        Assert.Empty(DebugOverlay.Lines);
    }
}
