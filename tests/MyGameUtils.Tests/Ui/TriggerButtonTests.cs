/*
 * Plays pointer gestures on two trigger buttons, a on the left and b on the right, and compares
 * the events they raise with an expected order. Wait moves only the buttons' clock, Step runs only
 * an engine frame, and Hold does both, which a long press needs because it is noticed during a
 * frame. Click and hold gestures are written as scripts that Run plays on a, while the
 * drag-and-drop tests inject their moves directly, mostly with b as the target. The final theory
 * covers the label colours of a text button.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace MyGameUtils.Tests.Ui;

public class TriggerButtonTests : TriggerButtonFixture
{
    readonly TriggerButton a;
    readonly TriggerButton b;

    public TriggerButtonTests()
    {
        a = Make("A", new Vector2(-200, 0));
        b = Make("B", new Vector2(200, 0));
        Step();
    }

    TriggerButton Make(string name, Vector2 at)
    {
        var r = Child(name, at, new Vector2(100, 100));
        r.Owner.AddComponent<UiImage>();
        var t = r.Owner.AddComponent<TriggerButton>();
        LogGestures(t, name + ":");
        return t;
    }

    /// <summary>
    /// Works for direct children of the canvas, whose local position counts from its centre: a at
    /// (-200, 0) becomes window pixel (440, 360). Offsets added to the result are in pixels with y
    /// down.
    /// </summary>
    static Vector2 At(TriggerButton t) => W(t.Spatial.LocalPosition.X, t.Spatial.LocalPosition.Y);

    void Wait(int ms) => now = now.AddMilliseconds(ms);

    void Down(TriggerButton t) => UiSystem.InjectDown(At(t));

    void Up(TriggerButton t) => UiSystem.InjectUp(At(t));

    /// <summary>Holds for <paramref name="ms"/>, stepping frames of 100 ms so the long-press check runs.</summary>
    void Hold(int ms)
    {
        // The last slice may be shorter than a frame: Hold(250) moves the clock by 100, 100 and 50
        // ms, with one frame after each.
        for (var left = ms; left > 0; left -= 100)
        {
            Wait(Math.Min(100, left));
            Step();
        }
    }

    // Each gesture: a script of steps, then the gesture events in order.
    public static TheoryData<string, string[]> Gestures => new()
    {
        { "down up", ["A:click"] },
        { "down up wait350 down up", ["A:click", "A:double"] },
        { "down up wait400 down up", ["A:click", "A:click"] },
        { "down up wait399 down up", ["A:click", "A:double"] },
        { "down up wait60200 down up", ["A:click", "A:click"] },
        { "down hold700 up", ["A:click"] },
        { "down hold800 up", ["A:long", "A:longEnd"] },
        { "down up wait100 down hold800 up", ["A:click", "A:long", "A:longEnd"] },
        { "down hold800 up wait100 down up", ["A:long", "A:longEnd", "A:click"] },
        // A press that becomes a drag is neither a click nor either half of a double click.
        { "down drag up", [] },
        { "down up wait100 down drag up", ["A:click"] },
        { "down drag up wait100 down up", ["A:click"] },
        { "down up wait100 down drag up wait100 down up", ["A:click", "A:click"] },
    };

    /// <summary>
    /// A second tap counts as a double click only below 400 ms, and it then raises the double event
    /// in place of another click. The wait of 60200 ms is a minute and 200 ms, so a comparison of
    /// the seconds part alone would take it for 200 ms.
    /// </summary>
    [Theory]
    [MemberData(nameof(Gestures))]
    public void Gestures_raise_their_events_in_order(string script, string[] expected)
    {
        Run(script);
        Assert.Equal(expected, log);
    }

    /// <summary>
    /// The drag step moves 30 pixels sideways, which stays inside the 100-pixel button, so the
    /// release that follows still happens over it. Both "wait" and "hold" have four letters, hence
    /// the number starts at index 4.
    /// </summary>
    void Run(string script)
    {
        foreach (var step in script.Split(' '))
        {
            if (step == "down")
                Down(a);
            else if (step == "up")
                Up(a);
            else if (step == "drag")
                UiSystem.InjectMove(At(a) + new Vector2(30, 0));
            else if (step.StartsWith("wait"))
                Wait(int.Parse(step[4..]));
            else if (step.StartsWith("hold"))
                Hold(int.Parse(step[4..]));
        }
    }

    /// <summary>Takes the drags of the presses under it and nothing else, as an enclosing scroll view would.</summary>
    sealed class DragTaker : Component, IUiBeginDrag, IUiDrag, IUiEndDrag
    {
        /// <summary>
        /// Counted so that the test can prove the drag went to this handler and not to the button.
        /// </summary>
        public int Drags;

        public void DragBegan(UiPointerData data) => Drags++;

        public void Dragged(UiPointerData data)
        {
        }

        public void DragEnded(UiPointerData data)
        {
        }
    }

    [Theory]
    [InlineData("down drag up", new string[0])]
    [InlineData("down up wait100 down drag up", new[] { "A:click" })]
    [InlineData("down drag up wait100 down up", new[] { "A:click" })]
    public void A_press_whose_drag_another_handler_takes_is_no_click_either(string script, string[] expected)
    {
        // The face covers the button completely and takes the press first. It handles drags only,
        // so a plain tap still reaches the button behind it as a click.
        var face = Child("Face", Vector2.Zero, new Vector2(100, 100), a.Spatial);
        face.Owner.AddComponent<UiImage>();
        var taker = face.Owner.AddComponent<DragTaker>();
        Step();
        Run(script);
        Assert.Equal(1, taker.Drags);
        Assert.Equal(expected, log);
    }

    [Fact]
    public void Long_press_fires_on_the_first_frame_at_or_past_800_ms()
    {
        Down(a);
        // One millisecond short of the threshold gives nothing, and the next one completes 800 ms.
        // The later 5000 ms show that one press raises the event only once.
        Wait(799);
        Step();
        Assert.Empty(log);
        Wait(1);
        Step();
        Assert.Equal(["A:long"], log);
        Wait(5000);
        Step();
        Assert.Equal(["A:long"], log);
    }

    [Fact]
    public void Without_long_press_detection_holding_ends_in_a_click()
    {
        a.IsCanLongPass = false;
        Down(a);
        Hold(3000);
        Up(a);
        Assert.Equal(["A:click"], log);
    }

    [Fact]
    public void Disabled_button_raises_no_clicks_but_still_long_presses()
    {
        a.Enabled = false;
        Assert.False(a.BtnImage!.RaycastTarget);
        a.BtnImage.RaycastTarget = true; // let the pointer reach it anyway
        // If enabled, the button would answer the two quick taps with a click and a double click.
        // The 1000 ms wait keeps the hold apart from them.
        Run("down up wait100 down up wait1000 down hold800 up");
        Assert.Equal(["A:long", "A:longEnd"], log);
    }

    [Fact]
    public void Dragging_onto_a_drop_target_calls_the_drag_callbacks_and_drop_once()
    {
        var calls = new List<string>();
        a.OnBeginDragDel = () => calls.Add("begin");
        a.OnDragDel = _ => calls.Add("drag");
        a.OnEndDragDel = () => calls.Add("end");
        b.OnDropDel = (o, i) => calls.Add($"drop {o.Name} {i}");
        b.OnDragAttach = (o, i) => calls.Add($"attach {o?.Name ?? "none"} {i}");
        b.OnDropItemIndex = 7;
        Assert.True(a.CanDrag);
        Assert.True(b.CanDrop);

        Down(a);
        // The first move already leads to begin and drag. Each later move reports drag before
        // attach: entering b passes b itself, leaving it passes null, and both carry b's index 7.
        // On release the drop comes before the end.
        UiSystem.InjectMove(At(a) + new Vector2(30, 0));
        UiSystem.InjectMove(At(b));
        UiSystem.InjectMove(At(b) + new Vector2(0, 300));
        UiSystem.InjectMove(At(b));
        Up(b);
        Assert.Equal(["begin", "drag", "attach B 7", "drag", "attach none 7", "drag", "attach B 7", "drag", "drop B 7", "end"], calls);
        Assert.Empty(log); // no click: the press became a drag
    }

    [Fact]
    public void A_long_press_during_a_drag_only_ends_on_release()
    {
        a.OnBeginDragDel = () => log.Add("begin");
        Down(a);
        UiSystem.InjectMove(At(a) + new Vector2(20, 0));
        // Nine frames carry the press past 800 ms while it is a drag, so no long event is raised,
        // yet the release still reports the end of one.
        Hold(900);
        UiSystem.InjectMove(At(a) + new Vector2(30, 0));
        Up(a);
        Assert.Equal(["begin", "A:longEnd"], log);
    }

    [Fact]
    public void A_button_dragged_over_itself_gets_no_attach_but_leaving_reports_none()
    {
        var calls = new List<string>();
        a.OnBeginDragDel = () => { };
        a.OnDropDel = (_, _) => calls.Add("drop");
        a.OnDragAttach = (o, _) => calls.Add("attach " + (o?.Name ?? "none"));
        Down(a);
        // Thirty pixels keep the pointer within a's half width of 50, so the drag starts over a
        // itself and no attach is reported.
        UiSystem.InjectMove(At(a) + new Vector2(30, 0));
        UiSystem.InjectMove(At(a) + new Vector2(0, 300));
        UiSystem.InjectMove(At(a));
        Up(a);
        Assert.Equal(["attach none", "drop"], calls);
    }

    [Fact]
    public void Without_a_drop_callback_drop_enter_and_exit_do_nothing_not_even_the_reactions()
    {
        var reactions = new List<string>();
        b.ReactionsFor(UiPointerKind.Enter).AddListener(_ => reactions.Add("enter"));
        b.ReactionsFor(UiPointerKind.Down).AddListener(_ => reactions.Add("down"));
        b.OnDropDel = (_, _) => reactions.Add("drop");
        // Setting the callback back to null makes b stop being a drop target, so its Enter
        // reaction stays silent when a is dragged over it. The press on b afterwards shows that
        // its other reactions still work.
        b.OnDropDel = null;
        Assert.False(b.CanDrop);
        a.OnBeginDragDel = () => { };
        Down(a);
        UiSystem.InjectMove(At(b));
        Up(b);
        Down(b);
        Assert.Equal(["down"], reactions);
    }

    [Theory]
    [InlineData(TextButton.ColorText.Gray, 163)]
    [InlineData(TextButton.ColorText.Yellow, 255)]
    [InlineData(TextButton.ColorText.None, 10)]
    public void Text_button_set_enabled_recolours_its_label(TextButton.ColorText color, int red)
    {
        var r = Child("T", Vector2.Zero, new Vector2(10, 10));
        var button = r.Owner.AddComponent<TextButton>();
        button.TextBtn = r.Owner.AddComponent<UiLabel>();
        // The starting red of 10 differs from both palette values, so the None row can show that
        // the label keeps its colour.
        button.TextBtn.Color = new Color32(10, 10, 10, 255);
        button.SetEnabled(false, color);
        Assert.False(button.Enabled);
        Assert.Equal(red, ((Color32)button.TextBtn.Color).R);
    }
}
