/*
 * Steps the gallery frame by frame without a window and checks component state instead of pixels.
 * The constructor leaves a gallery on its home screen, and a test then opens a page, calls Step so
 * the page can build and react, and reads its components. Pointer input is injected at window
 * positions that Centre works out from an element's corners. A frame lasts 0.1 s here, so step
 * counts double as time, such as 60 steps for the chat's six seconds. The ads SDK is held in
 * static state, so Dispose has to clear it after each test.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using PlatformStandIns.Ads;
using TestSupport;

namespace HotUpdate.Tests.Gallery;

/// <summary>The sample logic's gallery, headless: the home screen, each page, and the lists driven by pointer and wheel.</summary>
public class GalleryTests : UiFixture
{
    readonly GalleryApp gallery;

    /// <summary>
    /// The order matters: the SDK must be in place before AddComponent starts the gallery, and the
    /// fixture's canvas must be gone before pointer events are injected. The two steps bring the
    /// home screen up, which the tests rely on as their starting point.
    /// </summary>
    public GalleryTests()
    {
        // The SDKs a program installs before the logic runs (the ads page initialises its SDK at once).
        AdsSdk.Current = new StandInAdsSdk(new StandInAdsOptions { Presentation = AdPresentation.Instant });
        // The fixture's own canvas would sit under the gallery and catch nothing; take it away.
        World.Destroy(Canvas.Owner);
        gallery = World.Create("AppLauncher").AddComponent<GalleryApp>();
        Step(2);
    }

    /// <summary>
    /// The receiver's callback and the current SDK are static and outlive this instance, so they
    /// are cleared here or the next test would start with them. They go after the base teardown.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        TopOn_AdsReceiver.ResultCallback2 = null;
        AdsSdk.Reset();
    }

    [Theory]
    [InlineData("lists", "lists")]
    [InlineData(null, "home")]
    public void The_gallery_opens_the_page_the_launch_options_name(string? asked, string shown)
    {
        // The constructor's gallery started without these options, so it is replaced by one
        // created after they are set. A null page name becomes an empty dictionary, the case that
        // must end at home.
        World.Destroy(gallery.Owner);
        AppInfo.SetLaunchOptions(asked is null ? new Dictionary<string, string>() : new Dictionary<string, string> { ["gallery"] = asked });
        var opened = World.Create("AppLauncher").AddComponent<GalleryApp>();
        Step(2);
        Assert.Equal(shown, opened.Shown);
    }

    [Fact]
    public void Home_shows_a_button_per_page_and_a_button_opens_its_page()
    {
        Assert.Equal("home", gallery.Shown);
        var buttons = gallery.PageRoot!.Owner.GetComponentsInChildren<UiButton>();
        Assert.Equal(GalleryPages.All.Count, buttons.Length);

        // Relies on the buttons coming back in the order of GalleryPages.All, so index 1 in both
        // means the same page.
        buttons[1].OnClick.Invoke();
        Step();
        Assert.Equal(GalleryPages.All[1].Name, gallery.Shown);
        Assert.Equal(GalleryPages.All[1].Title, gallery.TitleText);
    }

    [Fact]
    public void Every_page_builds_with_its_title_and_no_error()
    {
        // One gallery opens the pages in turn, so each Open also has to replace the page before
        // it. Errors is read once after the loop and so covers the whole sequence.
        foreach (var page in GalleryPages.All)
        {
            gallery.Open(page.Name);
            Step(3);
            Assert.Equal(page.Name, gallery.Shown);
            Assert.Equal(page.Title, gallery.TitleText);
        }

        Assert.Empty(Errors);
    }

    [Fact]
    public void An_unknown_page_names_the_pages_and_shows_home()
    {
        // No Step follows: the error and the fall back to home must both have happened by the time
        // Open returns.
        gallery.Open("nope");
        Assert.Equal("home", gallery.Shown);
        var error = Assert.Single(Errors);
        Assert.Contains("'nope'", error);
        Assert.Contains("lists", error);
    }

    ListsPage.ListWindow OpenLists()
    {
        gallery.Open("lists");
        Step(2);
        return gallery.PageRoot!.Owner.GetComponent<ListsPage.ListWindow>()!;
    }

    /// <summary>
    /// Corners 0 and 2 are diagonal, so their mean is the middle. UI space is y-up while pointer
    /// positions are y-down, hence the flip: a middle at y 100 in a viewport 720 high gives 620.
    /// </summary>
    static Vector2 Centre(UiRect r)
    {
        var c = r.GetWorldCorners();
        var m = (c[0] + c[2]) / 2f;
        return new Vector2(m.X, Viewport.Height - m.Y);
    }

    [Fact]
    public void The_long_list_recycles_its_rows_when_the_wheel_or_a_drag_on_a_row_scrolls_it()
    {
        var list = OpenLists();
        var scroller = list.Scroller!;
        // Taken before scrolling, so the later subset check can tell reused views from newly made
        // ones.
        var rows = scroller._itemList.Select(i => i.View).ToHashSet();
        Assert.Equal(12, rows.Count);
        Assert.Equal(ListsPage.RowCount * (ListsPage.RowHeight + ListsPage.RowGap), scroller._content!.SizeDelta.Y);

        var row = scroller._itemList.First(i => i.Index == 2).View!;
        var at = Centre((UiRect)row.Spatial);
        // Five events of two notches at 40 units each scroll 400 units. With 64 units a row that
        // is 6.25 rows, so row 6 is the first one still partly in view and the twelve views cover
        // 6 to 17.
        for (var i = 0; i < 5; i++)
            UiSystem.InjectWheel(at, new Vector2(0, -2));
        Step();
        Assert.Equal(new[] { 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17 }, scroller._itemList.Select(i => i.Index).Order());
        Assert.Subset(rows, scroller._itemList.Select(i => i.View).ToHashSet()); // the same views, reused

        // Moving the pointer up by 150 raises the content by the same amount. No frame runs
        // between the release and the check, so the difference measures the drag alone.
        var before = scroller._content.AnchoredPosition.Y;
        UiSystem.InjectDown(at);
        UiSystem.InjectMove(at - new Vector2(0, 150));
        Step();
        UiSystem.InjectUp(at - new Vector2(0, 150));
        Assert.Equal(before + 150, scroller._content.AnchoredPosition.Y, 0.5f);
        Assert.Equal(-1, list.Opened); // the drag over the button was no click
    }

    [Fact]
    public void Clicking_a_row_button_opens_that_row()
    {
        var list = OpenLists();
        var row = list.Scroller!._itemList.First(i => i.Index == 3);
        var button = row.View!.GetCommon<UiRect>("Button")!;
        UiSystem.InjectDown(Centre(button));
        UiSystem.InjectUp(Centre(button));
        Step();
        Assert.Equal(3, list.Opened);
        Assert.Equal(GalleryUi.Pressed, row.View.GetCommon<UiImage>("Button")!.Color);
    }

    [Fact]
    public void The_afterimages_of_the_sprites_page_trail_behind_a_sweeping_pointer()
    {
        gallery.Open("sprites");
        Step(2);
        var page = gallery.PageRoot!.Owner;
        var ghost = page.GetComponentsInChildren<ImageGhost>().Single();
        var runner = (UiRect)ghost.Spatial;
        var area = (UiRect)runner.Parent!;
        // The sweep starts 20 pixels inside the area's left edge and ends 220 pixels further
        // right, after twelve frames.
        var left = Centre(area) - new Vector2(area.Rect.Width / 2f - 20f, 0f);

        // 20 pixels right a frame (0.1 s): a record a frame, each lives four.
        for (var i = 0; i < 12; i++)
        {
            Input.FeedMousePosition(left + new Vector2(20f * i, 0f));
            Step();
        }

        var shown = ghost.Copies.Where(c => c.Owner.ActiveSelf).ToList();
        Assert.InRange(shown.Count, 3, 4);
        // A copy carrying its own ImageGhost would leave afterimages of its own.
        Assert.All(shown, c => Assert.Null(c.Owner.GetComponent<ImageGhost>()));
        for (var i = 0; i < shown.Count; i++)
        {
            var at = shown[i].Spatial.LocalPosition;
            // The active copies and Records are compared index by index, which holds only while
            // both run from oldest to newest.
            Assert.Equal(ghost.Records[i].m_Pos, at);
            Assert.True(at.X < runner.LocalPosition.X - 10f, $"copy {i} at {at.X} trails the runner at {runner.LocalPosition.X}");
            Assert.Equal(ghost.Records[i].m_CurValue, shown[i].Color.A, 4);
            if (i > 0)
            {
                // Older copies further back and fainter.
                Assert.Equal(20f, at.X - shown[i - 1].Spatial.LocalPosition.X, 2);
                Assert.True(shown[i].Color.A > shown[i - 1].Color.A);
            }
        }
    }

    [Fact]
    public void The_chat_fills_from_the_timer_and_glides_to_the_newest_line()
    {
        gallery.Open("chat");
        // Sixty frames are 6 s; at a line each 0.4 s about fifteen are due, so asking for ten
        // leaves slack.
        Step(60);
        var feeder = gallery.PageRoot!.Owner.GetComponent<ChatPage.ChatFeeder>()!;
        Assert.True(feeder.Count >= 10, $"{feeder.Count} lines after 6 s");
        var chat = gallery.PageRoot.Owner.GetComponentsInChildren<TextScroller>().Single();
        Assert.Contains("[00:00]", chat.Items[0].Text);
        var view = gallery.PageRoot.Owner.GetComponentsInChildren<UiScrollView>()[0];
        // A normalized position of 0 is the bottom, so a value near it means the newest line is in
        // view.
        Assert.True(view.VerticalNormalizedPosition < 0.05f, $"the chat shows {view.VerticalNormalizedPosition}");
    }
}
