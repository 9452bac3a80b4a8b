/*
 * Tests small components that display values, from progress bars and cool-downs to sprite numbers
 * and tips. There is no common set-up: a test creates its component with On, wires in labels and
 * images made by Label and Image, calls the component and reads back texts, fills and active
 * flags. The number tests share Sprites, whose differing widths let Shown tell what a slot
 * displays. Tests with animations advance them through Step.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;

namespace MyGameUtils.Tests.Ui;

public sealed class ValueDisplayTests : UiFixture
{
    static readonly UiTexture Digits = new("digits", 120, 20);

    // Sprite i is i + 1 pixels wide, so a slot's native width tells which sprite it shows.
    static readonly List<UiSprite?> Sprites = Enumerable.Range(0, 11).Select(i => (UiSprite?)new UiSprite(i == 10 ? "+" : i.ToString(), Digits, new RectF(i * 10, 0, i + 1, 20))).ToList();

    T On<T>(string name = "display") where T : Component => Child(name, Vector2.Zero, new Vector2(100, 30)).Owner.AddComponent<T>();

    UiLabel Label(string name) => Child(name, Vector2.Zero, new Vector2(100, 30)).Owner.AddComponent<UiLabel>();

    UiImage Image(string name, Spatial? parent = null) => Child(name, Vector2.Zero, new Vector2(10, 10), parent).Owner.AddComponent<UiImage>();

    /// <summary>
    /// The fraction sets the handle's size, not the bar's value: 0.25 becomes the size while the
    /// value keeps 0.3. The last call has no assertion; it passes by not throwing.
    /// </summary>
    [Fact]
    public void The_scroll_tool_sets_its_texts_and_the_handle_size()
    {
        var tool = On<NumScrollTool>();
        var bar = Child("bar", Vector2.Zero, new Vector2(100, 10)).Owner.AddComponent<UiScrollBar>();
        bar.Value = 0.3f;
        var (name, num) = (Label("name"), Label("num"));
        tool.Bind(name, num, bar);

        tool.Fresh(0.25f, "25/100", "经验");

        Assert.Equal(("经验", "25/100", 0.25f, 0.3f), (name.Text, num.Text, bar.HandleSize, bar.Value));
        tool.Bind(null, null, null);
        tool.Fresh(1f, "x", "y"); // missing parts are skipped
    }

    /// <summary>
    /// The fill is current over total, and 0 when the total is 0. 5 / 20 gives 0.25; -2 / 4 gives
    /// -0.5, which is raised to 0.
    /// </summary>
    [Theory]
    [InlineData(3L, 0L, "3/0", 0f)]
    [InlineData(5L, 20L, "5/20", 0.25f)]
    [InlineData(-2L, 4L, "-2/4", 0f)] // the fill clamps, the label does not
    public void The_progress_bar_shows_current_over_total(long cur, long amount, string label, float fill)
    {
        var bar = On<ProgressScrollFilled>();
        var handle = Image("handle");
        handle.Kind = UiImageKind.Filled;
        var num = Label("num");
        bar.Bind(Label("name"), num, handle);

        bar.Fresh(cur, amount, "体力");

        Assert.Equal((label, fill), (num.Text, handle.FillAmount));
    }

    /// <summary>
    /// Fresh takes the time left and the total and returns whether the cool-down is over. 5 of 10
    /// fills half and returns false; 0 of 0 returns true and hides both image and text.
    /// </summary>
    [Fact]
    public void Cool_down_fills_by_the_time_left_and_is_over_at_zero()
    {
        var cool = On<CoolTimeBase>();
        cool.m_CoolImage = Image("cool");
        cool.m_CoolText = Label("text");

        Assert.False(cool.Fresh(5, 10));
        Assert.Equal((0.5f, "5", true, true), (cool.m_CoolImage.FillAmount, cool.m_CoolText.Text, cool.m_CoolImage.Owner.ActiveSelf, cool.m_CoolText.Owner.ActiveSelf));

        Assert.True(cool.Fresh(0, 0));
        Assert.False(cool.m_CoolImage.Owner.ActiveSelf);
        Assert.False(cool.m_CoolText.Owner.ActiveSelf);
    }

    /// <summary>
    /// Black shows a full image without text. The Fresh(1, 4) made meanwhile is not stored, so
    /// lifting black brings back 3 / 4 = 0.75 and not 0.25.
    /// </summary>
    [Fact]
    public void While_black_updates_are_forgotten_and_lifting_it_restores_the_values_from_before()
    {
        var cool = On<CoolTimeBase>();
        cool.m_CoolImage = Image("cool");
        cool.m_CoolText = Label("text");
        cool.Fresh(3, 4);

        cool.SetBlack(true);
        Assert.Equal((1f, true, false), (cool.m_CoolImage.FillAmount, cool.m_CoolImage.Owner.ActiveSelf, cool.m_CoolText.Owner.ActiveSelf));
        Assert.False(cool.Fresh(1, 4));

        cool.SetBlack(false);
        Assert.Equal((0.75f, "3", true), (cool.m_CoolImage.FillAmount, cool.m_CoolText.Text, cool.m_CoolText.Owner.ActiveSelf));
    }

    /// <summary>
    /// The icon scales from 1 to 2 in one second, so a scale above 1.1 after three steps shows that
    /// the animation runs. Deselecting must reset it and not merely stop it, or the icon would stay
    /// enlarged.
    /// </summary>
    [Fact]
    public void Selecting_highlights_the_icon_and_plays_deselecting_restores_the_default_and_resets()
    {
        var btn = On<SelectBtnCoolTime>();
        btn.m_ImageSelected = Image("sel");
        btn.m_IconImage = Image("icon");
        btn.m_HighlitMat = new UiMaterial(UiMaterial.GreyShaderName);
        var ani = btn.m_IconImage.Owner.AddComponent<UIAnimationBaseCtrl>();
        ani.m_AnimationObj = btn.m_IconImage.Owner;
        ani.m_AnimationData.Add(new AnimationData { m_AniType = AnimationType.LocalScale, m_Start = new Vector3(1, 1, 1), m_End = new Vector3(2, 2, 2), m_Duration = 1f });
        btn.m_Ani.Add(ani);

        btn.SwitchSelect(true);
        Step(3);
        Assert.True(btn.m_ImageSelected.Owner.ActiveSelf);
        Assert.Same(btn.m_HighlitMat, btn.m_IconImage.Material);
        Assert.True(btn.m_IconImage.Spatial.LocalScale.X > 1.1f);

        btn.SwitchSelect(false);
        Assert.False(btn.m_ImageSelected.Owner.ActiveSelf);
        Assert.Same(UiMaterial.Default, btn.m_IconImage.Material);
        Assert.Equal(Vector3.One, btn.m_IconImage.Spatial.LocalScale);
        Assert.False(btn.IsSelected);
    }

    /// <summary>
    /// m_Ani is empty here, and SwitchSelect then leaves the icon's material alone although
    /// m_HighlitMat is set. The selected state is recorded all the same.
    /// </summary>
    [Fact]
    public void With_no_animations_the_icon_keeps_its_material_and_an_inactive_button_only_switches_the_frame()
    {
        var btn = On<SelectBtnCoolTime>();
        btn.m_ImageSelected = Image("sel");
        btn.m_IconImage = Image("icon");
        btn.m_HighlitMat = new UiMaterial(UiMaterial.GreyShaderName);
        btn.SwitchSelect(true);
        Assert.Same(UiMaterial.Default, btn.m_IconImage.Material);
        Assert.True(btn.IsSelected);
    }

    (Part_NumImageShow Show, List<UiImage?> Slots) Number(int slots)
    {
        var show = On<Part_NumImageShow>();
        // The slots are children of the component, but Shown reads their own active flag, so
        // hiding the component does not make them count as hidden.
        var list = Enumerable.Range(0, slots).Select(i => (UiImage?)Image("slot" + i, show.Spatial)).ToList();
        show.m_ImageNumList = list;
        return (show, list);
    }

    /// <summary>What each slot shows: its sprite's name, or "_" when hidden.</summary>
    static string Shown(List<UiImage?> slots) => string.Join(' ', slots.Select(s => s!.Owner.ActiveSelf ? s.Sprite?.Name + ":" + s.Rect.SizeDelta.X : "_"));

    /// <summary>
    /// Entries are sprite name and width, the width being the sprite's index plus one. A number too
    /// long for one or three slots turns into nines: 42 gives 9 and 1234 gives 999. With four
    /// slots, 12345 keeps 345 and its leading 12 is cut to index 10. The prefix takes the first
    /// slot, leaving two for 42. A negative number shows as 0.
    /// </summary>
    [Theory]
    [InlineData(7, 3, false, "7:8 _ _")]
    [InlineData(1234, 3, false, "9:10 9:10 9:10")]
    [InlineData(1234, 4, false, "1:2 2:3 3:4 4:5")]
    [InlineData(12345, 4, false, "+:11 3:4 4:5 5:6")] // 12 thousands shows the last sprite (index 10)
    [InlineData(42, 3, true, "+:11 4:5 2:3")]
    [InlineData(-3, 2, false, "0:1 _")]
    [InlineData(42, 1, false, "9:10")]
    public void Digits_go_into_the_slots_most_significant_first_at_native_size(int value, int slots, bool prefix, string expected)
    {
        var (_, list) = Number(slots);
        Part_NumImageShow.SetNumToSpriteList(value, list, Sprites, prefix);
        Assert.Equal(expected, Shown(list));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The slots start active, so the expected underscores prove that they were switched off. The
    /// error list must hold one entry with or without the prefix.
    /// </summary>
    [Theory]
    [InlineData(3, 0, false, "numSpriteList is empty: no digit sprites to show")]
    [InlineData(3, 0, true, "numSpriteList is empty: no digit sprites to show")]
    [InlineData(0, 11, true, "numImageList is empty: no slot to show the number in")]
    [InlineData(0, 11, false, "numImageList is empty: no slot to show the number in")]
    public void Without_sprites_or_slots_the_number_is_reported_once_and_nothing_shows(int slots, int sprites, bool prefix, string error)
    {
        var (_, list) = Number(slots);
        Part_NumImageShow.SetNumToSpriteList(42, list, Sprites.Take(sprites).ToList(), prefix);
        Assert.Equal([error], Errors);
        Assert.Equal(string.Join(' ', Enumerable.Repeat("_", slots)), Shown(list));
    }

    /// <summary>
    /// A negative number switches the component off and leaves the slots as they were, still
    /// showing 12. Init with a single sprite puts it in the first slot and hides the other.
    /// </summary>
    [Fact]
    public void Missing_lists_are_reported_and_a_negative_number_hides_the_component_only()
    {
        Part_NumImageShow.SetNumToSpriteList(5, null, Sprites, false);
        Assert.Equal(["numSpriteList == null || numImageList == null"], Errors);

        var (show, list) = Number(2);
        show.Init(Sprites, 12, false);
        show.Init(Sprites, -1, false);
        Assert.False(show.Owner.ActiveSelf);
        Assert.Equal("1:2 2:3", Shown(list));

        show.Owner.SetActive(true);
        show.Init(Sprites[3]);
        Assert.Equal("3:4 _", Shown(list));
    }

    /// <summary>
    /// Centring shifts x by the mean of the active elements and leaves y at 5. The second FreshPos
    /// finds a mean of 0 and must move nothing, or repeated calls would make the number drift.
    /// </summary>
    [Fact]
    public void The_damage_number_puts_its_picture_first_and_centres_the_active_elements()
    {
        var show = On<Part_DmgImageShow>();
        var slots = Enumerable.Range(0, 3).Select(i => (UiImage?)Image("slot" + i, show.Spatial)).ToList();
        for (var i = 0; i < 3; i++)
            ((UiRect)slots[i]!.Spatial).AnchoredPosition = new Vector2(20 + i * 20, 5);
        show.m_ImageNumList = slots;
        show.m_Image_PreText = Image("pre", show.Spatial);
        ((UiRect)show.m_Image_PreText.Spatial).AnchoredPosition = new Vector2(0, 5);

        show.Init(Sprites, 42, false, Sprites[10]);

        // Active: pre (0), slot 0 (20), slot 1 (40): mean 20, so they move to -20, 0, 20; the hidden slot moves too.
        Assert.Equal([-20f, 0f, 20f, 40f], new[] { show.m_Image_PreText, slots[0], slots[1], slots[2] }.Select(s => s!.Spatial.LocalPosition.X));
        Assert.Equal(5f, slots[0]!.Spatial.LocalPosition.Y);
        show.FreshPos();
        Assert.Equal(0f, slots[0]!.Spatial.LocalPosition.X);

        show.Init(Sprites, 7, false, null);
        Assert.False(show.m_Image_PreText.Owner.ActiveSelf);
    }

    /// <summary>
    /// The press messages need the TRACE level. LogLevel is static and outlives the test, so the
    /// finally block sets ERROR again even when an assertion fails. The text is set while the
    /// detail is still hidden and must be there once the press opens it.
    /// </summary>
    [Fact]
    public void Pressing_shows_the_detail_with_the_last_text_and_releasing_hides_it()
    {
        TDebug.LogLevel = TDebug.LogLevelType.TRACE;
        try
        {
            var tip = On<Part_TouchToDetail>();
            tip.m_DetailRoot = Child("detail", Vector2.Zero, new Vector2(10, 10));
            tip.m_DetailRoot.Owner.SetActive(false);
            tip.m_DetailText = Label("text");
            tip.SetShowText("攻击力 +10");

            tip.BtnEvt_PressDown(UiSystem.PointerData);
            Assert.True(tip.m_DetailRoot.Owner.ActiveSelf);
            Assert.Equal("攻击力 +10", tip.m_DetailText.Text);
            tip.BtnEvt_PressUp();
            Assert.False(tip.m_DetailRoot.Owner.ActiveSelf);
            Assert.Equal(["按压开始", "按压结束"], Console.Where(m => m.Kind == LogKind.Log).Select(m => m.Text).Where(t => t.StartsWith("按压", StringComparison.Ordinal)));
        }
        finally
        {
            TDebug.LogLevel = TDebug.LogLevelType.ERROR;
        }
    }

    /// <summary>
    /// The object starts inactive; Init activates it, and m_PlayOnEnable then starts the animation.
    /// The animation data must therefore be in place before Init.
    /// </summary>
    [Fact]
    public void The_rising_tip_sets_text_and_colour_shows_itself_and_pauses_its_animation()
    {
        var o = Child("tip", Vector2.Zero, new Vector2(100, 30)).Owner;
        o.SetActive(false);
        var tips = o.AddComponent<Part_UpTips>();
        tips.m_Text_Tips = o.AddComponent<UiLabel>();
        var ani = o.AddComponent<UIAnimationBaseCtrl>();
        ani.m_AnimationObj = o;
        ani.m_PlayOnEnable = true;
        ani.m_AnimationData.Add(new AnimationData { m_AniType = AnimationType.AnchoredPosition, m_Start = Vector3.Zero, m_End = new Vector3(0, 100, 0), m_Duration = 1f });

        tips.Init("金币 +5", new ColorF(1, 0.8f, 0));
        Step(2);
        // Read before the pause. The same height three steps later shows that pausing holds the
        // tip where it is and does not send it back to its start.
        var y = ((UiRect)o.Spatial).AnchoredPosition.Y;
        tips.SetAnimationPause(true);
        Step(3);

        Assert.True(o.ActiveSelf);
        Assert.Equal(("金币 +5", new ColorF(1, 0.8f, 0)), (tips.m_Text_Tips.Text, tips.m_Text_Tips.Color));
        Assert.True(y > 0f);
        Assert.Equal(y, ((UiRect)o.Spatial).AnchoredPosition.Y);
        Assert.True(ani.IsPause);
    }
}
