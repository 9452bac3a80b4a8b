/*
 * Lays out a gallery page in one pass of Build, which creates each display, hands it its child
 * images and labels, and leaves the moving ones to small components. CoolDownTimer, ProgressDriver
 * and NumberDriver then push a fresh value into their display on each frame, the last two straight
 * from Clock.Time, so they hold no count of their own. Clicks restart a cool-down or call
 * RisingTip, which builds a new object each time. Within Build, a display's fields are assigned
 * before the calls that use them.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using static GalleryUi;

/// <summary>
/// Value displays: skill buttons with cool-downs counting down, progress bars, digit-sprite numbers
/// (with a prefix and centred), a press-and-hold tip and rising tip texts.
/// </summary>
public sealed class ValuesPage : IGalleryPage
{
    public string Name => "values";

    public string Title => "数值显示 · Value displays";

    public void Build(SceneObject root)
    {
        var page = root.Spatial;

        Caption(page, "Cool-downs (click to use)", 200, 20);
        var grey = new UiMaterial(UiMaterial.GreyShaderName);
        for (var i = 0; i < 3; i++)
        {
            // Centres at 70, 190 and 310, which leaves 30 units between buttons 90 wide.
            var cx = 70 + i * 120;
            var o = Centred("skill" + i, page, cx, 100, 90, 90).Owner;
            var icon = o.AddComponent<UiImage>();
            icon.Color = new ColorF(0.9f - 0.2f * i, 0.5f + 0.2f * i, 0.3f);
            // Children are placed from the parent's corner, so 45, 45 is the middle of the 90 by
            // 90 button.
            var cool = Centred("cool", o.Spatial, 45, 45, 90, 90).Owner.AddComponent<UiImage>();
            cool.Color = new ColorF(0, 0, 0, 0.6f);
            cool.Kind = UiImageKind.Filled;
            cool.FillMethod = UiFillMethod.Radial360;
            cool.RaycastTarget = false;
            var text = Caption(o.Spatial, "", 45, 45, 90, 28);
            var selected = Centred("selected", o.Spatial, 45, 95, 90, 6).Owner.AddComponent<UiImage>();
            selected.Color = new ColorF(1f, 0.9f, 0.2f);
            var skill = o.AddComponent<SelectBtnCoolTime>();
            (skill.m_CoolImage, skill.m_CoolText, skill.m_IconImage, skill.m_ImageSelected, skill.m_HighlitMat) = (cool, text, icon, selected, grey);
            var ani = o.AddComponent<UIAnimationBaseCtrl>();
            ani.m_AnimationObj = o;
            ani.m_AnimationData.Add(new AnimationData { m_AniType = AnimationType.LocalScale, m_Start = Vector3.One, m_End = new Vector3(1.1f, 1.1f, 1f), m_Duration = 0.4f, m_Loop = true, m_IsEndSetToStart = true });
            skill.m_Ani.Add(ani);
            // Comes after the images, material and animation are assigned, so the first switch
            // already has them to work on.
            skill.SwitchSelect(false);
            var timer = o.AddComponent<CoolDownTimer>();
            timer.Skill = skill;
            // 3, 5 and 7 seconds. Set before Restart, which copies it; the other way round all
            // three would start from the default 3.
            timer.Seconds = 3 + i * 2;
            timer.Restart();
            var button = o.AddComponent<UiButton>();
            // The timer and skill are declared inside the loop, so each button's handler keeps its
            // own pair.
            button.OnClick.AddListener(() =>
            {
                // A click during the cool-down changes nothing, and that includes the first one,
                // which starts as the page is built.
                if (timer.Left > 0)
                    return;
                timer.Restart();
                skill.SwitchSelect(!skill.IsSelected);
            });
        }

        Caption(page, "Progress", 200, 190);
        var bar = Centred("progress", page, 200, 230, 340, 22).Owner;
        bar.AddComponent<UiImage>().Color = new ColorF(0.15f, 0.15f, 0.25f);
        var fill = Centred("fill", bar.Spatial, 170, 11, 340, 22).Owner.AddComponent<UiImage>();
        fill.Color = new ColorF(0.3f, 0.8f, 0.4f);
        fill.Kind = UiImageKind.Filled;
        fill.FillMethod = UiFillMethod.Horizontal;
        var progress = bar.AddComponent<ProgressScrollFilled>();
        var numText = Caption(page, "", 200, 262, 200, 18);
        progress.Bind(null, numText, fill);
        bar.AddComponent<ProgressDriver>().Bar = progress;

        Caption(page, "Digit sprites", 760, 20);
        var digits = DrawnArt.Digits(new Color32(255, 210, 90)).Sprites.Select(s => (UiSprite?)s).ToList();
        var number = Centred("number", page, 700, 80, 200, 50).Owner.AddComponent<Part_NumImageShow>();
        // Four slots, 28 apart and 24 wide, match the at most four digits that NumberDriver sends.
        number.m_ImageNumList = Enumerable.Range(0, 4).Select(i => (UiImage?)Centred("slot" + i, number.Spatial, 30 + i * 28, 25, 24, 40).Owner.AddComponent<UiImage>()).ToList();
        number.Owner.AddComponent<NumberDriver>().Show = (n => number.Init(digits, n, false));

        var damage = Centred("damage", page, 760, 150, 220, 50).Owner;
        var dmg = damage.AddComponent<Part_DmgImageShow>();
        dmg.m_Image_PreText = Centred("pre", damage.Spatial, 110, 25, 24, 40).Owner.AddComponent<UiImage>();
        dmg.m_ImageNumList = Enumerable.Range(0, 4).Select(i => (UiImage?)Centred("slot" + i, damage.Spatial, 110 + (i + 1) * 28, 25, 24, 40).Owner.AddComponent<UiImage>()).ToList();
        // The prefix is the eleventh sprite, after indexes 0 to 9, so the sheet must hold at least
        // eleven.
        dmg.Init(digits, 368, false, digits[10]);
        Caption(page, "(a prefix, centred)", 760, 192, 220, 18);

        Caption(page, "Press and hold", 760, 240);
        var hold = Centred("hold", page, 760, 290, 160, 50).Owner;
        hold.AddComponent<UiImage>().Color = new ColorF(0.35f, 0.3f, 0.6f);
        Caption(hold.Spatial, "按住查看", 80, 25, 160, 18);
        var tip = hold.AddComponent<Part_TouchToDetail>();
        tip.m_DetailRoot = Centred("detail", page, 760, 350, 260, 50);
        tip.m_DetailRoot.Owner.AddComponent<UiImage>().Color = new ColorF(0.05f, 0.05f, 0.1f, 0.9f);
        tip.m_DetailText = Caption(tip.m_DetailRoot, "", 130, 25, 250, 18);
        tip.m_DetailRoot.Owner.SetActive(false);
        tip.SetShowText("冷却: 3 秒 · Cool-down 3 s");
        var trigger = hold.AddComponent<PointerTrigger>();
        trigger.ReactionsFor(UiPointerKind.Down).AddListener(tip.BtnEvt_PressDown);
        // The lambda drops the event argument, because BtnEvt_PressUp is called without one.
        trigger.ReactionsFor(UiPointerKind.Up).AddListener(_ => tip.BtnEvt_PressUp());

        PageButtonAt(page, "Rising tip", 1000, 290, () => RisingTip(page));
    }

    static void RisingTip(Spatial page)
    {
        var o = Centred("tip", page, 1000, 250, 200, 30).Owner;
        // Inactive while it is put together, so the animation, set to play on enable, can't start
        // before its data is filled in.
        o.SetActive(false);
        var tips = o.AddComponent<Part_UpTips>();
        tips.m_Text_Tips = o.AddComponent<UiLabel>();
        tips.m_Text_Tips.FontSize = 20;
        tips.m_Text_Tips.Alignment = UiTextAnchor.MiddleCenter;
        tips.m_Text_Tips.RaycastTarget = false;
        var ani = o.AddComponent<UIAnimationBaseCtrl>();
        ani.m_AnimationObj = o;
        ani.m_PlayOnEnable = true;
        ani.m_PlayEndInactive = true;
        ani.m_InactiveDestory = true;
        var r = (UiRect)o.Spatial;
        // Rises 80 units from where it was placed, over the same 1.2 seconds as the fade below, so
        // both end together.
        ani.m_AnimationData.Add(new AnimationData { m_AniType = AnimationType.AnchoredPosition, m_Start = new Vector3(r.AnchoredPosition, 0), m_End = new Vector3(r.AnchoredPosition + new Vector2(0, 80), 0), m_Duration = 1.2f });
        ani.m_AnimationData.Add(new AnimationData { m_AniType = AnimationType.Alpha, m_StartColor = ColorF.White, m_EndColor = new ColorF(1, 1, 1, 0), m_Duration = 1.2f });
        // The upper bound is exclusive: the amount runs from 5 to 49.
        tips.Init("金币 +" + Random.Shared.Next(5, 50), new ColorF(1f, 0.85f, 0.2f));
    }

    /// <summary>Counts a skill's cool-down down once a second.</summary>
    sealed class CoolDownTimer : Component
    {
        public SelectBtnCoolTime? Skill;
        public int Seconds = 3;
        /// <summary>
        /// Seconds remaining as a fraction; zero until Restart is called, and kept from going below
        /// zero by OnFrame.
        /// </summary>
        float left;

        /// <summary>
        /// Rounded up, so 2.3 left shows as 3 and 0.1 as 1; it reads 0 only once the time has fully
        /// run out, which is when the button accepts a click again.
        /// </summary>
        public int Left => (int)MathF.Ceiling(left);

        public void Restart() => left = Seconds;

        protected override void OnFrame()
        {
            // Time is taken off every frame; only the rounded number handed to Fresh steps once a
            // second.
            left = MathF.Max(0f, left - Clock.Delta);
            Skill?.Fresh(Left, Seconds);
        }
    }

    /// <summary>Fills the progress bar over and over.</summary>
    sealed class ProgressDriver : Component
    {
        public ProgressScrollFilled? Bar;

        protected override void OnFrame()
        {
            // The remainder by 101 lets the bar reach a full 100 before it starts over, about
            // every 8.4 seconds. At 5 s it is 60; at 10 s, 120 wraps to 19.
            var cur = (long)(Clock.Time * 12 % 101);
            Bar?.Fresh(cur, 100, "");
        }
    }

    /// <summary>Counts up the digit display.</summary>
    sealed class NumberDriver : Component
    {
        public Action<int>? Show;

        /// <summary>
        /// Climbs by 37 a second, so 370 at 10 s, and wraps to 0 after 9999, about every 270
        /// seconds, to stay within four digits.
        /// </summary>
        protected override void OnFrame() => Show?.Invoke((int)(Clock.Time * 37) % 10000);
    }
}
