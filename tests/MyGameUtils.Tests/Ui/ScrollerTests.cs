/*
 * Tests the scrolling lists UIScroller and UIScrollerLine, which keep items for the visible window
 * and recycle them as the content moves. The constructor builds a 500 by 600 view with an empty
 * content; Vertical and Grid then put a list on that content, configure it and call Init last. The
 * list requests indices, through IScrollWindow for UIScroller and a delegate for UIScrollerLine,
 * and these go into the shared asked list. Tests then move the content or change the data and
 * compare the requests, the shown items and the queue.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;

namespace MyGameUtils.Tests.Ui;

public class ScrollerTests : UiFixture
{
    readonly UiScrollView view;
    readonly UiRect content;
    readonly SceneObject template;
    /// <summary>
    /// Requested indices in the order they came in. Tests clear it after the set-up, so that it
    /// holds just the requests of the step being tested.
    /// </summary>
    readonly List<int> asked = new();

    public ScrollerTests()
    {
        var v = Child("List", Vector2.Zero, new Vector2(500, 600));
        v.Owner.AddComponent<UiImage>();
        view = v.Owner.AddComponent<UiScrollView>();
        content = Child("Content", Vector2.Zero, new Vector2(500, 0), v);
        // Anchors and pivot sit at the top left, so an anchored y of 315 means 315 units scrolled
        // down and a negative x means scrolled right. The expected offsets rely on this.
        content.AnchorMin = content.AnchorMax = content.Pivot = new Vector2(0, 1);
        content.AnchoredPosition = Vector2.Zero;
        view.Content = content;
        var t = Child("RowTemplate", new Vector2(2000, 0), new Vector2(500, 100));
        t.Owner.AddComponent<UIViewBase>();
        template = t.Owner;
    }

    /// <summary>The game logic's side: reuses a queued item or makes one, places it and registers it.</summary>
    sealed class Window(ScrollerTests test, UIScroller scroller) : IScrollWindow
    {
        public void FreshScrollItem(int n)
        {
            test.asked.Add(n);
            // Queued items are used up before GetNewObj is called, which is why the queue can be
            // empty again straight after a scroll.
            var item = scroller._unUsedQueue.Count > 0 ? scroller._unUsedQueue.Dequeue() : new ItemIndex { View = scroller.GetNewObj(test.content, test.template) };
            item.Scroller = scroller;
            item.Index = n;
            scroller._itemList.Add(item);
        }

        public void Reset()
        {
        }
    }

    /// <summary>
    /// Puts a UIScroller on the content and starts it. The setup callback runs before Init because
    /// Init acts on the settings, such as direction, AutoHide and Scrollbar.
    /// </summary>
    UIScroller Vertical(int count, Action<UIScroller>? setup = null)
    {
        var s = content.Owner.AddComponent<UIScroller>();
        s._movement = UIScroller.Arrangement.Vertical;
        s._content = content;
        s.ScrollView = view;
        setup?.Invoke(s);
        s.Init(new Window(this, s), count);
        return s;
    }

    /// <summary>
    /// Sorted because reused items are appended to _itemList, so its order need not follow the
    /// indices.
    /// </summary>
    static int[] Shown(UIScroller s) => s._itemList.Select(i => i.Index).Order().ToArray();

    /// <summary>
    /// The window is six rows, 105 apart. At 315 the first row is 315 / 105 = 3, so 0 to 2 leave, 3
    /// to 5 stay and 6 to 8 are requested. At 340 the quotient is 3.24, still row 3, so there is no
    /// request.
    /// </summary>
    [Fact]
    public void A_vertical_list_keeps_six_rows_and_recycles_those_that_scroll_out()
    {
        var s = Vertical(100);
        Assert.Equal([0, 1, 2, 3, 4, 5], asked);
        Assert.Equal(10500f, content.SizeDelta.Y);
        Assert.Equal(new Vector3(0, -105 * 4, 0), s._itemList[4].View!.Spatial.LocalPosition);

        asked.Clear();
        content.AnchoredPosition = new Vector2(0, 315);
        s.OnValueChange(Vector2.Zero);
        Assert.Equal([6, 7, 8], asked);
        Assert.Equal([3, 4, 5, 6, 7, 8], Shown(s));
        Assert.Empty(s._unUsedQueue); // the logic took the three hidden items back

        asked.Clear();
        content.AnchoredPosition = new Vector2(0, 340); // still row 3 first
        s.OnValueChange(Vector2.Zero);
        Assert.Empty(asked);
    }

    /// <summary>
    /// At 1050 the first row is 10, so rows 0 to 5 all leave. Nobody dequeues them here, so their
    /// hidden state can be read.
    /// </summary>
    [Fact]
    public void Scrolled_out_items_are_hidden_at_index_minus_two_far_left()
    {
        var s = Vertical(100);
        var first = s._itemList[0];
        content.AnchoredPosition = new Vector2(0, 105 * 10);
        // Let the queue fill without the logic taking items: a window that only records.
        s.MyWindow = new Recording(asked);
        s.OnValueChange(Vector2.Zero);
        Assert.Contains(first, s._unUsedQueue);
        Assert.Equal(-2, first.Index);
        Assert.Equal(new Vector3(-4000, 0, 0), first.View!.Spatial.LocalPosition);
    }

    /// <summary>
    /// Records requests without making or dequeuing items, so that recycled items stay where the
    /// list put them.
    /// </summary>
    sealed class Recording(List<int> asked) : IScrollWindow
    {
        public void FreshScrollItem(int n) => asked.Add(n);

        public void Reset()
        {
        }
    }

    /// <summary>
    /// With six rows in the window the limit is 5: 4 entries hide the bar, 5 show it. The view's
    /// VerticalScrollbar follows the same choice and is null while the bar is hidden.
    /// </summary>
    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Auto_hide_hides_the_scrollbar_only_below_view_count_minus_one(int count, bool shown)
    {
        var bar = Child("Bar", new Vector2(260, 0), new Vector2(20, 600)).Owner.AddComponent<UiScrollBar>();
        bar.Owner.SetActive(false);
        Vertical(count, s =>
        {
            s.AutoHide = true;
            s.Scrollbar = bar;
        });
        Assert.Equal(shown, bar.Owner.ActiveSelf);
        Assert.Equal(shown ? bar : null, view.VerticalScrollbar);
    }

    /// <summary>
    /// The offset is the index times 105. Index 1000 is cut to 95, giving 9975 and the five rows
    /// left; -3 is cut to 0, where rows 0 to 5 are already shown, so nothing is requested.
    /// </summary>
    [Theory]
    [InlineData(50, 5250f, new[] { 50, 51, 52, 53, 54, 55 })]
    [InlineData(1000, 9975f, new[] { 95, 96, 97, 98, 99 })]
    [InlineData(-3, 0f, new int[0])]
    public void Turning_to_an_index_moves_the_content_and_asks_for_the_new_window(int index, float y, int[] expected)
    {
        var s = Vertical(100);
        asked.Clear();
        s.TurnIndexItem(index);
        Assert.Equal(y, content.AnchoredPosition.Y);
        Assert.Equal(expected, asked);
    }

    /// <summary>
    /// Index 10 equals the count of 10 and so appends; it is requested although the window shows
    /// rows 0 to 5. With 11 entries, 12 lies past the append position and 11 past the last entry,
    /// so both are logged and DataCount stays.
    /// </summary>
    [Fact]
    public void Adding_at_the_end_appends_and_out_of_range_indices_log_the_errors()
    {
        var s = Vertical(10);
        asked.Clear();
        s.AddItem(10);
        Assert.Equal([10], asked);
        Assert.Equal(11, s.DataCount);
        Assert.Equal(11 * 105f, content.SizeDelta.Y);

        s.AddItem(12);
        s.DelItem(-1);
        s.DelItem(11);
        Assert.Equal(["添加错误:12", "删除错误:-1", "删除错误:11"], Errors);
        Assert.Equal(11, s.DataCount);
    }

    /// <summary>
    /// Items 2 to 5 become 3 to 6 and the new entry 2 is requested. The item pushed to 6 is kept,
    /// so seven items are held after the insert.
    /// </summary>
    [Fact]
    public void Adding_in_the_window_shifts_the_later_items()
    {
        var s = Vertical(100);
        asked.Clear();
        s.AddItem(2);
        Assert.Equal([2], asked);
        Assert.Equal([0, 1, 2, 3, 4, 5, 6], Shown(s));
        Assert.Equal(101, s.DataCount);
    }

    /// <summary>
    /// Items behind the deleted one take the index before theirs. With 100 entries, 3 to 5 become 2
    /// to 4 and slot 5 is open; with 4 entries, 3 becomes 2 and no entry is left to request.
    /// </summary>
    [Theory]
    [InlineData(100, 2, new[] { 5 })] // the shift frees the last shown slot: asked for its index
    [InlineData(4, 2, new int[0])] // the last entry is shown: nothing to ask for
    public void Deleting_refills_the_window_only_when_data_lies_beyond_it(int count, int delete, int[] expected)
    {
        var s = Vertical(count);
        asked.Clear();
        s.DelItem(delete);
        Assert.Equal(expected, asked);
        Assert.Equal(count - 1, s.DataCount);
    }

    /// <summary>
    /// 2100 / 105 puts row 20 first, past the 10 entries. DelItem then has no shown item to work
    /// from, yet must still lower the count.
    /// </summary>
    [Fact]
    public void Deleting_while_no_item_is_shown_asks_for_nothing()
    {
        var s = Vertical(10);
        content.AnchoredPosition = new Vector2(0, 2100); // past the end: row 20 first
        s.OnValueChange(Vector2.Zero);
        Assert.Empty(s._itemList);
        asked.Clear();

        s.DelItem(3);
        Assert.Empty(asked);
        Assert.Equal(9, s.DataCount);
    }

    /// <summary>
    /// For first 10 and delete 3, items 10 to 15 become 9 to 14; 9 is outside the window and is
    /// recycled, and 15 is requested. For first 94 and delete 97, items 98 and 99 become 97 and 98,
    /// and entry 99 no longer exists.
    /// </summary>
    [Theory]
    [InlineData(0, 50, new int[0], new[] { 0, 1, 2, 3, 4, 5 })] // beyond the window: nothing moves
    [InlineData(0, 3, new[] { 5 }, new[] { 0, 1, 2, 3, 4, 5 })] // inside: the last slot is refilled
    [InlineData(10, 3, new[] { 15 }, new[] { 10, 11, 12, 13, 14, 15 })] // before it: all shift down, the one that left is hidden
    [InlineData(94, 97, new int[0], new[] { 94, 95, 96, 97, 98 })] // inside, at the end of the data: nothing to refill
    public void Deleting_keeps_one_item_for_each_index_of_the_window(int first, int delete, int[] expected, int[] shown)
    {
        var s = Vertical(100);
        s.TurnIndexItem(first);
        asked.Clear();

        s.DelItem(delete);
        Assert.Equal(expected, asked);
        Assert.Equal(shown, Shown(s));
        Assert.Equal(99, s.DataCount);
    }

    /// <summary>
    /// The window object is swapped before the delete; otherwise the request for 15 would take the
    /// recycled item straight back out of the queue.
    /// </summary>
    [Fact]
    public void Deleting_before_the_window_hides_the_item_that_shifts_out_of_it()
    {
        var s = Vertical(100);
        s.TurnIndexItem(10);
        var firstShown = s._itemList.Single(i => i.Index == 10);
        s.MyWindow = new Recording(asked); // the logic does not take the hidden item back

        s.DelItem(3);
        Assert.Contains(firstShown, s._unUsedQueue);
        Assert.Equal(-2, firstShown.Index);
    }

    /// <summary>
    /// The furthest offset is the content's length minus the view's 600. For 50 entries it is 5250
    /// - 600 = 4650, and 4650 / 105 = 44.3 puts row 44 first. For 3 entries it is negative, so 0 is
    /// used; for 80 it is 7800, so 315 stays. Init recycles the old items, hence the whole window
    /// is requested again.
    /// </summary>
    [Theory]
    [InlineData(100, 5000f, 50, 4650f, new[] { 44, 45, 46, 47, 48, 49 })] // the content's end meets the view's
    [InlineData(100, 315f, 3, 0f, new[] { 0, 1, 2 })] // shorter than the view: back to the top
    [InlineData(100, 315f, 80, 315f, new[] { 3, 4, 5, 6, 7, 8 })] // still within: stays
    public void Init_again_with_fewer_entries_brings_the_position_back_within_the_content_and_shows_at_once(int count, float y, int fewer, float expectedY, int[] expected)
    {
        var s = Vertical(count);
        content.AnchoredPosition = new Vector2(0, y);
        s.OnValueChange(Vector2.Zero);
        asked.Clear();

        s.Init(new Window(this, s), fewer);
        Assert.Equal(expectedY, content.AnchoredPosition.Y);
        Assert.Equal(expected, asked);
        Assert.Equal(expected, Shown(s));
    }

    /// <summary>
    /// Columns are 505 apart and later ones come in at negative x. At -1615 the first column is
    /// 1615 / 505 = 3.2, so 3.
    /// </summary>
    [Fact]
    public void A_horizontal_list_keeps_its_window_of_columns_as_the_content_moves_left()
    {
        var s = Vertical(100, l => l._movement = UIScroller.Arrangement.Horizontal);
        Assert.Equal([0, 1, 2, 3, 4, 5], asked);
        Assert.Equal(100 * 505f, content.SizeDelta.X);
        Assert.Equal(new Vector3(505 * 2, 0, 0), s._itemList[2].View!.Spatial.LocalPosition);

        asked.Clear();
        content.AnchoredPosition = new Vector2(-505 * 3 - 100, 0); // within column 3
        s.OnValueChange(Vector2.Zero);
        Assert.Equal([6, 7, 8], asked);
        Assert.Equal([3, 4, 5, 6, 7, 8], Shown(s));

        asked.Clear();
        s.TurnIndexItem(50);
        Assert.Equal(-505 * 50f, content.AnchoredPosition.X);
        Assert.Equal([50, 51, 52, 53, 54, 55], asked);
    }

    /// <summary>
    /// At 315 items 0 to 2 are queued and 3 to 5 shown; Init moves both groups into PoolItems. The
    /// recording window adds none back, so both collections stay empty for the check. GetNewObj
    /// then hands out a pooled view, and the pool shrinks by one.
    /// </summary>
    [Fact]
    public void A_second_init_puts_every_item_in_the_pool_hidden()
    {
        var s = Vertical(100);
        content.AnchoredPosition = new Vector2(0, 315);
        s.MyWindow = new Recording(asked);
        s.OnValueChange(Vector2.Zero); // three items queued, not taken
        var all = s._itemList.Concat(s._unUsedQueue).ToList();
        var lastShown = s._itemList[^1];

        s.Init(new Recording(asked), 100);
        Assert.Empty(s._itemList);
        Assert.Empty(s._unUsedQueue);
        Assert.Equal(all.Count, s.PoolItems.Count);
        Assert.All(s.PoolItems, i => Assert.Equal(new Vector3(-4000, 0, 0), i.View!.Spatial.LocalPosition));

        var reused = s.GetNewObj(content, template);
        Assert.Same(lastShown.View, reused); // the shown items go in from the last, before the queued ones
        Assert.Equal(all.Count - 1, s.PoolItems.Count);
    }

    /// <summary>
    /// GetPosition needs neither Init nor a template: the steps of 105 and 505 come from the
    /// component's own settings. The cast value 7 is neither direction and gives the origin.
    /// </summary>
    [Theory]
    [InlineData(UIScroller.Arrangement.Vertical, 3, 0f, -315f)]
    [InlineData(UIScroller.Arrangement.Horizontal, 3, 1515f, 0f)]
    [InlineData((UIScroller.Arrangement)7, 3, 0f, 0f)]
    public void Positions_follow_the_arrangement(UIScroller.Arrangement arrangement, int i, float x, float y)
    {
        var s = content.Owner.AddComponent<UIScroller>();
        s._movement = arrangement;
        Assert.Equal(new Vector3(x, y, 0), s.GetPosition(i));
    }

    // UIScrollerLine

    readonly List<ItemIndexLine> made = new();
    int setFalseRuns;

    /// <summary>
    /// Starts a UIScrollerLine with 4 cells a line and 3 lines in view, a window of 12 cells. Cells
    /// of 100 with gaps of 10 lie 110 apart. The delegate does the same work as Window does for
    /// UIScroller.
    /// </summary>
    UIScrollerLine Grid(int count, UIScrollerLine.Arrangement arrangement = UIScrollerLine.Arrangement.Vertical)
    {
        var s = content.Owner.AddComponent<UIScrollerLine>();
        s._movement = arrangement;
        s._content = content;
        s.ScrollView = view;
        s.maxPerLine = 4;
        s.viewCount = 3;
        s.cellWidth = 100;
        s.cellHeight = 100;
        s.cellWidthSpace = 10;
        s.cellHeightSpace = 10;
        s.cellPadiding = 10;
        s.Init(n =>
        {
            asked.Add(n);
            var item = s._unUsedQueue.Count > 0 ? s._unUsedQueue.Dequeue() : MakeLine(s);
            item.Scroller = s;
            item.Index = n;
            // Set on each request because hiding an item clears its callback; a reused item would
            // otherwise not be counted the next time it is hidden.
            item.OnSetFalseDel = () => setFalseRuns++;
            s._itemList.Add(item);
        }, count);
        return s;
    }

    ItemIndexLine MakeLine(UIScrollerLine s)
    {
        var item = new ItemIndexLine();
        item.Init(s.GetNewObj(content, template)!);
        made.Add(item);
        return item;
    }

    [Fact]
    public void A_grid_keeps_whole_lines_and_asks_only_for_existing_missing_cells()
    {
        var s = Grid(10);
        Assert.Equal(Enumerable.Range(0, 10), asked);
        Assert.Equal(10 * 2 + 3 * 100, content.SizeDelta.Y); // 3 lines
        Assert.Equal(new Vector3(110, -110, 0), s._itemList[5].View!.Spatial.LocalPosition);

        asked.Clear();
        view.MovementType = UiScrollMovement.Unrestricted; // the grid is shorter than the view
        content.AnchoredPosition = new Vector2(0, 110);
        Step(); // the scroll view reports the move; Init registered the grid's handler
        Assert.Empty(asked);
        Assert.Equal(4, s._unUsedQueue.Count);
        Assert.Equal(4, setFalseRuns);
        Assert.All(s._unUsedQueue, i => Assert.Null(i.OnSetFalseDel));
    }

    /// <summary>
    /// The length is 100 a line plus 10 for each gap between lines, counted as lines minus one;
    /// with no lines that gives 0 - 10.
    /// </summary>
    [Fact]
    public void An_empty_grid_has_the_negative_length_of_one_gap()
    {
        Grid(0);
        Assert.Equal(-10f, content.SizeDelta.Y);
    }

    /// <summary>
    /// Index 7 is column 7 / 4 = 1, row 7 % 4 = 3. In a grid TurnIndexItem takes a line, so 2 moves
    /// by 2 * 110 and the window becomes cells 8 to 19, of which 8 to 11 are already shown.
    /// </summary>
    [Fact]
    public void A_horizontal_grid_brings_later_columns_in_as_its_content_moves_left()
    {
        var s = Grid(40, UIScrollerLine.Arrangement.Horizontal);
        Assert.Equal(Enumerable.Range(0, 12), asked);
        Assert.Equal(new Vector3(110, -330, 0), s.GetPosition(7)); // column 1, row 3

        asked.Clear();
        s.TurnIndexItem(2);
        Assert.Equal(-220f, content.AnchoredPosition.X);
        Assert.Equal(Enumerable.Range(12, 8), asked);
    }

    [Fact]
    public void Reset_position_goes_back_to_the_top()
    {
        var s = Grid(40);
        s.TurnIndexItem(5);
        asked.Clear();
        s.ResetPostion();
        Assert.Equal(0f, content.LocalPosition.Y);
        Assert.Equal(Enumerable.Range(0, 12), asked.Order());
    }

    [Theory]
    [InlineData(3, new[] { 11 })] // inside the window of 12 cells: its last cell is refilled
    [InlineData(30, new int[0])] // beyond it: the window stays as it was
    public void Deleting_from_a_grid_keeps_one_item_for_each_cell_of_the_window(int delete, int[] expected)
    {
        var s = Grid(40);
        asked.Clear();
        s.DelItem(delete);
        Assert.Equal(expected, asked);
        Assert.Equal(Enumerable.Range(0, 12), s._itemList.Select(i => i.Index).Order());
    }

    [Fact]
    public void Deleting_from_a_grid_turned_past_its_last_line_asks_for_nothing()
    {
        var s = Grid(10);
        s.TurnIndexItem(8); // the bounds count items, so a grid can turn past its 3 lines
        Assert.Empty(s._itemList);
        asked.Clear();

        s.DelItem(2);
        Assert.Empty(asked);
        Assert.Equal(9, s.DataCount);
    }

    /// <summary>
    /// SetFalse runs the callback first and clears OnSetFalseDel afterwards. What the callback
    /// stores there is wiped, so the second SetFalse runs nothing.
    /// </summary>
    [Fact]
    public void The_hide_callback_runs_once_and_is_cleared_after_it_ran_even_when_it_sets_itself_again()
    {
        var s = Grid(10);
        var item = s._itemList[0];
        var runs = 0;
        bool? setWhileRunning = null;
        void Again()
        {
            runs++;
            setWhileRunning = item.OnSetFalseDel is not null;
            item.OnSetFalseDel = Again;
        }

        item.OnSetFalseDel = Again;
        item.SetFalse();
        item.SetFalse();
        Assert.Equal(1, runs);
        Assert.True(setWhileRunning);
        Assert.Null(item.OnSetFalseDel);
    }

    /// <summary>
    /// Like Grid, but the delegate makes no items and the cell sizes keep their defaults, which is
    /// enough for tests of the scrollbar and the content's offset.
    /// </summary>
    UIScrollerLine GridWith(int count, UIScrollerLine.Arrangement arrangement, Action<UIScrollerLine> setup)
    {
        var s = content.Owner.AddComponent<UIScrollerLine>();
        s._movement = arrangement;
        s._content = content;
        s.ScrollView = view;
        s.maxPerLine = 4;
        s.viewCount = 3;
        setup(s);
        s.Init(n => asked.Add(n), count);
        return s;
    }

    /// <summary>
    /// 3 lines of 4 hold 12 entries, so 40 show the bar. In a vertical grid x goes from 7 to 37; a
    /// repeated Init gives 37 again and not 67, so the first position has to be remembered.
    /// </summary>
    [Theory]
    [InlineData(UIScrollerLine.Arrangement.Vertical, 40, 30f, 0f)] // shifted sideways along x
    [InlineData(UIScrollerLine.Arrangement.Horizontal, 40, 0f, 30f)] // along y
    [InlineData(UIScrollerLine.Arrangement.Vertical, 12, 0f, 0f)] // the data fits in AtuoHideRow lines: no shift
    public void Expand_view_port_shifts_the_content_from_where_it_first_was_while_the_scrollbar_shows(UIScrollerLine.Arrangement arrangement, int count, float dx, float dy)
    {
        content.AnchoredPosition = new Vector2(7, 9);
        var bar = Child("Bar", new Vector2(260, 0), new Vector2(20, 600)).Owner.AddComponent<UiScrollBar>();
        bar.Owner.SetActive(false);
        var s = GridWith(count, arrangement, g =>
        {
            g.ExpandViewPort = 30;
            g.AtuoHideRow = 3;
            g.AutoHide = true;
            g.Scrollbar = bar;
        });
        Assert.Equal(new Vector2(7 + dx, 9 + dy), content.AnchoredPosition);

        // A second Init starts from the first position again, not from the shifted one.
        s.Init(n => asked.Add(n), count);
        Assert.Equal(new Vector2(7 + dx, 9 + dy), content.AnchoredPosition);
    }

    [Theory]
    [InlineData(12, false)] // 3 lines of 4 fit without scrolling
    [InlineData(13, true)]
    public void Auto_hide_row_hides_the_grid_scrollbar_while_the_data_fits(int count, bool shown)
    {
        var bar = Child("Bar", new Vector2(260, 0), new Vector2(20, 600)).Owner.AddComponent<UiScrollBar>();
        bar.Owner.SetActive(false);
        GridWith(count, UIScrollerLine.Arrangement.Vertical, g =>
        {
            g.AtuoHideRow = 3;
            g.AutoHide = true;
            g.Scrollbar = bar;
        });
        Assert.Equal(shown, bar.Owner.ActiveSelf);
        Assert.Equal(shown ? bar : null, view.VerticalScrollbar);
    }

    /// <summary>
    /// DelItem drops the item from _itemList but leaves its index and view as they were. The other
    /// nine close up to 0 to 8.
    /// </summary>
    [Fact]
    public void Deleting_from_a_grid_leaves_the_removed_view_alone()
    {
        var s = Grid(10);
        var removed = s._itemList.First(i => i.Index == 3);
        s.DelItem(3);
        Assert.DoesNotContain(removed, s._itemList);
        Assert.True(removed.View!.IsAlive);
        Assert.Equal(3, removed.Index);
        Assert.Equal(Enumerable.Range(0, 9), s._itemList.Select(i => i.Index).Order());
    }
}
