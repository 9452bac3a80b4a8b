/*
 * Checks whether a drag goes to a button or to the list around it, by injecting presses, moves and
 * releases at the canvas centre. The constructor places one button over the whole viewport of a
 * much taller content. Each gesture is judged by two results: how far the content has moved and
 * which button events were logged. The buttons' clock is advanced by hand along with the engine's
 * frames, so the timing of long presses and double clicks is exact.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace MyGameUtils.Tests.Ui;

/// <summary>Trigger buttons as rows of a vertical scroll view: drags they do not use scroll the list.</summary>
public class TriggerButtonInListTests : TriggerButtonFixture
{
    readonly UiRect content;
    readonly TriggerButton row;

    public TriggerButtonInListTests()
    {
        var viewRect = Child("List", Vector2.Zero, new Vector2(300, 300));
        viewRect.Owner.AddComponent<UiImage>();
        viewRect.Owner.AddComponent<UiRectMask>();
        var view = viewRect.Owner.AddComponent<UiScrollView>();
        view.Horizontal = false;
        // Without inertia the content stops at the release, so its offset equals the drag distance
        // exactly.
        view.Inertia = false;
        content = Child("Content", Vector2.Zero, new Vector2(300, 2000), viewRect);
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        view.Content = content;
        var r = Child("Row", Vector2.Zero, new Vector2(300, 300), content);
        r.AnchorMin = r.AnchorMax = r.Pivot = new Vector2(0, 1);
        r.AnchoredPosition = Vector2.Zero;
        r.Owner.AddComponent<UiImage>();
        row = r.Owner.AddComponent<TriggerButton>();
        LogGestures(row, "");
        Step();
    }

    /// <summary>
    /// Assigning these callbacks is what makes the button draggable; without them it leaves drags
    /// in both directions to the list.
    /// </summary>
    void Draggable()
    {
        row.OnBeginDragDel = () => log.Add("beginDrag");
        row.OnEndDragDel = () => log.Add("endDrag");
    }

    /// <summary>Presses at the centre, moves by (dx, dy) window pixels over frames of 100 ms lasting <paramref name="ms"/>, releases.</summary>
    void DragBy(float dx, float dy, int ms = 300)
    {
        UiSystem.InjectDown(W(0, 0));
        // At least one move is made however short the duration. With dy 120 and 300 ms the pointer
        // goes to 40, 80 and 120.
        var steps = Math.Max(1, ms / 100);
        for (var i = 1; i <= steps; i++)
        {
            // The clock moves before the frame runs, so the button's long-press check in that
            // frame sees the new time.
            now = now.AddMilliseconds(100);
            UiSystem.InjectMove(W(dx * i / steps, dy * i / steps));
            Step();
        }

        UiSystem.InjectUp(W(dx, dy));
    }

    /// <summary>
    /// A draggable button uses only sideways drags and leaves vertical ones to the list. The 1000
    /// ms row holds past the 800 ms long press and still expects no event, because the press has
    /// become a scroll.
    /// </summary>
    public static TheoryData<string, bool, float, float, int, float, string[]> Cases => new()
    {
        // case, draggable, drag x, drag y (up), duration, content y after, button events
        { "plain button, vertical drag", false, 0, 120, 300, 120, [] },
        { "plain button, drag held past the long press", false, 0, 120, 1000, 120, [] },
        { "plain button, sideways drag", false, 120, 0, 300, 0, [] },
        { "draggable button, vertical drag", true, 0, 120, 300, 120, [] },
        { "draggable button, sideways drag", true, 120, 0, 300, 0, ["beginDrag", "endDrag"] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Drags_the_button_does_not_use_scroll_the_list(string kind, bool draggable, float dx, float dy, int ms, float y, string[] events)
    {
        // The text only names the row in the test output.
        _ = kind;
        if (draggable)
            Draggable();
        DragBy(dx, dy, ms);
        Assert.Equal(y, content.AnchoredPosition.Y);
        Assert.Equal(events, log);
    }

    [Fact]
    public void A_tap_still_clicks_and_a_tap_then_scroll_is_no_double_click()
    {
        UiSystem.InjectDown(W(0, 0));
        UiSystem.InjectUp(W(0, 0));
        Assert.Equal(["click"], log);

        // A press 100 ms after a click would be in time for a double click, but this one turns
        // into a scroll and so adds nothing to the log.
        now = now.AddMilliseconds(100);
        DragBy(0, 60, 200);
        Assert.Equal(["click"], log);
        Assert.Equal(60f, content.AnchoredPosition.Y);

        now = now.AddMilliseconds(500);
        UiSystem.InjectDown(W(0, 0));
        UiSystem.InjectUp(W(0, 0));
        Assert.Equal(["click", "click"], log);
    }
}
