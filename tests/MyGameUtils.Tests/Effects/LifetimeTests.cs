/*
 * Covers two timed effects, the PlayFramePrefab sprite flip-book and the DestroySelf lifetime
 * component, by counting 0.1 s frames. FlipBook and Effect build their objects inactive and set
 * the fields first, because activation is what starts the timing. Watch turns a flip-book's
 * visible state into one word per frame, so a whole play can be compared with a string. The
 * DestroySelf tests step to just before and just after a delay and read the active flags.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using MyGameUtils.Tests.Ui;
using TestSupport;

namespace MyGameUtils.Tests.Effects;

/// <summary>Flip-books and timed lifetimes, stepped in 0.1 s frames.</summary>
public sealed class LifetimeTests : UiFixture
{
    /// <summary>
    /// Four cells of 10 by 10, enough for f0 to f3, the longest flip-book used here.
    /// </summary>
    static readonly UiTexture Sheet = new("sheet", 40, 10);

    /// <summary>
    /// Frame i is cut at x = i * 10, so f2 covers 20 to 30. The names are what Watch reports.
    /// </summary>
    static List<SpritePrefab.SpriteData> Frames(int n) =>
        Enumerable.Range(0, n).Select(i => new SpritePrefab.SpriteData("f" + i, new UiSprite("f" + i, Sheet, new RectF(i * 10, 0, 10, 10)))).ToList();

    PlayFramePrefab FlipBook(int frames, PlayFrameType type, Action<PlayFramePrefab>? setup = null)
    {
        var o = Child("fx", Vector2.Zero, new Vector2(10, 10)).Owner;
        // Off while it is being set up; otherwise the play could start before the sprites and mode
        // are assigned.
        o.SetActive(false);
        var p = o.AddComponent<PlayFramePrefab>();
        p.MyImage = o.AddComponent<UiImage>();
        p.SpriteList = Frames(frames);
        p.PlayType = type;
        p.PlaySpd = 0.1f;
        // Runs after the defaults and before activation, so it can override any of them and still
        // affect the first play.
        setup?.Invoke(p);
        o.SetActive(true);
        return p;
    }

    /// <summary>What shows now and after each of the next frames: a frame name, "-" for none, "hidden" or "gone".</summary>
    static List<string> Watch(PlayFramePrefab p, int frames)
    {
        // The first sample is taken without a step, so the list has frames + 1 entries.
        // Destruction is tested first, because the later checks read the owner and the image.
        // "off" means that the image component is disabled.
        var seen = new List<string>();
        for (var i = 0; i <= frames; i++)
        {
            if (i > 0)
                Step();
            seen.Add(!p.IsAlive ? "gone" : !p.Owner.ActiveSelf ? "hidden" : !p.MyImage!.Enabled ? "off" : p.MyImage.OverrideSprite?.Name ?? "-");
        }

        return seen;
    }

    /// <summary>
    /// PingPong turns at either end without showing the end frame twice, and with a single frame it
    /// just stays on f0. PingPongOnce with 3 frames shows 3 + 2 = 5 images and then hides.
    /// </summary>
    [Theory]
    [InlineData(PlayFrameType.Once, 3, "f0 f1 f2 hidden hidden")]
    [InlineData(PlayFrameType.Repeat, 3, "f0 f1 f2 f0 f1 f2 f0")]
    [InlineData(PlayFrameType.PingPong, 4, "f0 f1 f2 f3 f2 f1 f0 f1 f2")]
    [InlineData(PlayFrameType.PingPong, 1, "f0 f0 f0")]
    [InlineData(PlayFrameType.PingPongOnce, 3, "f0 f1 f2 f1 f0 hidden")]
    public void Each_mode_steps_its_frames_one_per_PlaySpd(PlayFrameType type, int frames, string expected)
    {
        var p = FlipBook(frames, type);
        // One step fewer than the words, since the first word is the state before any step.
        var n = expected.Split(' ').Length - 1;

        Assert.Equal(expected, string.Join(' ', Watch(p, n)));
        Assert.Equal(type is PlayFrameType.Once or PlayFrameType.PingPongOnce, p.IsOver());
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_delay_hides_the_image_until_the_first_frame_and_a_stop_in_the_delay_leaves_it_hidden()
    {
        var p = FlipBook(2, PlayFrameType.Once, f => f.PlayDelay = 0.25f);
        // The samples at 0, 0.1 and 0.2 s fall within the 0.25 s delay; the one at 0.3 s is the
        // first past it and shows f0.
        Assert.Equal("off off off f0 f1 hidden", string.Join(' ', Watch(p, 5)));

        var q = FlipBook(2, PlayFrameType.Once, f => f.PlayDelay = 0.25f);
        q.Stop();
        Assert.Equal("off off off off", string.Join(' ', Watch(q, 3)));
        // A stopped play does not count as over, even though nothing more will be shown.
        Assert.False(q.IsOver());
    }

    [Fact]
    public void A_tiny_delay_does_not_hide_the_image()
    {
        var p = FlipBook(2, PlayFrameType.Once, f => f.PlayDelay = 0.001f);
        Assert.Equal("f0", Watch(p, 0)[0]);
    }

    [Fact]
    public void Once_with_no_frames_ends_at_once_and_Repeat_with_none_reports_each_step()
    {
        var once = FlipBook(0, PlayFrameType.Once, f => f.EndType = PlayFrameEndType.None);
        // No step was taken: with an empty list the play ends during activation. End type None
        // leaves the object active.
        Assert.True(once.IsOver());
        Assert.True(once.Owner.ActiveSelf);

        var repeat = FlipBook(0, PlayFrameType.Repeat);
        Step(2);
        // Activation reports index 0 and the two steps report 1 and 2, so the index keeps climbing
        // when there are no frames to wrap around.
        Assert.Equal(["没有此sprite keyIndex: 0", "没有此sprite keyIndex: 1", "没有此sprite keyIndex: 2"], Errors);
        Assert.False(repeat.IsOver());
    }

    [Fact]
    public void A_destroying_end_runs_the_release_callback_and_a_new_play_restarts_from_the_first_frame()
    {
        var released = 0;
        var p = FlipBook(3, PlayFrameType.Once, f => f.EndType = PlayFrameEndType.Destroy);
        p.Init("boom", () => released++);
        // Moves on to f1, so that the f0 seen after Play proves a restart.
        Step();
        p.Play();
        Assert.Equal("f0 f1 f2 gone", string.Join(' ', Watch(p, 3)));
        Assert.Equal(1, released);
        Assert.Same(p.Spatial, p.MyTrans);
    }

    [Fact]
    public void A_disabled_flip_book_is_destroyed_after_its_timeout_even_when_enabled_again()
    {
        var p = FlipBook(2, PlayFrameType.Repeat, f => f.DestroyTime = 0.5f);
        p.Enabled = false;
        // The timeout counts from the switch-off: at 0.4 s the component still lives, at 0.6 s the
        // 0.5 s limit has passed. Enabling it at 0.2 s does not call it off.
        Step(2);
        p.Enabled = true;
        Step(2);
        Assert.True(p.IsAlive);
        Step(2);
        Assert.False(p.IsAlive);
    }

    [Theory]
    [InlineData(0f, "f1 f1 f1 f1")] // playing: the frame shown stays
    [InlineData(0.25f, "off off off off")] // in the delay: the image stays hidden
    public void Switching_the_flip_book_off_with_its_object_active_stops_the_play(float delay, string expected)
    {
        var p = FlipBook(3, PlayFrameType.Repeat, f => f.PlayDelay = delay);
        // Without a delay one step brings f1, the frame that must then stay. With the delay, the
        // three steps in Watch reach 0.3 s, past the 0.25 s at which the play would have begun.
        if (delay == 0f)
            Step();
        p.Enabled = false;
        Assert.True(p.Owner.ActiveSelf);
        Assert.Equal(expected, string.Join(' ', Watch(p, 3)));
    }

    [Fact]
    public void A_once_play_switched_off_neither_ends_nor_hides_its_object()
    {
        var p = FlipBook(2, PlayFrameType.Once, f => f.EndType = PlayFrameEndType.Destroy);
        p.Enabled = false;
        // Two frames would be over after 0.2 s; four steps go well past that, so a play still
        // running would have destroyed the object.
        Step(4);
        Assert.True(p.IsAlive);
        Assert.False(p.IsOver());
    }

    [Fact]
    public void A_hidden_once_play_waits_for_the_long_timeout()
    {
        var p = FlipBook(1, PlayFrameType.Once);
        Step(2);
        Assert.False(p.Owner.ActiveSelf);
        // The pending call is looked up by its method name as a string.
        Assert.True(p.IsCallPending("DestroySelf"));
    }

    // ---- DestroySelf ----

    (DestroySelf Fx, SceneObject Now, SceneObject A, SceneObject B, SceneObject Late) Effect(bool destroy)
    {
        var root = World.Create("effect");
        // Nothing is scheduled until a test activates the root, when the lists are complete.
        root.SetActive(false);
        SceneObject Part(string name)
        {
            var o = World.Create(name);
            o.Spatial.SetParent(root.Spatial);
            // Parts are off in their own right, so ActiveSelf shows what the effect did and not
            // the state of the root.
            o.SetActive(false);
            return o;
        }

        var (now, a, b, late) = (Part("now"), Part("a"), Part("b"), Part("late"));
        var fx = root.AddComponent<DestroySelf>();
        fx.m_EnableList = [now.Spatial];
        // The last item has a delay but no target; the effect must get past it and still activate
        // the others.
        fx.m_ActiveList = [new ActiveItem { m_Delay = 0.2f, m_Trans = a.Spatial }, new ActiveItem { m_Delay = 0.2f, m_Trans = b.Spatial }, new ActiveItem { m_Delay = 0.35f, m_Trans = late.Spatial }, new ActiveItem { m_Delay = 0.1f }];
        fx.DestoryTime = 0.6f;
        fx.IsDestory = destroy;
        return (fx, now, a, b, late);
    }

    [Fact]
    public void Enabling_turns_on_the_list_at_once_and_each_item_after_its_delay_and_ends_the_object_on_time()
    {
        var released = 0;
        var (fx, now, a, b, late) = Effect(destroy: true);
        fx.Init("hit", () => released++);
        Step(); // enabled within a running game, where the frame has a delta
        fx.Owner.SetActive(true);

        Assert.True(now.ActiveSelf);
        Assert.False(a.ActiveSelf);
        Step(2);
        Assert.True(a.ActiveSelf && b.ActiveSelf, "items with the same delay come in the same frame");
        Assert.False(late.ActiveSelf);
        // Now at 0.4 s, the first frame past the 0.35 s delay; two more steps reach the end at 0.6
        // s.
        Step(2);
        Assert.True(late.ActiveSelf);
        Step(2);
        Assert.False(fx.IsAlive);
        Assert.Equal(1, released);
    }

    [Fact]
    public void Without_destroying_the_end_only_deactivates_and_enabling_again_restarts_everything()
    {
        var (fx, _, a, _, _) = Effect(destroy: false);
        fx.Owner.SetActive(true);
        Step(6);
        Assert.True(fx.IsAlive);
        Assert.False(fx.Owner.ActiveSelf);

        // The first run left this part on, so it is switched off by hand to make its second
        // activation at 0.2 s visible.
        a.SetActive(false);
        fx.Owner.SetActive(true);
        Step(1);
        Assert.False(a.ActiveSelf);
        Step(1);
        Assert.True(a.ActiveSelf);
    }

    [Fact]
    public void Switching_the_effect_off_with_its_object_active_stops_the_delayed_activations()
    {
        var (fx, now, a, b, late) = Effect(destroy: false);
        fx.Owner.SetActive(true);
        // Stops at 0.1 s, before the earliest delay of 0.2 s, so the activations are still pending
        // when the component is switched off.
        Step();
        fx.Enabled = false;
        Step(3); // past every delay, before the end at 0.6 s (which stays pending)
        Assert.True(fx.Owner.ActiveSelf);
        Assert.True(now.ActiveSelf);
        Assert.False(a.ActiveSelf || b.ActiveSelf || late.ActiveSelf, "no delayed item came in after the switch-off");

        // On again: everything starts over, the delays counted from now.
        fx.Enabled = true;
        Step(2);
        Assert.True(a.ActiveSelf && b.ActiveSelf);
    }

    [Fact]
    public void An_explicit_end_cancels_every_pending_one()
    {
        var (fx, _, _, _, _) = Effect(destroy: false);
        fx.Owner.SetActive(true);
        fx.Owner.SetActive(false);
        fx.Owner.SetActive(true); // two ends pending now
        Assert.True(fx.IsCallPending("Destroy"));

        // One direct call must deactivate the object and clear both scheduled ends; a leftover one
        // could switch off a later run too early.
        fx.Destroy();
        Assert.False(fx.Owner.ActiveSelf);
        Assert.False(fx.IsCallPending("Destroy"));
    }
}
