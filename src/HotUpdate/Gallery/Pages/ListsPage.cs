/*
 * Build connects a UIScroller to a ListWindow, which supplies the rows the scroller asks for by
 * data index. FreshScrollItem takes a row from the scroller's unused queue or creates one, and
 * Fill then writes everything that depends on the index. Row objects are reused, so nothing about
 * a data row may be kept in its view; the one lasting fact, the index last opened, lives in
 * ListWindow.Opened.
 */
using Engine;
using Engine.UI;

/// <summary>A vertical list of 100,000 rows kept alive a screenful at a time by a <see cref="UIScroller"/>.</summary>
public sealed class ListsPage : IGalleryPage
{
    public const int RowCount = 100_000;
    public const int RowHeight = 60;
    public const int RowGap = 4;

    static readonly string[] Names = ["苍狼 Azure Wolf", "赤焰 Crimson Flame", "玄武 Black Tortoise", "白虎 White Tiger", "青龙 Azure Dragon", "朱雀 Vermilion Bird", "麒麟 Qilin", "凤凰 Phoenix"];

    public string Name => "lists";

    public string Title => "列表 · 100,000 rows (UIScroller)";

    public void Build(SceneObject root)
    {
        var page = (UiRect)root.Spatial;
        var status = GalleryUi.Label(GalleryUi.At("Status", page, 24, 8, 900, 36), "拖动或滚轮滚动 · drag or wheel to scroll", 24);
        var view = GalleryUi.VerticalList(page, out var content, 24, 24, 52, 16);
        var scroller = content.Owner.AddComponent<UIScroller>();
        scroller._movement = UIScroller.Arrangement.Vertical;
        scroller.cellHeight = RowHeight;
        scroller.cellPadiding = RowGap;
        scroller.viewCount = 12;
        scroller._content = content;
        scroller.ScrollView = view;
        scroller.Scrollbar = view.VerticalScrollbar;
        var prototype = GalleryTemplates.Prototype("ListRow", page);
        var window = root.AddComponent<ListWindow>();
        // Setup comes before Init gives the window to the scroller, since FreshScrollItem relies
        // on these fields being set.
        window.Setup(scroller, content, prototype, status);
        view.OnValueChanged.AddListener(scroller.OnValueChange);
        scroller.Init(window, RowCount);
    }

    /// <summary>The logic side of the list: fills rows for data indices and remembers the row last opened.</summary>
    public sealed class ListWindow : Component, IScrollWindow
    {
        UIScroller? scroller;
        UiRect? content;
        SceneObject? prototype;
        UiLabel? status;

        /// <summary>The data index whose button was clicked last; -1 before any.</summary>
        public int Opened { get; private set; } = -1;

        public UIScroller? Scroller => scroller;

        public void Setup(UIScroller s, UiRect c, SceneObject p, UiLabel st)
        {
            scroller = s;
            content = c;
            prototype = p;
            status = st;
        }

        public void FreshScrollItem(int n)
        {
            var s = scroller!;
            ItemIndex item;
            // A queued row already has its view, scroller and click listener; only a new one needs
            // them, and adding the listener again on reuse would make one click fire several
            // times.
            if (s._unUsedQueue.Count > 0)
                item = s._unUsedQueue.Dequeue();
            else
            {
                item = new ItemIndex { View = s.GetNewObj(content!, prototype!) };
                item.View!.Owner.SetActive(true);
                item.Scroller = s;
                // The listener captures the row object and not n, so after reuse a click reports
                // the index the row shows now. A row made for 3 and reused for 250 opens 250.
                var row = item;
                item.View.GetCommon<TriggerButton>("Button")!.OnOnceClick.AddListener(() => Open(row));
            }

            // Set before Fill, which reads the index from the item.
            item.Index = n;
            Fill(item);
            s._itemList.Add(item);
        }

        void Fill(ItemIndex item)
        {
            var v = item.View!;
            var n = item.Index;
            v.GetCommon<UiLabel>("Index")!.Text = "#" + n.ToString("N0");
            // Text is derived from the index, so a row looks the same whenever it scrolls back: n
            // = 100 gives Names[4] and 3700 % 1000 = 700.
            v.GetCommon<UiLabel>("Title")!.Text = Names[n % Names.Length] + " · " + (n * 37 % 1000);
            v.GetCommon<UiImage>("Background")!.Color = n % 2 == 0 ? new ColorF(0.12f, 0.16f, 0.23f, 1f) : new ColorF(0.15f, 0.2f, 0.28f, 1f);
            // Both colours are assigned explicitly, because a reused button may still carry the
            // pressed one.
            v.GetCommon<UiImage>("Button")!.Color = n == Opened ? GalleryUi.Pressed : GalleryUi.Accent;
        }

        void Open(ItemIndex row)
        {
            Opened = row.Index;
            status!.Text = "打开了第 " + row.Index.ToString("N0") + " 行 · opened row " + row.Index;
            // Refilling the live rows colours the new row and clears the previous one; a row
            // outside this list gets its colour from Fill when it is next shown.
            foreach (var item in scroller!._itemList)
                Fill(item);
        }

        public void Reset()
        {
        }
    }
}
