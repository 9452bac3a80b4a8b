/*
 * Checks frame-driven sprite components: the afterimage trail, the eye-blink camera effect, the
 * sorting order of renderers and the rotation shared by scene sprites. Time moves only through
 * Step, so timers and fades can be predicted by counting frames. Values written before the first
 * Step are what a component starts with, and several tests depend on that order. The shared
 * rotation is static and is put back after each test.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using MyGameUtils.Tests.Ui;
using TestSupport;

namespace MyGameUtils.Tests.Effects;

/// <summary>Afterimages, the blink post-effect, sorting bands and shared sprite rotation, in 0.1 s frames.</summary>
public sealed class SpriteEffectTests : UiFixture
{
    public override void Dispose()
    {
        BattleEnvSpriteRotationCtrl.RoleRot = Quaternion.Identity;
        base.Dispose();
    }

    /// <summary>
    /// The 0.15 s interval is deliberately not a multiple of the 0.1 s frame, so the time left over
    /// after each record matters.
    /// </summary>
    ImageGhost Ghost(out UiImage image)
    {
        image = Child("runner", Vector2.Zero, new Vector2(20, 20)).Owner.AddComponent<UiImage>();
        image.Color = new ColorF(1, 0.5f, 0, 1);
        var g = image.Owner.AddComponent<ImageGhost>();
        g.m_CreateTime = 0.15f;
        return g;
    }

    [Fact]
    public void Afterimages_are_recorded_each_interval_fade_over_their_life_and_sit_behind_the_image()
    {
        var g = Ghost(out var image);
        var r = (UiRect)image.Spatial;
        for (var i = 0; i < 6; i++)
        {
            // The image is moved before the frame runs, so the frame that ends at 0.2 s (i = 1)
            // records x = 10.
            r.AnchoredPosition = new Vector2(i * 10, 0);
            Step();
        }

        // Records at 0.2 s (x = 10; 0.05 s carried over), 0.4 s (x = 30) and 0.5 s (x = 40), at most one a
        // frame; each loses 0.25 a frame, so the first is gone by 0.6 s.
        Assert.Equal([new Vector3(30, 0, 0), new Vector3(40, 0, 0)], g.Records.Select(e => e.m_Pos));
        // At 0.6 s the 0.4 s record has faded for two frames, 1 - 2 × 0.25 = 0.5, and the 0.5 s
        // record for one, 0.75.
        Assert.Equal([0.5f, 0.75f], g.Records.Select(e => MathF.Round(e.m_CurValue, 3)));
        Assert.Equal(2, g.Copies.Count(c => c.Owner.ActiveSelf));
        // Copies are reused: those beyond the number of live records stay in the list but are
        // inactive.
        Assert.All(g.Copies.Skip(2), c => Assert.False(c.Owner.ActiveSelf));
        var copy = g.Copies[0];
        Assert.Equal((1f, 0.5f, 0f, 0.5f), (copy.Color.R, copy.Color.G, copy.Color.B, copy.Color.A));
        Assert.Equal(new Vector3(30, 0, 0), copy.Spatial.LocalPosition);
        // A copy must have no live, enabled ImageGhost of its own, or it would leave afterimages
        // in turn.
        Assert.Null(copy.GetComponent<ImageGhost>() is { IsAlive: true } ghost && ghost.Enabled ? ghost : null);
        Assert.True(copy.Spatial.SiblingIndex < image.Spatial.SiblingIndex, "afterimages draw behind the image");
    }

    [Fact]
    public void A_still_image_leaves_afterimages_on_the_spot_and_every_live_record_is_shown()
    {
        var g = Ghost(out _);
        Step(20);
        Assert.All(g.Records, e => Assert.Equal(Vector3.Zero, e.m_Pos));
        Assert.Equal(g.Records.Count, g.Copies.Count(c => c.Owner.ActiveSelf));
        // A record lives 0.4 s and a new one comes every 0.15 s on average, so two or three are
        // alive at any time once the trail is running.
        Assert.InRange(g.Records.Count, 2, 3);
    }

    [Fact]
    public void A_long_frame_adds_one_record_and_later_frames_catch_up_one_each()
    {
        var g = Ghost(out _);
        // Each 0.1 s frame now covers two intervals, but one record is added per frame and the
        // remaining time waits. The 10 s life keeps fading from changing the count.
        g.m_CreateTime = 0.05f;
        g.m_DisableTime = 10f;
        Step();
        Assert.Single(g.Records);
        Step();
        Assert.Equal(2, g.Records.Count);
    }

    [Fact]
    public void Disabling_destroys_the_copies_and_enabling_makes_fresh_ones_while_old_records_fade_where_they_were()
    {
        var g = Ghost(out _);
        Step(4);
        // A snapshot is needed, since Copies is emptied when the component is disabled and the old
        // objects must still be checked.
        var old = g.Copies.ToList();
        g.Enabled = false;
        Step();
        Assert.All(old, c => Assert.False(c.IsAlive));
        Assert.Empty(g.Copies);
        g.Enabled = true;
        Step();
        Assert.NotEmpty(g.Copies);
        Assert.DoesNotContain(g.Copies, c => old.Contains(c));
    }

    [Fact]
    public void The_blink_runs_its_value_along_the_curve_feeds_the_material_each_frame_and_switches_itself_off()
    {
        var camera = World.Create("Main Camera").AddComponent<Camera>();
        camera.IsMainCamera = true;
        var blink = camera.Owner.AddComponent<EyeBlinkEffect>();
        // The effect is off while its fields are set. Enabling it with EnablePlay on starts the
        // run, so the material, range, curve and duration must all be in place by then.
        blink.Enabled = false;
        blink._Material = new UiMaterial(EffectShaders.EyeBlink);
        blink.AniValue = new Vector2(1.2f, 0f);
        blink.AniCur = EaseCurve.Linear(0, 0, 1, 1);
        blink.DurationTime = 0.4f;
        blink.EnablePlay = true;
        blink.Enabled = true;

        Assert.Equal(0.6f, blink._Material.GetFloat("_lineWidth"));
        Assert.Equal(1.65f, blink._Material.GetFloat("_waveScale"));
        var seen = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            Step();
            var view = WorldSystem.ViewOf(camera)!;
            // NaN stands for a frame in which the camera had no post pass. The final comparison
            // still works, because float.Equals treats NaN as equal to itself.
            seen.Add(view.PostPasses.Count == 0 ? float.NaN : MathF.Round(blink._Material.GetFloat("_pointY"), 3));
        }

        // Played before the first frame (no delta yet), then 0.1 s a frame: elapsed 0.1 … 0.4, then off (no pass any more).
        Assert.Equal([0.9f, 0.6f, 0.3f, 0f, float.NaN], seen);
        Assert.False(blink.Enabled);
    }

    [Fact]
    public void A_blink_of_no_duration_switches_off_at_once_at_its_start_value_and_copy_takes_the_shared_material()
    {
        var camera = World.Create("cam").AddComponent<Camera>();
        var blink = camera.Owner.AddComponent<EyeBlinkEffect>();
        // A zero duration must not be divided by. Play ends at once with the start value 0.7, not
        // the end value 3.
        blink.DurationTime = 0f;
        blink.AniValue = new Vector2(0.7f, 3f);
        blink.Play();
        Assert.False(blink.Enabled);
        Assert.Equal(0.7f, blink.PointY);

        var other = camera.Owner.AddComponent<EyeBlinkEffect>();
        blink._Material = new UiMaterial(EffectShaders.EyeBlink);
        other.Copy(blink);
        // Copy passes on the reference, so both effects write to one material.
        Assert.Same(blink._Material, other._Material);
        Assert.Equal((0f, new Vector2(0.7f, 3f)), (other.DurationTime, other.AniValue));
    }

    /// <summary>
    /// The depth becomes a fraction of the range, is clamped to 0 to 1 and scaled by 999, then cut
    /// to an integer: 5 of 10 gives 499.5, hence 499. An empty range, with min equal to max, gives
    /// 0 and no division.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 499)]
    [InlineData(20f, 0f, 10f, 999)]
    [InlineData(-1f, 0f, 10f, 0)]
    [InlineData(3f, 2f, 2f, 0)]
    public void Depth_maps_into_0_to_999(float z, float min, float max, int expected) =>
        Assert.Equal(expected, RenderSortCtrl.GetSortByZ(z, min, max));

    [Fact]
    public void The_sorting_band_and_offset_set_the_renderers_order_at_start_and_on_every_change()
    {
        var o = World.Create("role");
        var sprite = o.AddComponent<SpriteRenderer>();
        var sort = o.AddComponent<RenderSortCtrl>();
        sort.setSortType = SortOrderType.Role;
        sort.setSortOffset = 5;
        Assert.Equal(0, sprite.SortingOrder); // no renderer known before start
        Step();
        // The order is the band's base plus the offset: 10000 + 5 for Role and 20000 for Upper. A
        // negative offset may fall below the base, as 19997 shows.
        Assert.Equal((10005, 10005), (sprite.SortingOrder, sort.getRealSortOrder));
        sort.setSortType = SortOrderType.Upper;
        Assert.Equal(20005, sprite.SortingOrder);
        sort.setSortOffset = -3;
        Assert.Equal(19997, sprite.SortingOrder);
    }

    [Fact]
    public void Every_active_sprite_below_takes_the_shared_rotation_at_start()
    {
        BattleEnvSpriteRotationCtrl.RoleRot = Quaternion.CreateFromYawPitchRoll(0, 0.5f, 0);
        var root = World.Create("env");
        // The turned parent shows that the sprite's own Rotation ends up equal to the shared one
        // and is not added to the parent's 30°.
        root.Spatial.LocalEulerAngles = new Vector3(0, 0, 30);
        var child = World.Create("tree");
        child.Spatial.SetParent(root.Spatial);
        var tree = child.AddComponent<SpriteRenderer>();
        var off = World.Create("off");
        off.Spatial.SetParent(root.Spatial);
        var hidden = off.AddComponent<SpriteRenderer>();
        // Deactivated before the controller starts, so the search for sprites passes it over and
        // its rotation stays as it was.
        off.SetActive(false);
        root.AddComponent<BattleEnvSpriteRotationCtrl>();
        var hiddenBefore = hidden.Spatial.Rotation;

        Step();

        // The dot product of two unit quaternions is close to 1 when they describe the same
        // rotation. This leaves room for the rounding that the turned parent brings in.
        Assert.True(Quaternion.Dot(BattleEnvSpriteRotationCtrl.RoleRot, tree.Spatial.Rotation) > 0.9999f);
        Assert.Equal(hiddenBefore, hidden.Spatial.Rotation);
    }
}
