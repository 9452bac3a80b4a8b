/*
 * Build wires two scroll views, a fixed-width chat column and a log at the right edge, to their
 * text scrollers, then hands both scrollers to a ChatFeeder on the page root. From then on the
 * feeder's OnFrame does the work: when its timer is due it makes one chat line and one log line
 * from a running count and scrolls both views down. The text is computed from that count alone, so
 * each run shows the same sequence.
 */
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>A chat panel (<see cref="TextScroller"/>) and a battle log (<see cref="TextScrollView"/>) that a timer fills.</summary>
public sealed class ChatPage : IGalleryPage
{
    public string Name => "chat";

    public string Title => "聊天 · text scrollers";

    public void Build(SceneObject root)
    {
        var page = (UiRect)root.Spatial;
        var chatView = GalleryUi.VerticalList(page, out var chatContent, 24, 460, 16, 16);
        // Unties the content's right edge from the viewport, so its width is the fixed 760 that
        // ItemWidth also uses; change the two together.
        chatContent.AnchorMax = new Vector2(0, 1);
        chatContent.SizeDelta = new Vector2(760, 0);
        var chat = chatView.Owner.AddComponent<TextScroller>();
        chat.ItemWidth = 760;
        chat.ItemHeight = 300;
        chat.TextRayCast = false;
        chat.MyScrollView = chatView;
        chat.RootTextItem = chatContent;
        chat.MoveBottomSpd = 1500;
        chat.TextPrefab = GalleryTemplates.Prototype("ChatLine", page);

        var logView = GalleryUi.VerticalList(page, out var logContent, 840, 24, 16, 16);
        // A fixed width at the right edge, where the chat's right inset leaves room for it in any window.
        var logFrame = (UiRect)logView.Owner.Spatial;
        logFrame.AnchorMin = new Vector2(1, 0);
        logFrame.AnchorMax = Vector2.One;
        // With the pivot on the right edge, the log covers the span from 440 to 24 units left of
        // the page's right side, 20 clear of the chat's 460 inset.
        logFrame.Pivot = new Vector2(1, 0.5f);
        logFrame.SizeDelta = new Vector2(416, -32);
        logFrame.AnchoredPosition = new Vector2(-24, 0);
        var logLabel = GalleryUi.Label(logContent, "", 20, UiTextAnchor.UpperLeft);
        logContent.Owner.AddComponent<UiContentSizeFitter>().VerticalFit = UiFitMode.PreferredSize;
        var log = logView.Owner.AddComponent<TextScrollView>();
        log.MyScrollView = logView;
        log.ContentText = logLabel;
        log.MaxLineNum = 40;

        var feeder = root.AddComponent<ChatFeeder>();
        feeder.Setup(chat, log);
    }

    /// <summary>Adds a chat line and a log line every <see cref="Interval"/> seconds and glides to them, unless the user drags.</summary>
    public sealed class ChatFeeder : Component
    {
        static readonly string[] Speakers = ["小明", "Alice", "阿强", "Bob", "莉莉"];
        static readonly string[] Lines = ["大家好！", "who wants to raid tonight?", "我刚抽到了一张传说卡！", "gg, well played", "集合点在城门口", "need one more healer", "今天的任务做完了吗？"];

        TextScroller? chat;
        TextScrollView? log;
        float next;

        public float Interval = 0.4f;

        /// <summary>Lines added so far.</summary>
        public int Count { get; private set; }

        public bool Dragging { get; private set; }

        public void Setup(TextScroller c, TextScrollView l)
        {
            chat = c;
            log = l;
            c.SetDragAction(() => Dragging = true, () => Dragging = false, true, false);
        }

        protected override void OnFrame()
        {
            // Setup stores chat and log together, so this check on chat also covers the log!
            // below.
            if (chat is null || Clock.Time < next)
                return;
            // Counts from now, not from the missed due time, so a long frame yields one line and
            // no burst to catch up.
            next = Clock.Time + Interval;
            var n = Count++;
            // The stamp is the line number split by 60, not a clock: n = 75 gives [01:15],
            // Speakers[0] and Lines[1]. Stepping by 3 through seven lines still reaches each of
            // them.
            chat.AddNewTextLine($"[{n / 60:00}:{n % 60:00}] {Speakers[n % Speakers.Length]}: {Lines[n * 3 % Lines.Length]}");
            chat.MoveBottom();
            // The damage stays within 10 to 99; n = 13 gives 91 % 90 + 10 = 11.
            log!.AppendTextNewLine($"第 {n + 1} 回合 · turn {n + 1}: {Speakers[(n + 2) % Speakers.Length]} 造成 {n * 7 % 90 + 10} 点伤害");
            log.MoveBottom();
        }
    }
}
