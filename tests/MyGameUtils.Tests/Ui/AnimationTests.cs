/*
 * Checks how UIAnimationBaseCtrl plays a list of AnimationData entries on a target object, by
 * advancing the fixture's world a frame at a time and reading the object back. xUnit makes a new
 * instance for each test case, so the target and controller from the constructor are fresh and no
 * play leaks into the next case. A test fills the list, through Entry or directly, sets flags and
 * the end callback, starts the play, then steps and asserts. The count of steps is the measure of
 * time, so expected values follow from duration, delay and the number of frames stepped.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;

namespace MyGameUtils.Tests.Ui;

// Frames last 0.1 s; a pass of 0.4 s ends on its fourth frame step.
public class AnimationTests : UiFixture
{
    readonly UiImage target;
    readonly UIAnimationBaseCtrl ctrl;

    public AnimationTests()
    {
        target = Child("Target", new Vector2(10, 20), new Vector2(100, 50)).Owner.AddComponent<UiImage>();
        // The controller sits on an object other than the target, so end actions that deactivate
        // or destroy the target leave the controller able to run and be asked again.
        ctrl = World.Create("Ctrl").AddComponent<UIAnimationBaseCtrl>();
        ctrl.m_AnimationObj = target.Owner;
    }

    /// <summary>
    /// Appends to the controller's live list and returns the same object, so a test can still set a
    /// delay, curve or loop flag on it afterwards, even in the middle of a play.
    /// </summary>
    AnimationData Entry(AnimationType kind, Vector3 start, Vector3 end, float duration = 0.4f)
    {
        var d = new AnimationData { m_AniType = kind, m_Start = start, m_End = end, m_Duration = duration };
        ctrl.m_AnimationData.Add(d);
        return d;
    }

    Spatial S => target.Spatial;

    /// <summary>
    /// Pairs each vector kind with a reader for the property it drives. Two- and three-component
    /// values are padded with zeros to a Vector4, so that one test body can compare them all.
    /// </summary>
    public static TheoryData<AnimationType, Func<UiImage, Vector4>> Kinds => new()
    {
        { AnimationType.LocalPosition, t => new Vector4(t.Spatial.LocalPosition, 0) },
        { AnimationType.LocalRotation, t => new Vector4(t.Spatial.LocalEulerAngles, 0) },
        { AnimationType.LocalScale, t => new Vector4(t.Spatial.LocalScale, 0) },
        { AnimationType.WorldPosition, t => new Vector4(t.Spatial.Position, 0) },
        { AnimationType.AnchoredPosition, t => new Vector4(t.Rect.AnchoredPosition, 0, 0) },
        { AnimationType.WidthAndHeight, t => new Vector4(t.Rect.SizeDelta, 0, 0) },
    };

    /// <summary>
    /// With 0.4 s and 0.1 s frames, one step is a quarter of the way: 10 + 0.25 * 40 = 20 and 20 +
    /// 0.25 * 40 = 30. The start value must be visible before any step, or the target would show
    /// its old place for a frame; scale is the exception and keeps its old value until then.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Vector_kinds_write_start_then_steps_then_the_exact_end(AnimationType kind, Func<UiImage, Vector4> read)
    {
        var before = read(target);
        Entry(kind, new Vector3(10, 20, 0), new Vector3(50, 60, 0));
        ctrl.DoSelfAnimation();
        var first = read(target);
        if (kind == AnimationType.LocalScale)
            Assert.Equal(before, first); // the scale waits for the first step
        else
            Assert.Equal(new Vector4(10, 20, 0, 0), first, new Near());
        Step();
        Assert.Equal(new Vector4(20, 30, 0, 0), read(target), new Near());
        // Three more steps reach 0.4 s, where the end value must stand.
        Step(3);
        Assert.Equal(new Vector4(50, 60, 0, 0), read(target), new Near());
    }

    /// <summary>
    /// Compares by distance, since converted rotations and world positions pick up float error.
    /// Constant hash codes keep the contract that equal values share a hash, which a tolerance
    /// could otherwise break.
    /// </summary>
    sealed class Near : IEqualityComparer<Vector4>
    {
        public bool Equals(Vector4 a, Vector4 b) => Vector4.Distance(a, b) < 1e-3f;
        public int GetHashCode(Vector4 v) => 0;
    }

    /// <summary>
    /// The saved data holds the state from before the first play of a kind, not from before the
    /// latest. The second play here starts with the target at (2, 2), yet the reset must still
    /// return it to where it stood before any play.
    /// </summary>
    [Fact]
    public void Save_data_records_each_kind_once_before_its_first_animation()
    {
        var before = S.LocalPosition;
        Entry(AnimationType.LocalPosition, new Vector3(1, 1, 0), new Vector3(2, 2, 0));
        Assert.Null(ctrl.m_SaveStartData);
        ctrl.ResetBySaveData(); // nothing to restore yet
        Assert.Equal(before, S.LocalPosition);

        ctrl.DoSelfAnimation();
        // Five steps outlast the 0.4 s pass, so the first play is over before the second starts.
        Step(5);
        ctrl.DoSelfAnimation();
        Step(5);
        var save = ctrl.m_SaveStartData!;
        Assert.Equal(before, save.m_LocalPos);
        // NaN marks a value that was not recorded. Zero could not serve, as it is a valid scale,
        // colour or shader value.
        Assert.True(float.IsNaN(save.m_LocalScale.X) && float.IsNaN(save.m_Color.R) && float.IsNaN(save.m_ShaderParam));
        ctrl.ResetBySaveData();
        Assert.Equal(before, S.LocalPosition);
    }

    /// <summary>
    /// An alpha entry animates the alpha channel alone: the graphic's red, green and blue replace
    /// the white given in the entry, so the image keeps its tint. The shader entry runs beside it
    /// in the same play.
    /// </summary>
    [Fact]
    public void Colour_shader_and_alpha_kinds()
    {
        target.Color = new ColorF(0.2f, 0.4f, 0.6f, 1f);
        var material = new UiMaterial("Unlit/Test");
        target.Material = material;
        var alpha = Entry(AnimationType.Alpha, default, default);
        alpha.m_StartColor = new ColorF(1, 1, 1, 0f);
        alpha.m_EndColor = new ColorF(1, 1, 1, 1f);
        var shader = Entry(AnimationType.ShaderAniParam, new Vector3(2, 0, 0), new Vector3(6, 0, 0));
        shader.m_ShaderParam = "_waveScale";
        ctrl.DoSelfAnimation();
        Assert.Equal(new ColorF(0.2f, 0.4f, 0.6f, 0f), target.Color);
        Assert.Equal(new ColorF(0.2f, 0.4f, 0.6f, 0f), alpha.m_StartColor); // the entry itself takes the rgb
        Assert.Equal(2f, material.GetFloat("_waveScale"));
        // Halfway through the 0.4 s pass, alpha 0 to 1 stands at 0.5 and the shader value 2 to 6
        // at 4.
        Step(2);
        Assert.Equal(0.5f, target.Color.A, 4);
        Assert.Equal(4f, material.GetFloat("_waveScale"), 4);
        Step(2);
        Assert.Equal(new ColorF(0.2f, 0.4f, 0.6f, 1f), target.Color);
        Assert.Equal(0.2f, ctrl.m_SaveStartData!.m_Color.R);
    }

    /// <summary>
    /// Alpha falls back to a UiGroupAlpha when the object has no graphic. The colour entry has
    /// nothing to drive and ends early, but the play as a whole must wait for the alpha entry, so
    /// the callback count is 1 after four steps.
    /// </summary>
    [Fact]
    public void Alpha_without_a_graphic_drives_the_group_and_entries_missing_their_part_finish_at_once()
    {
        var bare = Child("Bare", Vector2.Zero, new Vector2(10, 10)).Owner;
        var group = bare.AddComponent<UiGroupAlpha>();
        ctrl.m_AnimationObj = bare;
        var a = Entry(AnimationType.Alpha, default, default);
        a.m_StartColor = new ColorF(1, 1, 1, 1);
        a.m_EndColor = new ColorF(1, 1, 1, 0);
        Entry(AnimationType.Color, default, default); // no graphic: finishes at once
        var ends = 0;
        ctrl.m_OverCallBack = () => ends++;
        ctrl.DoSelfAnimation();
        Step(2);
        Assert.Equal(0.5f, group.Alpha, 4);
        Step(2);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// The entry moves 40 units in 0.4 s, 10 a frame. The five paused frames are longer than the
    /// whole pass, so if time went on during a pause, the resumed step would land on 40 and not on
    /// 20.
    /// </summary>
    [Fact]
    public void Pause_holds_the_value_and_resume_continues_from_the_same_time()
    {
        Entry(AnimationType.LocalPosition, Vector3.Zero, new Vector3(40, 0, 0));
        ctrl.DoSelfAnimation();
        Step();
        ctrl.SetPause(true);
        Step(5);
        Assert.Equal(10, S.LocalPosition.X, 3);
        ctrl.SetPause(false);
        Step();
        Assert.Equal(20, S.LocalPosition.X, 3);
    }

    /// <summary>
    /// With offset values, the start and end are added to the position the target has when a pass
    /// begins. A looped 0.2 s pass therefore moves it 10 units further every two frames: x0 + 10,
    /// then x0 + 20.
    /// </summary>
    [Fact]
    public void Looping_offsets_drift_and_end_set_to_start_returns_each_pass()
    {
        var d = Entry(AnimationType.LocalPosition, new Vector3(0, 0, 0), new Vector3(10, 0, 0), 0.2f);
        d.m_IsOffsetValue = true;
        d.m_Loop = true;
        var x0 = S.LocalPosition.X;
        ctrl.DoSelfAnimation();
        Step(2);
        Assert.Equal(x0 + 10, S.LocalPosition.X, 3);
        Step(2);
        Assert.Equal(x0 + 20, S.LocalPosition.X, 3);

        // The flags are read while the loop runs, so this takes effect at the end of the next
        // pass: it climbs from x0 + 20 towards x0 + 30 and is then put back to x0 + 20.
        d.m_IsEndSetToStart = true;
        Step(2);
        Assert.Equal(x0 + 20, S.LocalPosition.X, 3); // back to this pass's start
        Step(1);
        Assert.Equal(x0 + 25, S.LocalPosition.X, 3);
        // Cleared halfway through a pass, the loop flag lets that pass finish. It returns to its
        // start at x0 + 20, and the three further steps show that no new pass begins.
        d.m_Loop = false;
        Step(1);
        Assert.Equal(x0 + 20, S.LocalPosition.X, 3);
        Step(3);
        Assert.Equal(x0 + 20, S.LocalPosition.X, 3);
    }

    /// <summary>
    /// The curve's value is not clamped to the range 0 to 1, so a steep first tangent can carry the
    /// target past its end. The final write must use the end value itself, which is why the last
    /// comparison has no tolerance.
    /// </summary>
    [Fact]
    public void An_overshooting_curve_passes_the_end_but_the_last_write_is_exact()
    {
        // 0.35 s is not a whole number of frames: the third step, at 0.3 s, samples the curve near
        // its end without finishing the pass, and the fourth goes past the end.
        var d = Entry(AnimationType.LocalPosition, Vector3.Zero, new Vector3(100, 0, 0), 0.35f);
        d.m_AniCurve = new EaseCurve(new EaseKey(0, 0, 0, 4), new EaseKey(1, 1, 0, 0));
        ctrl.DoSelfAnimation();
        Step(3);
        Assert.True(S.LocalPosition.X > 100);
        Step();
        Assert.Equal(100f, S.LocalPosition.X);
    }

    /// <summary>
    /// End actions are deactivating the target and running the callback, whose field is cleared
    /// afterwards. They wait for the last entry: both end at 0.2 s, the second after a 0.1 s delay
    /// and a 0.1 s pass.
    /// </summary>
    [Fact]
    public void Play_end_runs_its_actions_and_the_callback_once()
    {
        Entry(AnimationType.LocalPosition, Vector3.Zero, Vector3.One, 0.2f);
        Entry(AnimationType.LocalScale, Vector3.One, new Vector3(2, 2, 2), 0.1f).m_Delay = 0.1f;
        ctrl.m_PlayEndInactive = true;
        var calls = 0;
        ctrl.m_OverCallBack = () =>
        {
            calls++;
            ctrl.m_OverCallBack = () => calls += 100; // assigned inside: lost when the field is cleared
        };
        ctrl.DoSelfAnimation();
        Step(4);
        Assert.Equal(1, calls);
        Assert.False(target.Owner.ActiveSelf);
        Assert.Null(ctrl.m_OverCallBack);

        // With this flag the end of a play destroys the target instead of leaving it inactive.
        // Starting the play first activates the target again, which the previous play had switched
        // off.
        ctrl.m_InactiveDestory = true;
        ctrl.DoSelfAnimation();
        Assert.True(target.Owner.ActiveSelf);
        Step(4);
        // Still 1: had the callback assigned from inside the first one survived, this play would
        // have run it and made the count 101.
        Assert.Equal(1, calls);
        Assert.False(target.Owner.IsAlive);
    }

    /// <summary>
    /// A play with nothing to wait for ends inside the DoSelfAnimation call, with no step in
    /// between, but it still activates the target first.
    /// </summary>
    [Fact]
    public void An_empty_list_ends_in_the_same_frame_and_zero_lengths_become_short_passes()
    {
        target.Owner.SetActive(false);
        var ends = 0;
        ctrl.m_OverCallBack = () => ends++;
        ctrl.DoSelfAnimation();
        Assert.True(target.Owner.ActiveSelf);
        Assert.Equal(1, ends);

        // A duration of 0 must not divide by zero or hang: the entry becomes a pass short enough
        // to reach its end in one step. The callback is assigned again because the first play
        // cleared it.
        Entry(AnimationType.LocalPosition, Vector3.Zero, new Vector3(5, 0, 0), duration: 0f);
        ctrl.m_OverCallBack = () => ends++;
        ctrl.DoSelfAnimation();
        Step();
        Assert.Equal(5, S.LocalPosition.X);
        Assert.Equal(2, ends);
    }

    /// <summary>
    /// Disabling the controller halfway ends the play without its callback. With
    /// m_ResetStartWhenDisable set, the start values of both entries are written back, position x
    /// to 1 and size to 30 by 40, not the values the target had before the play.
    /// </summary>
    [Fact]
    public void Stop_and_disable_end_a_play_without_end_actions_and_reset_by_origin_writes_starts()
    {
        Entry(AnimationType.LocalPosition, new Vector3(1, 0, 0), new Vector3(9, 0, 0));
        Entry(AnimationType.WidthAndHeight, new Vector3(30, 40, 0), new Vector3(90, 90, 0));
        var ends = 0;
        ctrl.m_OverCallBack = () => ends++;
        ctrl.m_ResetStartWhenDisable = true;
        ctrl.DoSelfAnimation();
        Step(2);
        ctrl.Enabled = false;
        Step(5);
        Assert.Equal(0, ends);
        Assert.Equal(1, S.LocalPosition.X, 3);
        Assert.Equal(new Vector2(30, 40), target.Rect.SizeDelta);
    }

    /// <summary>
    /// At real speed, three steps are 0.3 s: 0.2 s of delay and one frame of movement, so x is 10.
    /// With scaled time the delay would not pass at all, and at a scale of 0.5 the next frame would
    /// add 5 instead of 10.
    /// </summary>
    [Fact]
    public void Ignoring_time_scale_plays_at_real_speed_even_when_time_is_frozen()
    {
        ctrl.m_IgnoreTimeScale = true;
        var d = Entry(AnimationType.LocalPosition, Vector3.Zero, new Vector3(40, 0, 0));
        d.m_Delay = 0.2f;
        Clock.Scale = 0f;
        ctrl.DoSelfAnimation();
        Step(3);
        Assert.Equal(10, S.LocalPosition.X, 3);
        Clock.Scale = 0.5f;
        Step();
        Assert.Equal(20, S.LocalPosition.X, 3);
    }

    /// <summary>A controller animating its own object, inactive, set to play whenever it is enabled: 0.2 s and 1 s entries.</summary>
    UIAnimationBaseCtrl OwnInactiveController(out AnimationData longEntry)
    {
        var own = Child("Own", Vector2.Zero, new Vector2(10, 10)).Owner;
        var c = own.AddComponent<UIAnimationBaseCtrl>();
        c.m_AnimationObj = own;
        c.m_PlayEndInactive = true;
        c.m_AnimationData.Add(new AnimationData { m_AniType = AnimationType.LocalPosition, m_End = new Vector3(10, 0, 0), m_Duration = 0.2f });
        longEntry = new AnimationData { m_AniType = AnimationType.LocalScale, m_Start = Vector3.One, m_End = new Vector3(2, 2, 2), m_Duration = 1f };
        c.m_AnimationData.Add(longEntry);
        // Set after the component is on its active object, with the deactivation last, so that the
        // setup itself starts no play.
        c.m_PlayOnEnable = true;
        own.SetActive(false);
        return c;
    }

    /// <summary>
    /// Activating the object can itself start a play through the enable hook. A start call that
    /// activates it must not leave two plays running, or the end actions would run twice or the
    /// wrong entries would move.
    /// </summary>
    [Theory]
    [InlineData("list", 10f)]
    [InlineData("entry", 0f)] // only the asked-for entry plays, not the list as well
    [InlineData("activate", 10f)] // activated from outside: the enable hook plays the list
    public void A_play_that_activates_the_controllers_own_object_runs_once_and_ends_with_its_longest_entry(string start, float endX)
    {
        var c = OwnInactiveController(out var longEntry);
        var own = c.Owner;
        var ends = new List<int>();
        var frame = 0;
        // Records the frame number rather than a count, so the assertion covers both how often and
        // when the play ends.
        c.m_OverCallBack = () => ends.Add(frame);
        if (start == "list")
            c.DoSelfAnimation();
        else if (start == "entry")
            c.DoAnimation(longEntry);
        else
            own.SetActive(true);
        // The loop leaves frame at 10, which is the number the tenth step below records when the 1
        // s entry ends.
        for (frame = 1; frame <= 9; frame++)
            Step();
        Assert.Empty(ends);
        Assert.True(own.ActiveSelf); // no end action while the 1 s entry runs
        Assert.True(own.Spatial.LocalScale.X < 2f);
        Step();
        Assert.Equal([10], ends);
        Assert.False(own.ActiveSelf);
        Assert.Equal(new Vector3(2, 2, 2), own.Spatial.LocalScale);
        Assert.Equal(endX, own.Spatial.LocalPosition.X, 3);
    }

    /// <summary>
    /// The end can be noticed in two places, by an entry's routine and by the routine that watches
    /// the list. Whichever comes first must be the one that acts. The callback activates the target
    /// again, so a second run of the end actions would show as an inactive target.
    /// </summary>
    [Theory]
    [InlineData(false)] // ends from the last entry's routine, a frame before the list routine looks again
    [InlineData(true)]  // a null entry: both routines end the play in the same frame
    public void End_actions_run_once_per_play_so_what_the_callback_does_stays(bool nullEntry)
    {
        if (nullEntry)
            ctrl.m_AnimationData.Add(null);
        else
            Entry(AnimationType.LocalPosition, Vector3.Zero, Vector3.One, 0.2f);
        ctrl.m_PlayEndInactive = true;
        var calls = 0;
        ctrl.m_OverCallBack = () =>
        {
            calls++;
            target.Owner.SetActive(true);
        };
        ctrl.DoSelfAnimation();
        Step(5);
        Assert.Equal(1, calls);
        Assert.True(target.Owner.ActiveSelf);
    }

    /// <summary>
    /// A graphic without a material of its own reads UiMaterial.Default, which its neighbours
    /// share. Writing a shader value there would change them all, so a play and both resets must
    /// first give the graphic its own material.
    /// </summary>
    [Fact]
    public void Shader_tweens_on_a_graphic_without_its_own_material_leave_the_shared_default_alone()
    {
        const string param = "_tweenedOnlyHere";
        var neighbour = Child("Neighbour", Vector2.Zero, new Vector2(10, 10)).Owner.AddComponent<UiImage>();
        Assert.Same(UiMaterial.Default, target.Material);
        var d = Entry(AnimationType.ShaderAniParam, new Vector3(2, 0, 0), new Vector3(6, 0, 0));
        d.m_ShaderParam = param;

        ctrl.DoSelfAnimation();
        Step(4);
        Assert.NotSame(UiMaterial.Default, target.Material);
        Assert.Equal(6f, target.Material.GetFloat(param));
        // The default material has no such parameter, so 0 is what gets saved.
        Assert.Equal(0f, ctrl.m_SaveStartData!.m_ShaderParam);

        target.Material = null!; // back to the default before each reset
        ctrl.ResetBySaveData();
        Assert.True(target.Material.HasFloat(param));
        Assert.Equal(0f, target.Material.GetFloat(param));
        target.Material = null!;
        ctrl.ResetByOriginData();
        Assert.Equal(2f, target.Material.GetFloat(param));
        Assert.NotSame(UiMaterial.Default, target.Material);

        Assert.False(UiMaterial.Default.HasFloat(param));
        Assert.Same(UiMaterial.Default, neighbour.Material);
    }

    /// <summary>
    /// Under stretched anchors SizeDelta is the difference from the parent's size: 200 x 100 with
    /// -20 gives 180 x 80. The entry's numbers mean the real size, as writing 30 x 40 to SizeDelta
    /// would give 230 x 140. The saved value is likewise the real size, so a reset restores 180 x
    /// 80.
    /// </summary>
    [Fact]
    public void Width_and_height_tweens_set_the_size_under_stretched_anchors()
    {
        var parent = Child("Parent", Vector2.Zero, new Vector2(200, 100));
        var stretched = Child("Stretched", Vector2.Zero, new Vector2(-20, -20), parent);
        stretched.AnchorMin = Vector2.Zero;
        stretched.AnchorMax = Vector2.One;
        Assert.Equal(new Vector2(180, 80), stretched.Size);
        ctrl.m_AnimationObj = stretched.Owner;
        Entry(AnimationType.WidthAndHeight, new Vector3(30, 40, 0), new Vector3(50, 60, 0));

        ctrl.DoSelfAnimation();
        Assert.Equal(new Vector2(30, 40), stretched.Size);
        Step(2);
        Assert.Equal(new Vector2(40, 50), stretched.Size);
        Step(2);
        Assert.Equal(new Vector2(50, 60), stretched.Size);
        Assert.Equal(new Vector2(180, 80), ctrl.m_SaveStartData!.m_WidthAndHeight);

        ctrl.ResetBySaveData();
        Assert.Equal(new Vector2(180, 80), stretched.Size);
        ctrl.ResetByOriginData();
        Assert.Equal(new Vector2(30, 40), stretched.Size);
        Assert.Equal(new Vector2(1, 1), stretched.AnchorMax); // anchors untouched
    }
}
