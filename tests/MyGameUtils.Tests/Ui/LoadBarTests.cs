/*
 * Checks the loading window: how it is found or built, its progress bar and status line, and its
 * message box. Every test gets the window through Window_PureLoadBar.GetOrCreate, drives it by its
 * public calls or an injected click, and steps frames of 0.1 s where time matters. Bar animations
 * and message boxes each take a callback, and much of what is checked is how often, and when, that
 * callback runs.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;

namespace MyGameUtils.Tests.Ui;

public class LoadBarTests : UiFixture
{
    [Fact]
    public void GetOrCreate_builds_the_window_from_InitRoot_once_and_binds_every_part()
    {
        var w = Window_PureLoadBar.GetOrCreate()!;
        Assert.Equal("FirstInitRoot", w.Name);
        var v = w.View!;
        Assert.NotNull(v.ProgressScrollbar);
        Assert.NotNull(v.BgImage);
        Assert.NotNull(v.DescText);
        Assert.NotNull(v.MessageContentText);
        Assert.NotNull(v.OkTBtn);
        Assert.NotNull(v.CancelTBtn);
        Assert.NotNull(v.MessageRoot);
        Assert.Empty(Errors);
        Assert.False(w.IsMessageShown);
        Assert.False(v.CancelTBtn!.Owner.ActiveSelf);
        Assert.Equal(new Vector3(0, -100, 0), v.OkTBtn!.Spatial.LocalPosition);
        Assert.Equal(1, v.OkTBtn.OnClick.ListenerCount);

        // A second call finds the same window and does not run Init again.
        v.CancelTBtn.Owner.SetActive(true);
        Assert.Same(w, Window_PureLoadBar.GetOrCreate());
        Assert.True(v.CancelTBtn.Owner.ActiveSelf);
        Assert.Single(World.Roots, r => r.Name == "FirstInitRoot");
    }

    /// <summary>
    /// The lookup goes by name. A foreign object that holds the name gives null, not a second
    /// window beside it, so callers must handle null.
    /// </summary>
    [Fact]
    public void An_object_of_that_name_without_the_component_yields_none()
    {
        World.Create("FirstInitRoot");
        Assert.Null(Window_PureLoadBar.GetOrCreate());
    }

    [Fact]
    public void Fresh_sets_the_bar_and_status_line_at_once()
    {
        var w = Window_PureLoadBar.GetOrCreate()!;
        w.Fresh(0.4f, "正在<size=32>下载</size>");
        Assert.Equal(0.4f, w.View!.ProgressScrollbar!.HandleSize);
        Assert.Equal("正在<size=32>下载</size>", w.View.DescText!.Text);
    }

    /// <summary>
    /// A duration of 1 s takes ten frames. Zero and negative durations finish on the next frame,
    /// not inside the call, so the callback comes after Fresh has returned in these cases too.
    /// </summary>
    [Theory]
    [InlineData(1f, 10)]
    [InlineData(0f, 1)]
    [InlineData(-3f, 1)]
    public void Timed_fresh_animates_then_calls_back(float duration, int frames)
    {
        var w = Window_PureLoadBar.GetOrCreate()!;
        var done = 0;
        w.Fresh(0.2f, 0.8f, duration, "x", () => done++);
        Assert.Equal(0.2f, w.View!.ProgressScrollbar!.HandleSize);
        Assert.Equal("x", w.View.DescText!.Text);
        Step(frames - 1);
        Assert.Equal(0, done);
        if (frames > 1)
            Assert.InRange(w.View.ProgressScrollbar.HandleSize, 0.2f, 0.8f);
        Step();
        Assert.Equal(1, done);
        Assert.Equal(0.8f, w.View.ProgressScrollbar.HandleSize, 4);
        // Further frames must not run the callback again.
        Step(3);
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_second_timed_fresh_replaces_the_first_whose_callback_never_runs()
    {
        var w = Window_PureLoadBar.GetOrCreate()!;
        var calls = new List<string>();
        w.Fresh(0f, 1f, 0.5f, "a", () => calls.Add("first"));
        Step(2);
        w.Fresh(0f, 0.5f, 0.3f, "b", () => calls.Add("second"));
        // Ten frames are 1 s, past the end of both animations, so the absence of "first" means it
        // was dropped and not just late.
        Step(10);
        Assert.Equal(["second"], calls);
    }

    /// <summary>
    /// The box must be hidden and its stored callback released before the callback runs. In the
    /// other order, the box opened from inside would be closed at once, or its null callback would
    /// overwrite nothing and the first would run again on the second click.
    /// </summary>
    [Fact]
    public void Message_box_runs_its_callback_once_and_may_be_shown_again_from_it()
    {
        var w = Window_PureLoadBar.GetOrCreate()!;
        w.Fresh(0.5f, "status");
        var runs = 0;
        w.ShowMessage_OnlyOk("网络错误", () =>
        {
            runs++;
            w.ShowMessage_OnlyOk("again", null);
        });
        Assert.True(w.IsMessageShown);
        Assert.Equal("网络错误", w.View!.MessageContentText!.Text);
        Assert.Equal("status", w.View.DescText!.Text);

        w.BtnEvt_Ok();
        Assert.Equal(1, runs);
        Assert.True(w.IsMessageShown); // shown anew by the callback
        w.BtnEvt_Ok();
        Assert.Equal(1, runs);
        Assert.False(w.IsMessageShown);
    }

    [Fact]
    public void A_click_on_the_ok_button_hides_the_box_and_runs_the_callback()
    {
        var w = Window_PureLoadBar.GetOrCreate()!;
        var runs = 0;
        w.ShowMessage_OnlyOk("m", () => runs++);
        Step();
        // The OK button sits centred at y = -100 inside the centred panel.
        UiSystem.InjectDown(W(0, -100));
        // Press and release at the same point make a click, and the callback has run by the time
        // the release returns.
        UiSystem.InjectUp(W(0, -100));
        Assert.Equal(1, runs);
        Assert.False(w.IsMessageShown);
    }

    /// <summary>
    /// Destruction takes effect at the end of the frame. A call made before that is accepted, but
    /// its animation goes with the object and its callback does not run. Calls after it do nothing
    /// and throw nothing.
    /// </summary>
    [Fact]
    public void A_window_whose_object_was_destroyed_ignores_calls()
    {
        var w = Window_PureLoadBar.GetOrCreate()!;
        var done = 0;
        w.Fresh(0f, 1f, 1f, "x", () => done++);
        World.Destroy(w.Owner);
        w.Fresh(0.2f, 0.9f, 1f, "during", () => done++); // still usable until the frame ends
        Step();
        Assert.True(w.IsDestroy);

        w.Fresh(0.7f, "late");
        w.Fresh(0.1f, 0.2f, 1f, "late", () => done++);
        w.ShowMessage_OnlyOk("late", () => done++);
        // Twenty frames are 2 s, twice the longest duration, so a callback that had survived would
        // have shown up.
        Step(20);
        Assert.Equal(0, done);
        Assert.DoesNotContain(Console, m => m.Kind == LogKind.Exception);
    }
}
