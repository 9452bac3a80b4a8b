/*
 * Checks three pieces the UI controls are built on: events with listeners, easing curves and the
 * scroll bar's handle. Events hold listeners of two kinds, those stored as a target and a method
 * name and those added as delegates, and Invoke runs both. The scroll bar turns its value, handle
 * share and minimum size into anchors on the handle, and it does so as soon as a property is set,
 * so these tests need no frame.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class EventAndCurveTests : UiTest
{
    public class Target : Component
    {
        public readonly List<string> Calls = new();
        public void Plain() => Calls.Add("plain");
        public void WithValue(float v) => Calls.Add("value " + v);
    }

    [Fact]
    public void Designer_and_code_listeners_run_and_remove_all_leaves_only_the_new_one()
    {
        var t = World.Create("T").AddComponent<Target>();
        var e = new UiEvent();
        // Stored as a target with a method name, as opposed to the delegate added below;
        // RemoveAllListeners must clear both kinds.
        e.Listeners.Add(new UiListener(t, nameof(Target.Plain)));
        var code = 0;
        e.AddListener(() => code++);
        e.Invoke();
        Assert.Equal(["plain"], t.Calls);
        Assert.Equal(1, code);

        e.RemoveAllListeners();
        var only = 0;
        e.AddListener(() => only++);
        e.Invoke();
        Assert.Equal(1, e.ListenerCount);
        // The old delegate stays at 1 from the first Invoke, so it was not called again.
        Assert.Equal((1, 1), (code, only));
    }

    [Fact]
    public void Typed_listeners_take_the_value_and_a_failing_one_does_not_stop_the_rest()
    {
        var t = World.Create("T").AddComponent<Target>();
        var e = new UiFloatEvent();
        e.Listeners.Add(new UiListener(t, nameof(Target.WithValue)));
        // Plain takes no argument. A listener of that shape is allowed on a typed event and is
        // called without the value.
        e.Listeners.Add(new UiListener(t, nameof(Target.Plain)));
        // Placed before the last listener on purpose: the value reaching after proves that the
        // exception did not end the round.
        e.AddListener(_ => throw new InvalidOperationException("boom"));
        var after = 0f;
        e.AddListener(v => after = v);
        e.Invoke(0.5f);
        Assert.Equal(["value 0.5", "plain"], t.Calls);
        Assert.Equal(0.5f, after);
        Assert.Contains(Messages, m => m.Kind == LogKind.Exception && m.Text.Contains("boom"));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(3f, 1f)]
    public void Default_curve_is_the_clamped_line(float t, float expected) =>
        Assert.Equal(expected, new EaseCurve().Evaluate(t), 5);

    [Fact]
    public void Curves_interpolate_with_slopes_and_may_overshoot()
    {
        // The curve leaves the first key with slope 4 and arrives flat. By cubic Hermite
        // interpolation it gives 0.648 + 4 * 0.096 = 1.032 at 0.6, above both keys, so values
        // between keys are not clamped.
        var overshoot = new EaseCurve(new EaseKey(0, 0, 0, 4), new EaseKey(1, 1, 0, 0));
        Assert.True(overshoot.Evaluate(0.6f) > 1f);
        Assert.Equal(1f, overshoot.Evaluate(1f));
        Assert.Equal(7f, EaseCurve.Constant(7).Evaluate(0.3f));
        // A curve without keys evaluates to 0 instead of failing.
        Assert.Equal(0f, new EaseCurve([]).Evaluate(0.3f));
    }

    [Fact]
    public void Scroll_bar_places_its_handle_and_reports_changes()
    {
        var bar = Add<UiScrollBar>("Bar", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 20));
        var handle = UiRect.Create("Handle", bar.Spatial);
        bar.Handle = handle;
        var seen = new List<float>();
        bar.OnValueChanged.AddListener(seen.Add);
        bar.HandleSize = 0.25f;
        bar.Value = 2f;
        // The value 2 is clamped to 1 before it is reported, and setting the handle size raised no
        // event.
        Assert.Equal([1f], seen);
        // The handle takes a quarter of the track, which leaves 0.75 for travel; at value 1 it
        // starts at 0.75 and ends at 1.
        Assert.Equal(0.75f, handle.AnchorMin.X);
        Assert.Equal(1f, handle.AnchorMax.X);
        bar.Value = 0f;
        Assert.Equal(0.25f, handle.AnchorMax.X);
    }

    [Theory]
    // share, minimum (units of the 200-unit track), value, direction -> the handle's anchors along the track
    [InlineData(0.05f, 0f, 1f, UiScrollDirection.LeftToRight, 0.95f, 1f)]
    [InlineData(0.05f, 40f, 0f, UiScrollDirection.LeftToRight, 0f, 0.2f)]
    [InlineData(0.05f, 40f, 0.5f, UiScrollDirection.LeftToRight, 0.4f, 0.6f)]
    [InlineData(0.05f, 40f, 1f, UiScrollDirection.LeftToRight, 0.8f, 1f)]
    [InlineData(0.05f, 40f, 0f, UiScrollDirection.RightToLeft, 0.8f, 1f)]
    [InlineData(0.5f, 40f, 1f, UiScrollDirection.LeftToRight, 0.5f, 1f)]
    [InlineData(0.05f, 400f, 0.3f, UiScrollDirection.LeftToRight, 0f, 1f)]
    public void A_scroll_bar_draws_its_handle_at_least_its_minimum_and_still_spans_the_track(float share, float minimum, float value, UiScrollDirection direction, float from, float to)
    {
        var bar = Add<UiScrollBar>("Bar", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 20));
        var handle = UiRect.Create("Handle", bar.Spatial);
        bar.Handle = handle;
        bar.Direction = direction;
        bar.HandleSize = share;
        bar.MinHandleSize = minimum;
        bar.Value = value;

        // The drawn share is the larger of share and minimum / 200, capped at 1, and the handle
        // starts at value * (1 - drawn). With minimum 40 and value 0.5 that is 0.2 drawn, from 0.5
        // * 0.8 = 0.4 to 0.6. RightToLeft mirrors the result, and minimum 400 fills the track
        // whatever the value.
        Assert.Equal(from, handle.AnchorMin.X, 4);
        Assert.Equal(to, handle.AnchorMax.X, 4);
        // The minimum affects only what is drawn; the property keeps the share it was given.
        Assert.Equal(share, bar.HandleSize);
    }

    [Fact]
    public void A_scroll_bar_whose_track_grows_shrinks_the_minimum_handles_share()
    {
        var bar = Add<UiScrollBar>("Bar", System.Numerics.Vector2.Zero, new System.Numerics.Vector2(200, 20));
        var handle = UiRect.Create("Handle", bar.Spatial);
        bar.Handle = handle;
        bar.HandleSize = 0.01f;
        bar.MinHandleSize = 40f;
        bar.Value = 1f;
        Assert.Equal(0.8f, handle.AnchorMin.X, 4);

        // No property of the bar itself changes here, so the resize alone must place the handle
        // anew. The minimum is now 40 / 400 = 0.1 of the track instead of 40 / 200 = 0.2, and the
        // start moves from 0.8 to 0.9.
        bar.Rect.SizeDelta = new System.Numerics.Vector2(400, 20);
        Assert.Equal(0.9f, handle.AnchorMin.X, 4);
    }
}
