/*
 * Drives the immediate-mode GUI through a component whose OnGui runs once per event and notes what
 * it saw. Tests feed mouse input, call Step to run a frame, then read the panel's Calls or the
 * GUI's DrawList. A frame sends Layout first, then any queued mouse events in order, and Repaint
 * last.
 */
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Gui;

public sealed class GuiTests : EngineTest
{
    sealed class Panel : Component
    {
        public static readonly RectF ButtonRect = new(0, 150, 200, 100);
        public readonly List<string> Calls = new();
        public readonly GuiStyle Style = new() { FontSize = 40, TextColor = ColorF.White };

        protected override void OnGui()
        {
            // Read before the button is drawn, so the entry names the event this pass began with,
            // whatever Button does to it.
            var kind = Engine.Gui.EventKind;
            Engine.Gui.Label("12.5 fps", Style);
            Engine.Gui.Label("second");
            if (Engine.Gui.Button(ButtonRect, "缩小"))
                Calls.Add("clicked on " + kind);
            else
                Calls.Add(kind.ToString());
        }
    }

    readonly Panel panel;

    public GuiTests() => panel = World.Create("gui").AddComponent<Panel>();

    /// <summary>
    /// Queues the whole click before a frame runs; each button event keeps the position fed just
    /// before it, so press and release can lie in different places.
    /// </summary>
    static void Click(Vector2 down, Vector2 up)
    {
        Engine.Input.FeedMousePosition(down);
        Engine.Input.FeedMouseButton(0, true);
        Engine.Input.FeedMousePosition(up);
        Engine.Input.FeedMouseButton(0, false);
    }

    [Fact]
    public void Without_mouse_events_the_pass_sees_layout_then_repaint()
    {
        Step();
        Assert.Equal(["Layout", "Repaint"], panel.Calls);
    }

    [Fact]
    public void A_button_reports_pressed_only_on_the_event_of_its_click()
    {
        // The button covers x 0 to 200 and y 150 to 250, so both points are inside.
        Click(new Vector2(10, 160), new Vector2(20, 170));
        Step();
        Assert.Equal(["Layout", "MouseDown", "clicked on MouseUp", "Repaint"], panel.Calls);

        panel.Calls.Clear();
        Step();
        Assert.Equal(["Layout", "Repaint"], panel.Calls);
    }

    [Fact]
    public void A_click_spread_over_two_frames_reports_once_on_the_release()
    {
        Engine.Input.FeedMousePosition(new Vector2(10, 160));
        Engine.Input.FeedMouseButton(0, true);
        Step();
        // No new position is fed, so the release happens where the press did. The press itself has
        // to be remembered across the frame boundary.
        Engine.Input.FeedMouseButton(0, false);
        Step();
        Assert.Equal(["Layout", "MouseDown", "Repaint", "Layout", "clicked on MouseUp", "Repaint"], panel.Calls);
    }

    /// <summary>
    /// The first row presses above the button at y 10 and releases inside; the second presses
    /// inside and releases below it at y 300, past the edge at 250.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 10f, 160f)]
    [InlineData(10f, 160f, 10f, 300f)]
    public void Pressing_or_releasing_outside_is_no_click(float downX, float downY, float upX, float upY)
    {
        Click(new Vector2(downX, downY), new Vector2(upX, upY));
        Step();
        Assert.DoesNotContain(panel.Calls, c => c.StartsWith("clicked"));
    }

    [Fact]
    public void The_repaint_fills_the_draw_list_with_stacked_labels_and_the_button()
    {
        Step();
        var list = Engine.Gui.DrawList;
        var texts = list.Where(c => c.Kind == GuiDrawKind.Text).ToList();
        // OnGui ran twice in this frame, yet each text appears once, so the Layout pass adds none.
        Assert.Equal(["12.5 fps", "second", "缩小"], texts.Select(t => t.Text));

        var first = texts[0];
        Assert.Equal((40, ColorF.White), (first.FontSize, first.Color));
        Assert.Equal(new Vector2(0, 0), first.Rect.Position);
        // The first label starts at y 0, so its height is where the second one begins.
        Assert.Equal(first.Rect.Height, texts[1].Rect.Y);
        Assert.Equal(Engine.Gui.DefaultFontSize, texts[1].FontSize);
        Assert.Equal(Panel.ButtonRect, texts[2].Rect);
        // The button yields two entries with the same rectangle, a fill and its caption.
        Assert.Contains(list, c => c.Kind == GuiDrawKind.Fill && c.Rect == Panel.ButtonRect);
    }

    [Fact]
    public void A_disabled_component_gets_no_gui_events()
    {
        panel.Enabled = false;
        Step();
        Assert.Empty(panel.Calls);
        Assert.Empty(Engine.Gui.DrawList);
    }
}
