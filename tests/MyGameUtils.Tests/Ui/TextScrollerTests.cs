/*
 * Tests two text views built on a UiScrollView. TextScroller spreads text over several label
 * items, reuses the oldest and can glide to the bottom, with drags holding the glide;
 * TextScrollView keeps one label and cuts its oldest lines. The first constructor wires view, root
 * and template to the scroller and runs one Step before text is added. After that, Step advances
 * layout, glide and the delayed end action, while the Inject calls on UiSystem play the pointer.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;

namespace MyGameUtils.Tests.Ui;

public class TextScrollerTests : UiFixture
{
    readonly UiScrollView view;
    readonly UiRect root;
    readonly SceneObject prefab;
    readonly TextScroller scroller;
    readonly List<string> log = new();

    public TextScrollerTests()
    {
        var v = Child("Chat", Vector2.Zero, new Vector2(924, 300));
        v.Owner.AddComponent<UiImage>();
        v.Owner.AddComponent<UiRectMask>();
        view = v.Owner.AddComponent<UiScrollView>();
        view.Horizontal = false;
        root = Child("Root", Vector2.Zero, new Vector2(924, 0), v);
        root.AnchorMin = root.AnchorMax = root.Pivot = new Vector2(0, 1);
        root.AnchoredPosition = Vector2.Zero;
        view.Content = root;
        var p = Child("TextTemplate", new Vector2(3000, 0), new Vector2(924, 10));
        p.AnchorMin = p.AnchorMax = p.Pivot = new Vector2(0, 1);
        p.Owner.AddComponent<UiLabel>().FontSize = 20;
        prefab = p.Owner;
        scroller = v.Owner.AddComponent<TextScroller>();
        scroller.TextPrefab = prefab;
        scroller.MyScrollView = view;
        scroller.RootTextItem = root;
        Step();
    }

    /// <summary>
    /// Measures a line by adding a text, reading the first item's height and clearing the scroller
    /// again. Reading this property therefore wipes the text, so a test must take it before adding
    /// its own.
    /// </summary>
    float LineHeight
    {
        get
        {
            scroller.AddText("x");
            var h = scroller.Items[0].Rect.Height;
            scroller.ClearMsg();
            return h;
        }
    }

    [Fact]
    public void New_lines_go_into_the_same_item_without_a_leading_break()
    {
        scroller.AddNewTextLine("first");
        scroller.AddNewTextLine("second");
        Assert.Single(scroller.Items);
        Assert.Equal("first\r\nsecond", scroller.Items[0].Text);
        Assert.Equal(new Vector2(924, scroller.Items[0].PreferredHeight), scroller.Items[0].Rect.Size);
    }

    /// <summary>
    /// A CR LF pair counts as one break, so a text that starts with two pairs keeps one of them.
    /// </summary>
    [Theory]
    [InlineData("\r\n\r\nx", "\r\nx")]
    [InlineData("\n\nx", "\nx")]
    [InlineData("\r\nx", "x")]
    [InlineData("x", "x")]
    public void A_fresh_item_loses_exactly_one_leading_break(string msg, string shown)
    {
        scroller.AddText(msg);
        Assert.Equal(shown, scroller.Items[0].Text);
    }

    /// <summary>
    /// The cast rounds the limit down, so one line already fills an item and the three lines get
    /// three items. The fourth would exceed MaxItemNum, so the oldest item takes its text and moves
    /// to the end, both in Items and among the siblings, to be laid out at the bottom.
    /// </summary>
    [Fact]
    public void Full_items_start_new_ones_and_the_oldest_is_reused_at_the_bottom()
    {
        var line = LineHeight;
        scroller.ItemHeight = (int)line;
        scroller.MaxItemNum = 3;
        for (var i = 1; i <= 3; i++)
            scroller.AddNewTextLine("line" + i);
        Assert.Equal(["line1", "line2", "line3"], scroller.Items.Select(t => t.Text));
        var first = scroller.Items[0];

        scroller.AddNewTextLine("line4");
        Assert.Equal(["line2", "line3", "line4"], scroller.Items.Select(t => t.Text));
        Assert.Same(first, scroller.Items[2]);
        Assert.Equal(root.ChildCount - 1, first.Spatial.SiblingIndex);
        Step();
        Assert.Equal([0f, -line, -2 * line], scroller.Items.Select(t => t.Rect.AnchoredPosition.Y));
        Assert.Equal((int)line * 3, root.SizeDelta.Y);
    }

    /// <summary>
    /// With ItemHeight 1 the item is full after the first letter, yet b and c join it because they
    /// bring no break to split at. The break before d permits a new item and is then dropped as its
    /// leading one.
    /// </summary>
    [Fact]
    public void Text_without_a_break_keeps_growing_the_last_item()
    {
        scroller.ItemHeight = 1;
        scroller.AddTextCheckCanNewText("a");
        scroller.AddTextCheckCanNewText("b");
        scroller.AddTextCheckCanNewText("c");
        Assert.Equal(["abc"], scroller.Items.Select(t => t.Text));

        scroller.AddTextCheckCanNewText("\nd");
        Assert.Equal(["abc", "d"], scroller.Items.Select(t => t.Text));
    }

    /// <summary>
    /// needClear puts the old item in the cache and the new text takes it out again, hence the same
    /// object and an empty CachedItems.
    /// </summary>
    [Fact]
    public void Clearing_keeps_the_items_for_reuse()
    {
        scroller.AddNewTextLine("a");
        var item = scroller.Items[0];
        scroller.AddNewTextLine("b", needClear: true);
        Assert.Same(item, scroller.Items[0]);
        Assert.Equal("b", item.Text);
        Assert.Empty(scroller.CachedItems);
    }

    void Fill(int lines)
    {
        for (var i = 0; i < lines; i++)
            scroller.AddNewTextLine("line " + i);
        Step();
    }

    /// <summary>
    /// Normalised position 1 is the top and 0 the bottom. The cap of 100 steps turns a glide that
    /// does not end into a failed assertion instead of a hang.
    /// </summary>
    [Fact]
    public void A_glide_reaches_the_bottom_in_two_frames_or_more()
    {
        Fill(40);
        view.VerticalNormalizedPosition = 1f;
        scroller.MoveBottom();
        Step();
        Assert.True(scroller.IsMovingBottom);
        for (var frame = 0; frame < 100 && scroller.IsMovingBottom; frame++)
            Step();
        Assert.False(scroller.IsMovingBottom);
        Assert.Equal(0f, view.VerticalNormalizedPosition, 3);
    }

    /// <summary>
    /// Presses, moves 40 up and releases. The Step before the release counts as elapsed time in
    /// tests that wait for an earlier end action.
    /// </summary>
    void DragUp()
    {
        UiSystem.InjectDown(W(0, 0));
        UiSystem.InjectMove(W(0, 40));
        Step();
        UiSystem.InjectUp(W(0, 40));
    }

    /// <summary>
    /// The drag holds the glide without cancelling it: IsMovingBottom stays true while
    /// CanMoveBottom is false. The end action has not run six steps after the release and has run
    /// after eight, which brackets the delay.
    /// </summary>
    [Fact]
    public void A_drag_holds_the_glide_and_the_end_action_follows_0_7_seconds_later()
    {
        Fill(40);
        view.VerticalNormalizedPosition = 1f;
        scroller.SetDragAction(() => log.Add("begin"), () => log.Add("end"), true, false);
        scroller.MoveBottom();
        DragUp();
        Assert.Equal(["begin"], log);
        Assert.False(scroller.CanMoveBottom);
        var held = view.VerticalNormalizedPosition;
        Step(6);
        Assert.Equal(["begin"], log);
        Assert.True(scroller.IsMovingBottom);
        Assert.True(view.VerticalNormalizedPosition >= held - 0.2f);
        Step(2);
        Assert.Equal(["begin", "end"], log);
        Assert.True(scroller.CanMoveBottom);
    }

    /// <summary>
    /// After the wait of five steps, 3 + 1 + 5 = 9 steps have passed since the first release, more
    /// than the eight that suffice for an end action. None has run, so the second drag dropped the
    /// first one. Three more steps make eight since the second release.
    /// </summary>
    [Fact]
    public void A_new_drag_cancels_the_pending_end_action()
    {
        Fill(40);
        scroller.SetDragAction(() => log.Add("begin"), () => log.Add("end"), true, false);
        DragUp();
        Step(3);
        DragUp();
        Step(5);
        Assert.Equal(["begin", "begin"], log);
        Step(3);
        Assert.Equal(["begin", "begin", "end"], log);
    }

    /// <summary>
    /// No Step follows the release, so end can be in the log only if it ran without the delay. The
    /// bar runs BottomToTop so that its 0 means the bottom.
    /// </summary>
    [Fact]
    public void Ending_a_drag_at_the_bottom_resumes_at_once()
    {
        Fill(40);
        var bar = Child("Bar", new Vector2(480, 0), new Vector2(20, 300)).Owner.AddComponent<UiScrollBar>();
        bar.Direction = UiScrollDirection.BottomToTop;
        view.VerticalScrollbar = bar;
        view.VerticalNormalizedPosition = 0f;
        Step();
        scroller.SetDragAction(() => log.Add("begin"), () => log.Add("end"), true, false);
        UiSystem.InjectDown(W(0, 0));
        UiSystem.InjectMove(W(0, -40)); // pulls past the bottom: the bar stays at 0
        UiSystem.InjectUp(W(0, -40));
        Assert.Equal(["begin", "end"], log);
    }

    [Fact]
    public void Without_the_drag_rule_drags_change_nothing()
    {
        Fill(40);
        scroller.SetDragAction(() => log.Add("begin"), () => log.Add("end"), false, false);
        DragUp();
        Assert.Empty(log);
        Assert.True(scroller.CanMoveBottom);
    }
}

public class TextScrollViewTests : UiFixture
{
    readonly TextScrollView view;

    public TextScrollViewTests()
    {
        var v = Child("Log", Vector2.Zero, new Vector2(400, 300));
        var scroll = v.Owner.AddComponent<UiScrollView>();
        var label = Child("Text", Vector2.Zero, new Vector2(400, 300), v).Owner.AddComponent<UiLabel>();
        scroll.Content = label.Rect;
        view = v.Owner.AddComponent<TextScrollView>();
        view.MyScrollView = scroll;
        view.ContentText = label;
    }

    /// <summary>
    /// The text has three breaks, one over the limit of 2, so one line goes. The cut falls before a
    /// break, which stays as the empty first line, with three text lines behind it.
    /// </summary>
    [Fact]
    public void The_line_limit_cuts_the_oldest_lines_behind_one_empty_line()
    {
        view.MaxLineNum = 2;
        view.AppendText("a\r\nb\r\nc\r\nd");
        Assert.Equal("\r\nb\r\nc\r\nd", view.ContentText!.Text);
    }

    [Fact]
    public void New_lines_join_with_a_break_except_the_first()
    {
        view.AppendTextNewLine("a");
        view.AppendTextNewLine("b");
        Assert.Equal("a\r\nb", view.ContentText!.Text);
        view.AppendText("only", needClear: true);
        Assert.Equal("only", view.ContentText.Text);
    }

    /// <summary>
    /// Rows hold the text, the lines to cut and the result. The break that ends the last removed
    /// line is kept, so cutting 2 from a, b, c leaves a break and c. Without a break to cut at, the
    /// text comes back unchanged.
    /// </summary>
    public static TheoryData<string, int, string> Cuts => new()
    {
        { "a\r\nb\r\nc", 1, "\r\nb\r\nc" },
        { "a\r\nb\r\nc", 2, "\r\nc" },
        { "\r\na\r\nb", 1, "\r\nb" }, // a leading break is not counted
        { "abc", 2, "abc" },
        { string.Join("\r\n", Enumerable.Range(1, 62).Select(i => "l" + i)), 1, "\r\n" + string.Join("\r\n", Enumerable.Range(2, 61).Select(i => "l" + i)) },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void Remove_head_line_keeps_the_break_it_cuts_at(string text, int lines, string expected) =>
        Assert.Equal(expected, TextScrollView.RemoveHeadLine(text, lines));

    [Fact]
    public void Sixty_two_lines_under_the_default_limit_keep_the_last_sixty_one()
    {
        view.AppendText(string.Join("\r\n", Enumerable.Range(1, 62).Select(i => "l" + i)));
        var text = view.ContentText!.Text;
        Assert.StartsWith("\r\nl2\r\n", text);
        Assert.EndsWith("l62", text);
    }
}
