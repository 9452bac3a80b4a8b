/*
 * Drives the UI with injected or fed pointer input and checks which objects are told, and in what
 * order. Recorder components write what they receive to a shared static log, which the constructor
 * empties before it sets up images A and B with one recorder each. Tests inject presses, moves and
 * releases and compare the whole log, so an extra or misplaced event fails too. Others query
 * UiSystem.Raycast directly, or go through Engine.Input and a full frame.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerTests : UiTest
{
    /// <summary>
    /// Static so that recorders can reach it without a reference to the test. xUnit runs the tests
    /// of one class one after another, so they do not mix their entries.
    /// </summary>
    public static readonly List<string> Log = new();

    /// <summary>Writes every pointer event it gets as "name:kind".</summary>
    public class Recorder : Component, IUiPointerEnter, IUiPointerExit, IUiPointerDown, IUiPointerUp, IUiPointerClick,
        IUiBeginDrag, IUiDrag, IUiEndDrag, IUiDrop
    {
        /// <summary>
        /// Only "up" carries the drag state, which shows that a release is reported while the drag
        /// still counts as running.
        /// </summary>
        void Note(string kind, UiPointerData d) => Log.Add($"{Name}:{kind}" + (kind == "up" ? (d.IsDragging ? "(dragging)" : "") : ""));
        public void PointerEntered(UiPointerData d) => Note("enter", d);
        public void PointerExited(UiPointerData d) => Note("exit", d);
        public void PointerPressed(UiPointerData d) => Note("down", d);
        public void PointerReleased(UiPointerData d) => Note("up", d);
        public void PointerClicked(UiPointerData d) => Note("click", d);
        public void DragBegan(UiPointerData d) => Note("begin", d);
        public void Dragged(UiPointerData d) => Note("drag", d);
        public void DragEnded(UiPointerData d) => Note("end", d);
        /// <summary>
        /// Adds the name of the dragged object, so "B:drop:A" reads as A dropped on B.
        /// </summary>
        public void Dropped(UiPointerData d) => Note("drop:" + d.Dragged?.Name, d);
    }

    UiImage A = null!, B = null!;

    /// <summary>
    /// xUnit makes a new instance for each test, so this runs before each one. A covers x -150 to
    /// -50 and B 50 to 150, leaving a gap between them.
    /// </summary>
    public PointerTests()
    {
        Log.Clear();
        A = Add<UiImage>("A", new Vector2(-100, 0), new Vector2(100, 100));
        A.Owner.AddComponent<Recorder>();
        B = Add<UiImage>("B", new Vector2(100, 0), new Vector2(100, 100));
        B.Owner.AddComponent<Recorder>();
        // A frame has to run first, so that the images are laid out before the pointer looks for
        // them.
        Step();
    }

    [Fact]
    public void A_tap_gives_enter_down_up_click()
    {
        UiSystem.InjectDown(W(-100, 0));
        UiSystem.InjectUp(W(-100, 0));
        // The point (0, 300) lies on neither image, so the move yields the exit and nothing else.
        UiSystem.InjectMove(W(0, 300));
        Assert.Equal(["A:enter", "A:down", "A:up", "A:click", "A:exit"], Log);
    }

    /// <summary>
    /// Drag events stay with the object that was pressed, even over B. A gets no click because the
    /// release happens elsewhere.
    /// </summary>
    [Fact]
    public void A_drag_onto_another_object_releases_up_click_drop_end_in_that_order()
    {
        UiSystem.InjectDown(W(-100, 0));
        UiSystem.InjectMove(W(-95, 0)); // under the threshold
        // 20 units from the press is past the threshold, where 5 was not; this one move gives both
        // "begin" and the first "drag".
        UiSystem.InjectMove(W(-80, 0));
        UiSystem.InjectMove(W(100, 0));
        UiSystem.InjectUp(W(100, 0));
        Assert.Equal(
            ["A:enter", "A:down", "A:begin", "A:drag", "A:exit", "B:enter", "A:drag", "A:up(dragging)", "B:drop:A", "A:end"],
            Log);
    }

    [Fact]
    public void Release_over_the_pressed_object_after_a_drag_still_clicks_and_drops_on_itself()
    {
        UiSystem.InjectDown(W(-100, 0));
        // Moves 30 units, enough to start a drag, yet stays inside A, whose right edge is at -50.
        UiSystem.InjectMove(W(-70, 0));
        UiSystem.InjectUp(W(-70, 0));
        Assert.Equal(["A:enter", "A:down", "A:begin", "A:drag", "A:up(dragging)", "A:click", "A:drop:A", "A:end"], Log);
    }

    [Fact]
    public void Events_go_to_the_nearest_ancestor_with_a_handler_and_skip_disabled_ones()
    {
        // Inner lies over A's centre and has no handler, so it takes the hit and the events climb
        // to A.
        var inner = Add<UiImage>("Inner", Vector2.Zero, new Vector2(20, 20), A.Spatial);
        Step();
        UiSystem.InjectDown(W(-100, 0));
        UiSystem.InjectUp(W(-100, 0));
        Assert.Equal(["A:enter", "A:down", "A:up", "A:click"], Log);

        Log.Clear();
        A.Owner.GetComponent<Recorder>()!.Enabled = false;
        UiSystem.InjectDown(W(-100, 0));
        UiSystem.InjectUp(W(-100, 0));
        Assert.Empty(Log);
        // Disabling the handler silences the events but does not take the image out of the
        // raycast.
        Assert.Contains(inner, UiSystem.Raycast(W(-100, 0)));
    }

    [Fact]
    public void Raycast_skips_non_targets_blocked_groups_and_clipped_parts()
    {
        Assert.Equal([A], UiSystem.Raycast(W(-100, 0)));
        A.RaycastTarget = false;
        Assert.Empty(UiSystem.Raycast(W(-100, 0)));

        B.Owner.AddComponent<UiGroupAlpha>().BlocksRaycasts = false;
        // The group's setting is read after a pass, whereas the RaycastTarget change above shows
        // without one.
        UiSystem.RunPass();
        Assert.Empty(UiSystem.Raycast(W(100, 0)));

        var viewport = Child("View", new Vector2(0, -200), new Vector2(100, 40));
        viewport.Owner.AddComponent<UiClipRect>();
        var content = Add<UiImage>("Content", Vector2.Zero, new Vector2(100, 200), viewport);
        UiSystem.RunPass();
        Assert.Equal([content], UiSystem.Raycast(W(0, -200)));
        // The content reaches from y -300 to -100, but the clip only from -220 to -180, so -150 is
        // on the image and still outside the visible part.
        Assert.Empty(UiSystem.Raycast(W(0, -150)));
    }

    [Fact]
    public void Mouse_input_reaches_the_ui_through_the_frame()
    {
        UiSystem.UseMouse = true;
        var clicks = 0;
        var button = A.Owner.AddComponent<UiButton>();
        button.OnClick.AddListener(() => clicks++);
        Engine.Input.FeedMousePosition(W(-100, 0));
        Engine.Input.FeedMouseButton(0, true);
        // Press and release are both fed before one Step, so a click that begins and ends within a
        // single frame must not be lost.
        Engine.Input.FeedMouseButton(0, false);
        Step();
        Assert.Equal(1, clicks);
        // The same press and release must now leave the count at 1. The mouse position is not fed
        // again, as it has not changed.
        button.Interactable = false;
        Engine.Input.FeedMouseButton(0, true);
        Engine.Input.FeedMouseButton(0, false);
        Step();
        Assert.Equal(1, clicks);
    }
}
