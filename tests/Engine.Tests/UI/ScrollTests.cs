/*
 * Drives scroll views, scrollbars and rectangular masks with injected pointer events and compares
 * positions, clip rectangles and draw lists with values worked out by hand. The scroll tests share
 * one 200-pixel-high view over 1000-pixel-high content, built in the constructor, so offsets run
 * from 0 at the top to 800 at the end. Injected pointer input and direct property writes are often
 * read back at once, while layout, inertia and culling need a Step first. The mask tests build
 * their own small trees and inspect UiSystem after a Step.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>A 200x200 vertical scroll view at the canvas centre over a 200x1000 content pinned to its top.</summary>
public class ScrollTests : UiTest
{
    readonly UiScrollView view;
    readonly UiRect content;

    public ScrollTests()
    {
        var v = Add<UiImage>("View", Vector2.Zero, new Vector2(200, 200));
        v.Owner.AddComponent<UiRectMask>();
        view = v.Owner.AddComponent<UiScrollView>();
        content = Child("Content", Vector2.Zero, new Vector2(200, 1000), v.Spatial);
        // Anchors and pivot all sit at the parent's top-left corner, so an anchored position of
        // zero aligns the tops, and scrolling down makes Y positive.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        view.Content = content;
        view.Horizontal = false;
        // One frame settles the layout before a test injects input or adds listeners.
        Step();
    }

    /// <summary>
    /// Scroll offset in canvas units: 0 shows the top of the content and 1000 - 200 = 800 its end.
    /// </summary>
    float Y => content.AnchoredPosition.Y;

    /// <summary>Presses at the centre and moves the pointer up by <paramref name="up"/> window pixels in <paramref name="steps"/> frames.</summary>
    void Drag(float up, int steps = 1, bool release = true)
    {
        // The press comes first and each move gets its own frame, so the view can derive a speed
        // from several frames. No Step follows the release, which lets callers read the offset
        // before any glide or spring-back.
        UiSystem.InjectDown(W(0, 0));
        for (var i = 1; i <= steps; i++)
        {
            UiSystem.InjectMove(W(0, up * i / steps));
            Step();
        }

        if (release)
            UiSystem.InjectUp(W(0, up));
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer()
    {
        Drag(150);
        Assert.Equal(150f, Y);
    }

    [Fact]
    public void An_elastic_view_pulled_past_its_top_resists_then_springs_back()
    {
        // With inertia off, the motion after the release comes from the spring alone.
        view.Inertia = false;
        Drag(-100, release: false);
        // 100 past the edge of a 200 view: (1 - 1 / (100 * 0.55 / 200 + 1)) * 200 = 43.14 shows.
        Assert.Equal(-43.137f, Y, 0.01f);

        UiSystem.InjectUp(W(0, -100));
        var last = Y;
        // Each frame must bring the content closer to the edge without crossing it. The limit of
        // 50 frames ends the loop if the spring stalls, and the assertion after it then fails.
        for (var frame = 0; frame < 50 && Y < -0.001f; frame++)
        {
            Step();
            Assert.True(Y >= last && Y <= 0f, $"the content went from {last} to {Y} on its way back");
            last = Y;
        }

        Assert.Equal(0f, Y, 0.001f);
    }

    [Theory]
    [InlineData(-100f, 0f)]
    [InlineData(300f, 300f)]
    [InlineData(2000f, 800f)]
    public void A_clamped_view_stops_at_its_edges(float up, float y)
    {
        // Clamping cuts the offset to 0..800: a pull of 2000 stops at 800 and one of -100 stays at
        // 0. The three extra frames show that nothing drifts after the release.
        view.MovementType = UiScrollMovement.Clamped;
        view.Inertia = false;
        Drag(up);
        Assert.Equal(y, Y);
        Step(3);
        Assert.Equal(y, Y);
    }

    [Fact]
    public void Inertia_glides_on_after_release_and_decays_by_the_deceleration_rate()
    {
        // Five moves of 40 pixels, one per 0.1 s frame, amount to about 400 pixels a second at the
        // release.
        Drag(200, steps: 5);
        var start = Y;
        Step();
        var v0 = view.Velocity.Y;
        Assert.True(v0 > 100f, $"velocity after release {v0}");
        Assert.True(Y > start);
        // Each 0.1 s frame keeps 0.135^0.1 of the speed.
        Step();
        // A ratio of two successive velocities does not depend on how the view smooths its speed
        // during the drag. Here 0.135^0.1 is about 0.819.
        Assert.Equal(MathF.Pow(0.135f, Frame), view.Velocity.Y / v0, 3);
        // Multiplying by 0.819 alone would not reach exactly zero within 200 frames, so this
        // passes only if the view cuts a small remaining speed to zero.
        for (var frame = 0; frame < 200 && view.Velocity.Y != 0f; frame++)
            Step();
        Assert.Equal(0f, view.Velocity.Y);
        var rest = Y;
        Step();
        Assert.Equal(rest, Y);
    }

    [Fact]
    public void Stop_movement_ends_a_glide()
    {
        Drag(200, steps: 5);
        // One frame of glide runs first, so that StopMovement has a motion to end.
        Step();
        view.StopMovement();
        var y = Y;
        Step();
        Assert.Equal(y, Y);
    }

    [Theory]
    [InlineData(-1f, 40f)]
    [InlineData(-3f, 120f)]
    [InlineData(1f, 0f)] // already at the top
    public void The_wheel_scrolls_by_the_sensitivity_per_notch(float notches, float y)
    {
        // The offset changes during the injection itself, with no Step. A negative notch scrolls
        // down by 40, so three give 120.
        UiSystem.InjectWheel(W(0, 0), new Vector2(0, notches));
        Assert.Equal(y, Y);
    }

    [Fact]
    public void The_wheel_outside_the_view_does_nothing()
    {
        // The view reaches only 100 pixels to the right of the centre, so a pointer 400 pixels out
        // misses it.
        UiSystem.InjectWheel(W(400, 0), new Vector2(0, -1));
        Assert.Equal(0f, Y);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, 400f)]
    [InlineData(0f, 800f)]
    public void The_normalised_position_moves_the_content_and_reads_it_back(float normalised, float y)
    {
        // The normalised position runs against the offset: Y = (1 - n) * 800, so 1 is the top, 0.5
        // gives 400 and 0 gives 800.
        view.VerticalNormalizedPosition = normalised;
        Assert.Equal(y, Y, 0.01f);
        Assert.Equal(normalised, view.VerticalNormalizedPosition, 4);
        Assert.Equal(normalised, view.NormalizedPosition.Y, 4);
    }

    [Fact]
    public void The_value_changed_event_carries_the_normalised_position_once_per_move()
    {
        var seen = new List<Vector2>();
        view.OnValueChanged.AddListener(seen.Add);
        // Moving the content directly bypasses the view, which notices the change in the next
        // frame. The second Step finds nothing new and must not raise the event again: 1 - 200 /
        // 800 = 0.75 is seen once.
        content.AnchoredPosition = new Vector2(0, 200);
        Step();
        Step();
        Assert.Equal([new Vector2(0, 0.75f)], seen);
    }

    /// <summary>
    /// Attaches a vertical bar just right of the view, covering x 140..160 and y -100..100 around
    /// the canvas centre. The handle starts with no size because the bar places it through its
    /// anchors. BottomToTop puts value 1 at the top, in line with the view's normalised position,
    /// and the Step lets the view pass its size and value to the bar.
    /// </summary>
    UiScrollBar AddBar()
    {
        var bar = Add<UiImage>("Bar", new Vector2(150, 0), new Vector2(20, 200)).Owner.AddComponent<UiScrollBar>();
        bar.Direction = UiScrollDirection.BottomToTop;
        var handle = Add<UiImage>("Handle", Vector2.Zero, Vector2.Zero, bar.Spatial);
        bar.Handle = handle.Rect;
        view.VerticalScrollbar = bar;
        Step();
        return bar;
    }

    [Fact]
    public void A_scrollbar_follows_the_view_and_moves_it()
    {
        var bar = AddBar();
        // The handle covers the visible share, 200 / 1000 = 0.2. At value 1 it fills the top
        // fifth, so its lower anchor is 0.8.
        Assert.Equal(0.2f, bar.HandleSize, 4);
        Assert.Equal(1f, bar.Value);
        Assert.Equal(new Vector2(0, 0.8f), bar.Handle!.AnchorMin);

        view.VerticalNormalizedPosition = 0.5f;
        Step();
        Assert.Equal(0.5f, bar.Value, 4);

        // View to bar takes a Step, but bar to view acts as soon as the value is set.
        bar.Value = 0f;
        Assert.Equal(800f, Y, 0.01f);
    }

    [Fact]
    public void A_content_that_the_layout_resizes_updates_the_scrollbar_in_the_same_frame()
    {
        var bar = AddBar();
        content.Owner.AddComponent<UiLayoutElement>().PreferredHeight = 400;
        content.Owner.AddComponent<UiContentSizeFitter>().VerticalFit = UiFitMode.PreferredSize;
        // A single Step has to resize the content first and measure it for the bar afterwards: 200
        // / 400 = 0.5. In the reverse order the handle would still show 0.2 here.
        Step();
        Assert.Equal(400f, content.Height);
        Assert.Equal(0.5f, bar.HandleSize, 4);
    }

    [Fact]
    public void Dragging_the_handle_and_pressing_beside_it_move_the_view()
    {
        var bar = AddBar();
        // The handle spans the top fifth of the bar (y 60..100 around the canvas centre); pull it down 80 of the 160 free.
        UiSystem.InjectDown(W(150, 80));
        UiSystem.InjectMove(W(150, 40));
        UiSystem.InjectMove(W(150, 0));
        UiSystem.InjectUp(W(150, 0));
        // Pulling down 80 of the 160 free pixels takes the value from 1 to 1 - 80 / 160 = 0.5,
        // which is offset 400.
        Assert.Equal(0.5f, bar.Value, 3);
        Assert.Equal(400f, Y, 0.5f);

        // A press below the handle pages down by one handle size.
        UiSystem.InjectDown(W(150, -90));
        UiSystem.InjectUp(W(150, -90));
        Assert.Equal(0.3f, bar.Value, 3);
    }

    [Fact]
    public void A_minimum_handle_on_a_long_content_is_dragged_over_the_whole_track_and_pages_by_the_view()
    {
        // The size is set before AddBar so that its Step already measures the long content.
        // 100,200 - 200 leaves an offset range of 100,000.
        content.SizeDelta = new Vector2(200, 100_200);
        var bar = AddBar();
        bar.MinHandleSize = 40;
        // HandleSize stays the true share, 200 / 100,200, while the minimum of 40 pixels on a
        // 200-pixel track changes only the drawn anchors, to a fifth.
        Assert.Equal(0.002f, bar.HandleSize, 5);
        Assert.Equal(new Vector2(0, 0.8f), bar.Handle!.AnchorMin);

        // The drawn handle spans the top fifth as above: pulling it down 80 of the 160 free is half way.
        UiSystem.InjectDown(W(150, 80));
        UiSystem.InjectMove(W(150, 40));
        UiSystem.InjectMove(W(150, 0));
        UiSystem.InjectUp(W(150, 0));
        Assert.Equal(0.5f, bar.Value, 3);
        Assert.Equal(50_000f, Y, 1f);

        // To the bottom of the track: the end of the content.
        UiSystem.InjectDown(W(150, 0));
        UiSystem.InjectMove(W(150, -40));
        UiSystem.InjectMove(W(150, -100));
        UiSystem.InjectUp(W(150, -100));
        Assert.Equal(0f, bar.Value);
        Assert.Equal(100_000f, Y, 1f);

        // A press above the handle pages by what the view shows, not by the drawn handle.
        UiSystem.InjectDown(W(150, 90));
        UiSystem.InjectUp(W(150, 90));
        Assert.Equal(0.002f, bar.Value, 4);
    }

    [Theory]
    [InlineData(UiScrollbarVisibility.Permanent, 400f, true)]
    [InlineData(UiScrollbarVisibility.AutoHide, 400f, true)]
    [InlineData(UiScrollbarVisibility.AutoHide, 150f, false)]
    public void An_auto_hiding_scrollbar_shows_only_while_the_content_overflows(UiScrollbarVisibility visibility, float height, bool shown)
    {
        view.VerticalScrollbarVisibility = visibility;
        var bar = AddBar();
        // The bar is attached while the content is 1000 high, so the 150 case checks that a bar in
        // use is hidden once everything fits in 200.
        content.SizeDelta = new Vector2(200, height);
        Step();
        Assert.Equal(shown, bar.Owner.ActiveSelf);
    }

    [Fact]
    public void An_expanding_viewport_takes_the_place_of_a_hidden_scrollbar()
    {
        var viewport = Child("Viewport", Vector2.Zero, new Vector2(180, 200), view.Spatial);
        viewport.Pivot = new Vector2(0, 1);
        // The content moves under the viewport with its local placement kept, so it stays pinned
        // to the top-left of its new parent.
        content.SetParent(viewport, keepWorld: false);
        view.Viewport = viewport;
        view.VerticalScrollbarVisibility = UiScrollbarVisibility.AutoHideAndExpandViewport;
        view.VerticalScrollbarSpacing = 5;
        AddBar();
        Step();
        // The visible bar takes its width of 20 and the spacing of 5 from the view: 200 - 20 - 5 =
        // 175.
        Assert.Equal(new Vector2(175, 200), viewport.Size);

        content.SizeDelta = new Vector2(100, 100);
        Step();
        // Content of 100 x 100 fits, so the bar hides and the viewport gets back both the bar's
        // width and the spacing.
        Assert.Equal(new Vector2(200, 200), viewport.Size);
    }

    /// <summary>A drag handler that takes a drag or declines it.</summary>
    public class Handle : Component, IUiDrag, IUiDragClaim, IUiBeginDrag
    {
        public bool Takes;
        /// <summary>
        /// Counts the start of a drag and each later move together, so an accepted drag with one
        /// move makes 2.
        /// </summary>
        public int Drags;

        /// <summary>
        /// The answer decides who owns the drag: on false, the scroll view above this object
        /// receives it instead.
        /// </summary>
        public bool TakesDrag(UiPointerData data) => Takes;

        public void DragBegan(UiPointerData data) => Drags++;

        public void Dragged(UiPointerData data) => Drags++;
    }

    [Theory]
    [InlineData(false, 150f, 0)]
    [InlineData(true, 0f, 2)]
    public void A_child_that_declines_a_drag_passes_it_to_the_scroll_view(bool takes, float y, int childDrags)
    {
        // The row covers the top 150 of the content, and the press at the canvas centre lies 100
        // below the view's top, so it lands on the row.
        var row = Add<UiImage>("Row", Vector2.Zero, new Vector2(200, 150), content);
        row.Rect.AnchorMin = row.Rect.AnchorMax = row.Rect.Pivot = new Vector2(0, 1);
        row.Rect.AnchoredPosition = Vector2.Zero;
        var handle = row.Owner.AddComponent<Handle>();
        handle.Takes = takes;
        Step();
        Drag(150);
        Assert.Equal(y, Y);
        Assert.Equal(childDrags, handle.Drags);
    }

    [Fact]
    public void A_vertical_view_passes_sideways_drags_on_to_an_outer_view()
    {
        var outer = Canvas.Owner.AddComponent<UiScrollView>();
        var page = Child("Page", Vector2.Zero, new Vector2(1280, 720), Canvas.Spatial);
        view.Spatial.SetParent(page, keepWorld: false);
        outer.Content = page;
        outer.Vertical = false;
        // The page is exactly as large as the canvas, so there is no range to scroll. Unrestricted
        // movement lets it follow the full 60 pixels, where an edge rule would hold it back.
        outer.MovementType = UiScrollMovement.Unrestricted;
        Step();
        UiSystem.InjectDown(W(0, 0));
        UiSystem.InjectMove(W(-60, 0));
        UiSystem.InjectUp(W(-60, 0));
        Assert.Equal(-60f, page.AnchoredPosition.X);
        Assert.Equal(0f, Y);
    }
}

/// <summary>
/// Checks clipping through what UiSystem drew, culled and rebuilt in the last frame. Each test
/// builds its masks from scratch and calls Step before reading those results.
/// </summary>
public class MaskTests : UiTest
{
    [Fact]
    public void A_mask_clips_and_culls_what_lies_wholly_outside()
    {
        var mask = Child("Mask", Vector2.Zero, new Vector2(100, 100));
        mask.Owner.AddComponent<UiRectMask>();
        var inside = Add<UiImage>("Inside", Vector2.Zero, new Vector2(20, 20), mask);
        // Spans x 30..70 against a mask edge at 50, so it is drawn but cut, and a pointer at 65
        // must miss it.
        var partly = Add<UiImage>("Partly", new Vector2(50, 0), new Vector2(40, 20), mask);
        var outside = Add<UiImage>("Outside", new Vector2(200, 0), new Vector2(20, 20), mask);
        Step();

        Assert.Equal([inside, partly], UiSystem.Drawn.Cast<UiImage>());
        Assert.Equal(1, UiSystem.LastCulledCount);
        Assert.Equal(new RectF(590, 310, 100, 100), UiSystem.DrawList.Batches[0].Clip);
        Assert.Empty(UiSystem.Raycast(W(200, 0)));
        Assert.Empty(UiSystem.Raycast(W(65, 0))); // the clipped part of "Partly"

        // At x 20..40 the image lies inside the mask, so culling has to be decided anew in the
        // next frame.
        outside.Rect.AnchoredPosition = new Vector2(30, 0);
        Step();
        Assert.Contains(outside, UiSystem.Drawn);
        Assert.Equal(0, UiSystem.LastCulledCount);
    }

    [Fact]
    public void A_mask_inside_a_mask_clips_to_both()
    {
        var outer = Child("Outer", Vector2.Zero, new Vector2(100, 100));
        outer.Owner.AddComponent<UiRectMask>();
        var inner = Child("Inner", new Vector2(50, 0), new Vector2(100, 100), outer);
        inner.Owner.AddComponent<UiRectMask>();
        // The inner mask covers x 0..100 and the outer one -50..50, which leaves 0..50. This image
        // sits at 10..30 and the hidden one at 70..90, inside the inner mask but beyond the outer.
        var shown = Add<UiImage>("Shown", new Vector2(-30, 0), new Vector2(20, 20), inner);
        var hidden = Add<UiImage>("Hidden", new Vector2(30, 0), new Vector2(20, 20), inner);
        Step();

        Assert.Contains(shown, UiSystem.Drawn);
        Assert.DoesNotContain(hidden, UiSystem.Drawn);
        Assert.Equal(new RectF(640, 310, 50, 100), UiSystem.DrawList.Batches[0].Clip);
    }

    [Fact]
    public void A_culled_graphic_is_not_rebuilt_until_it_shows()
    {
        var mask = Child("Mask", Vector2.Zero, new Vector2(100, 100));
        mask.Owner.AddComponent<UiRectMask>();
        var label = Add<UiLabel>("Text", new Vector2(300, 0), new Vector2(50, 20), mask);
        Step();
        // Changing the text of a culled label must cost no rebuild and leave it without vertices.
        // The pending work is done once, when the label comes into view.
        label.Text = "changed";
        Step();
        Assert.Equal(0, UiSystem.LastRebuildCount);
        Assert.Empty(label.GetBuiltVertices());

        label.Rect.AnchoredPosition = Vector2.Zero;
        Step();
        Assert.Equal(1, UiSystem.LastRebuildCount);
        Assert.NotEmpty(label.GetBuiltVertices());
    }
}
