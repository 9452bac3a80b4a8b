/*
 * Drives tweens on one target through component routines. DoSelfAnimation starts a list routine
 * that starts one routine per entry, while DoAnimation starts a single entry directly. An entry
 * routine waits out its delay, lets SetUp turn the entry into a Pass, then writes interpolated
 * values through Pass.Write frame by frame. Finished counts completed entries down and PlayEnd
 * runs the end actions. The routines share m_PlayId, m_curLeaveAniCount and m_PlayOpen, so
 * BeginPlay must run before an entry routine takes its first step. The two reset methods write
 * start or recorded values outside the routines.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Plays simple tweens on a target object: every entry of the list at once, each with its own delay,
/// curve and loop; when all have finished the end actions run (deactivate, destroy, notify once).
/// The values before the first animation of each kind are recorded for <see cref="ResetBySaveData"/>.
/// </summary>
public class UIAnimationBaseCtrl : Component
{
    public delegate void PlayOverCallBack();

    public SceneObject? m_AnimationObj;
    public bool m_PlayOnEnable;
    public bool m_PlayEndInactive;
    public bool m_InactiveDestory;
    public bool m_IgnoreTimeScale;
    public bool m_ResetStartWhenPlay;
    public bool m_ResetStartWhenDisable;
    /// <summary>
    /// A null entry is allowed: it is counted, finishes at once and is passed over by both resets.
    /// Alpha entries are changed in place when the target has a graphic, as their colours take over
    /// its red, green and blue.
    /// </summary>
    public List<AnimationData?> m_AnimationData = new();
    public PlayOverCallBack? m_OverCallBack;
    /// <summary>
    /// Created on the first play and then kept, so later plays do not overwrite what was recorded.
    /// Setting it to null makes the next pass record afresh.
    /// </summary>
    public AnimationSaveData? m_SaveStartData;
    /// <summary>
    /// Holds tween time still, but not a start delay, which keeps running. Starting a play does not
    /// clear it, so a play started while it is set makes no progress until it is unset.
    /// </summary>
    public bool IsPause;
    /// <summary>
    /// Set to the number of entries when a play begins. An entry that keeps looping does not lower
    /// it, so a play containing one does not reach its end actions.
    /// </summary>
    int m_curLeaveAniCount;

    // One play at a time: each play has a number, routines of an older play neither count down nor end
    // the current one, and the end actions run once per play.
    int m_PlayId;
    /// <summary>
    /// True from BeginPlay until PlayEnd. Both the last entry and the list routine can call PlayEnd
    /// for the same play, and this lets only the first call act.
    /// </summary>
    bool m_PlayOpen;

    // Set while a play activates its target: when the target is the controller's own object the enable
    // hook must not start a second play of its own.
    bool m_Activating;

    /// <summary>Entries of the current play that have not finished.</summary>
    public int LeftCount => m_curLeaveAniCount;

    protected override void OnEnabled()
    {
        if (m_PlayOnEnable && !m_Activating)
            DoSelfAnimation();
    }

    protected override void OnDisabled()
    {
        // Stopping comes first, so that no routine writes over the values the reset puts in place.
        StopAllRoutines();
        if (m_ResetStartWhenDisable)
            ResetByOriginData();
    }

    public void DoSelfAnimation()
    {
        StopAllRoutines();
        // Done before activation, so the target comes on already holding the start values written
        // here. SetUp records later, so on a first play it sees these values.
        if (m_ResetStartWhenPlay)
            ResetByOriginData();
        ActivateTarget();
        m_SaveStartData ??= new AnimationSaveData();
        StartRoutine(DoAniListCoroutine());
    }

    public void DoAnimation(AnimationData data)
    {
        StopAllRoutines();
        ActivateTarget();
        m_SaveStartData ??= new AnimationSaveData();
        // The number and the count must be in place before the routine starts, as it reads
        // m_PlayId on its first step and lowers the count when done. No list routine runs here, so
        // the end comes from Finished alone.
        BeginPlay();
        m_curLeaveAniCount = 1;
        StartRoutine(DoAnimtionCoroutine(data));
    }

    /// <summary>
    /// The target keeps the value last written and the end actions do not run, because the routines
    /// that would reach PlayEnd are stopped.
    /// </summary>
    public void StopAnimation() => StopAllRoutines();

    public void SetPause(bool isPause) => IsPause = isPause;

    SceneObject? Target => EngineObject.Exists(m_AnimationObj) ? m_AnimationObj : null;

    void ActivateTarget()
    {
        var target = Target;
        if (target is null)
            return;
        var outer = m_Activating;
        m_Activating = true;
        try
        {
            target.SetActive(true);
        }
        finally
        {
            m_Activating = outer;
        }
    }

    int BeginPlay()
    {
        m_PlayOpen = true;
        // A new number makes Finished and PlayEnd ignore routines holding an older one: after play
        // 4 begins, a late call with 3 returns at once.
        return ++m_PlayId;
    }

    public IEnumerator DoAniListCoroutine()
    {
        var play = BeginPlay();
        m_curLeaveAniCount = m_AnimationData.Count;
        // The copy keeps the enumeration valid if the list is changed while entries are being
        // started.
        foreach (var data in m_AnimationData.ToArray())
            StartRoutine(DoAnimtionCoroutine(data));
        // Needed for an empty list, where no entry would call Finished: the count is 0 and the
        // play ends on the first check. The loop also stops once a newer play has begun.
        while (play == m_PlayId)
        {
            if (m_curLeaveAniCount <= 0)
            {
                PlayEnd(play);
                yield break;
            }

            yield return null;
        }
    }

    public IEnumerator DoAnimtionCoroutine(AnimationData? data)
    {
        var play = m_PlayId;
        if (data is null)
        {
            Finished(play);
            yield break;
        }

        if (data.m_Delay > 0.0001f)
        {
            if (!m_IgnoreTimeScale)
                yield return Wait.Seconds(data.m_Delay);
            else if (Clock.Scale > 0f)
                yield return Wait.Seconds(data.m_Delay / Clock.Scale);
            else
            {
                // Frozen scaled time: real time still passes.
                var waited = 0f;
                while (waited < data.m_Delay)
                {
                    yield return null;
                    waited += Clock.UnscaledDelta;
                }
            }
        }

        // The floor avoids a division by zero below. With a duration of 0 the tween still takes at
        // least one frame.
        var duration = data.m_Duration > 0f ? data.m_Duration : 0.01f;
        while (true)
        {
            // Runs again for each loop pass, so an offset entry starts from where the last pass
            // left the target. With m_Start 0 and m_End 10 on x, a target at 5 goes from 5 to 15,
            // then from 15 to 25, unless m_IsEndSetToStart returns it to 5. False ends the entry,
            // even a looping one.
            if (!SetUp(data, out var pass))
                break;
            var t = 0f;
            while (t < duration)
            {
                yield return null;
                if (IsPause)
                    continue;
                t += Step();
                // The last step may pass the end: with duration 0.5, t going from 0.48 to 0.51
                // asks the curve for 1.02. Without a curve, progress is linear. The result is not
                // clamped here, so a curve value above 1 overshoots the end.
                var a = data.m_AniCurve is { } curve ? curve.Evaluate(t / duration) : t / duration;
                pass.Write(pass.Start + (pass.End - pass.Start) * a);
            }

            // Lands on the exact value, whatever the curve or the length of the last frame gave.
            pass.Write(data.m_IsEndSetToStart ? pass.Start : pass.End);
            if (!data.m_Loop)
                break;
        }

        Finished(play);
    }

    /// <summary>
    /// Dividing by the scale undoes it: a delta of 0.01 at scale 0.5 counts as 0.02. At scale 0
    /// that would divide by zero, so the unscaled delta is used.
    /// </summary>
    float Step()
    {
        if (!m_IgnoreTimeScale)
            return Clock.Delta;
        return Clock.Scale > 0f ? Clock.Delta / Clock.Scale : Clock.UnscaledDelta;
    }

    void Finished(int play)
    {
        if (play != m_PlayId)
            return;
        m_curLeaveAniCount--;
        if (m_curLeaveAniCount == 0)
            PlayEnd(play);
    }

    void PlayEnd(int play)
    {
        if (play != m_PlayId || !m_PlayOpen)
            return;
        // Closed before the actions run, so that nothing they set off can end the same play a
        // second time.
        m_PlayOpen = false;
        var target = Target;
        if (m_PlayEndInactive)
            target?.SetActive(false);
        // Must follow the deactivation above, because only a target that is inactive by now is
        // destroyed.
        if (m_InactiveDestory && target is not null && !target.ActiveSelf)
            World.Destroy(target);
        if (m_OverCallBack is { } callback)
        {
            callback();
            m_OverCallBack = null;
        }
    }

    /// <summary>One pass's start and end (as four floats) and how to write a value to the target.</summary>
    struct Pass
    {
        public Vector4 Start;
        public Vector4 End;
        public AnimationType Kind;
        public SceneObject Target;
        /// <summary>
        /// SetUp fills only the reference its kind needs and returns false when that is missing;
        /// the null-forgiving uses in Write rely on this.
        /// </summary>
        public UiGraphic? Graphic;
        public UiGroupAlpha? Group;
        public UiRect? Rect;
        public string Param;

        public readonly void Write(Vector4 v)
        {
            var s = Target.Spatial;
            switch (Kind)
            {
                case AnimationType.LocalPosition:
                    s.LocalPosition = Xyz(v);
                    break;
                case AnimationType.LocalRotation:
                    s.LocalEulerAngles = Xyz(v);
                    break;
                case AnimationType.LocalScale:
                    s.LocalScale = Xyz(v);
                    break;
                case AnimationType.WorldPosition:
                    s.Position = Xyz(v);
                    break;
                case AnimationType.AnchoredPosition:
                    Rect!.AnchoredPosition = new Vector2(v.X, v.Y);
                    break;
                case AnimationType.WidthAndHeight:
                    SetSize(Rect!, new Vector2(v.X, v.Y));
                    break;
                case AnimationType.ShaderAniParam:
                    OwnMaterial(Graphic!).SetFloat(Param, v.X);
                    break;
                case AnimationType.Color:
                    Graphic!.Color = ToColor(v);
                    break;
                case AnimationType.Alpha:
                    // With a graphic, v is a whole colour; with a group, only X carries the alpha.
                    // The colour was read at the start of the pass, so a change of red, green or
                    // blue made meanwhile is written over.
                    if (Graphic is not null)
                        Graphic.Color = ToColor(v);
                    else
                        Group!.Alpha = v.X;
                    break;
            }
        }
    }

    static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    /// <summary>The size itself, whatever the anchors: under stretched anchors the size delta is something else.</summary>
    static void SetSize(UiRect rect, Vector2 size)
    {
        rect.SetSize(0, size.X);
        rect.SetSize(1, size.Y);
    }

    /// <summary>
    /// The graphic's own material to write parameters into. A graphic showing the shared default gets its
    /// own copy first, so a tween never changes every other graphic that uses the default.
    /// </summary>
    // A graphic drawn with a shared read-only material (the default among them) gets its own copy first.
    static UiMaterial OwnMaterial(UiGraphic g) => g.MaterialForWrite;

    static Vector4 V(Vector3 v) => new(v, 0f);

    static Vector4 V(ColorF c) => new(c.R, c.G, c.B, c.A);

    static ColorF ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Records the value before the first animation of the kind, works out S and E and writes S.</summary>
    bool SetUp(AnimationData d, out Pass pass)
    {
        pass = default;
        var target = Target;
        if (target is null)
            return false;
        var save = m_SaveStartData ??= new AnimationSaveData();
        var s = target.Spatial;
        pass.Target = target;
        pass.Kind = d.m_AniType;
        pass.Param = d.m_ShaderParam ?? "";
        // Only the position, rotation and scale kinds honour the offset; size, shader, colour and
        // alpha entries use their values as given.
        var offset = d.m_IsOffsetValue;
        switch (d.m_AniType)
        {
            case AnimationType.LocalPosition:
                SetVectors(ref pass, d, s.LocalPosition, ref save.m_LocalPos);
                break;

            case AnimationType.LocalRotation:
                SetVectors(ref pass, d, s.LocalEulerAngles, ref save.m_LocalRotate);
                break;

            case AnimationType.LocalScale:
                SetVectors(ref pass, d, s.LocalScale, ref save.m_LocalScale);
                // The scale keeps its previous value until the first frame step.
                return true;

            case AnimationType.WorldPosition:
                SetVectors(ref pass, d, s.Position, ref save.m_WorldPos);
                break;

            case AnimationType.AnchoredPosition:
            {
                if (s is not UiRect rect)
                    return false;
                pass.Rect = rect;
                var p = rect.AnchoredPosition;
                if (!AnimationSaveData.Has(save.m_LocalPos))
                    save.m_LocalPos = new Vector3(p, 0f);
                // With the offset set, p = (20, 5) and m_End = (0, 30) end at (20, 35); without
                // it, at (0, 30).
                var baseValue = offset ? p : Vector2.Zero;
                pass.Start = new Vector4(baseValue.X + d.m_Start.X, baseValue.Y + d.m_Start.Y, 0f, 0f);
                pass.End = new Vector4(baseValue.X + d.m_End.X, baseValue.Y + d.m_End.Y, 0f, 0f);
                break;
            }

            case AnimationType.WidthAndHeight:
            {
                if (s is not UiRect rect)
                    return false;
                pass.Rect = rect;
                if (!AnimationSaveData.Has(save.m_WidthAndHeight))
                    save.m_WidthAndHeight = rect.Size;
                pass.Start = new Vector4(d.m_Start.X, d.m_Start.Y, 0f, 0f);
                pass.End = new Vector4(d.m_End.X, d.m_End.Y, 0f, 0f);
                break;
            }

            case AnimationType.ShaderAniParam:
            {
                var g = target.GetComponent<UiGraphic>();
                if (g is null || string.IsNullOrEmpty(d.m_ShaderParam))
                    return false;
                pass.Graphic = g;
                if (!AnimationSaveData.Has(save.m_ShaderParam))
                    save.m_ShaderParam = g.Material.GetFloat(d.m_ShaderParam);
                pass.Start = new Vector4(d.m_Start.X, 0f, 0f, 0f);
                pass.End = new Vector4(d.m_End.X, 0f, 0f, 0f);
                break;
            }

            case AnimationType.Color:
            {
                var g = target.GetComponent<UiGraphic>();
                if (g is null)
                    return false;
                pass.Graphic = g;
                if (!AnimationSaveData.Has(save.m_Color))
                    save.m_Color = g.Color;
                pass.Start = V(d.m_StartColor);
                pass.End = V(d.m_EndColor);
                break;
            }

            case AnimationType.Alpha:
            {
                var g = target.GetComponent<UiGraphic>();
                if (g is not null)
                {
                    pass.Graphic = g;
                    var c = g.Color;
                    // Color and Alpha share this slot: whichever runs first records the whole
                    // colour and the other leaves it.
                    if (!AnimationSaveData.Has(save.m_Color))
                        save.m_Color = c;
                    // The entry keeps the graphic's colour with its own alphas (it is shared).
                    d.m_StartColor = new ColorF(c.R, c.G, c.B, d.m_StartColor.A);
                    d.m_EndColor = new ColorF(c.R, c.G, c.B, d.m_EndColor.A);
                    pass.Start = V(d.m_StartColor);
                    pass.End = V(d.m_EndColor);
                    break;
                }

                var group = target.GetComponent<UiGroupAlpha>();
                if (group is null)
                    return false;
                pass.Group = group;
                pass.Start = new Vector4(d.m_StartColor.A, 0f, 0f, 0f);
                pass.End = new Vector4(d.m_EndColor.A, 0f, 0f, 0f);
                break;
            }

            default:
                return false;
        }

        // Shows the start value at once instead of a frame later, on each loop pass too.
        pass.Write(pass.Start);
        return true;
    }

    /// <summary>For the spatial kinds: records <paramref name="current"/> if nothing is saved yet, then works out S and E.</summary>
    static void SetVectors(ref Pass pass, AnimationData d, Vector3 current, ref Vector3 saved)
    {
        // The parameter refers to the field in the save object, so the assignment lands there.
        // Later plays and loop passes find it set and leave it.
        if (!AnimationSaveData.Has(saved))
            saved = current;
        var baseValue = d.m_IsOffsetValue ? current : Vector3.Zero;
        pass.Start = V(baseValue + d.m_Start);
        pass.End = V(baseValue + d.m_End);
    }

    /// <summary>Writes every entry's start value to the target (offsets ignored; the last entry of a kind wins).</summary>
    public void ResetByOriginData()
    {
        var target = Target;
        if (target is null)
            return;
        var s = target.Spatial;
        var g = target.GetComponent<UiGraphic>();
        foreach (var d in m_AnimationData)
        {
            if (d is null)
                continue;
            switch (d.m_AniType)
            {
                case AnimationType.LocalPosition:
                    s.LocalPosition = d.m_Start;
                    break;
                case AnimationType.LocalScale:
                    s.LocalScale = d.m_Start;
                    break;
                case AnimationType.WorldPosition:
                    s.Position = d.m_Start;
                    break;
                case AnimationType.LocalRotation:
                    s.LocalRotation = MathEx.FromEuler(d.m_Start);
                    break;
                case AnimationType.Color when g is not null:
                    g.Color = d.m_StartColor;
                    break;
                case AnimationType.WidthAndHeight when s is UiRect rect:
                    SetSize(rect, new Vector2(d.m_Start.X, d.m_Start.Y));
                    break;
                case AnimationType.ShaderAniParam when g is not null && !string.IsNullOrEmpty(d.m_ShaderParam):
                    OwnMaterial(g).SetFloat(d.m_ShaderParam, d.m_Start.X);
                    break;
                case AnimationType.Alpha when g is not null:
                    var c = g.Color;
                    d.m_StartColor = new ColorF(c.R, c.G, c.B, d.m_StartColor.A);
                    g.Color = d.m_StartColor;
                    break;
                // Reached only without a graphic, since the guarded case above comes first. A
                // target with neither graphic nor group is left alone.
                case AnimationType.Alpha:
                    if (target.GetComponent<UiGroupAlpha>() is { } group)
                        group.Alpha = d.m_StartColor.A;
                    break;
            }
        }
    }

    /// <summary>Puts back the values recorded before the first animation of each kind; nothing before any play.</summary>
    public void ResetBySaveData()
    {
        var save = m_SaveStartData;
        var target = Target;
        if (save is null || target is null)
            return;
        var s = target.Spatial;
        var g = target.GetComponent<UiGraphic>();
        // Goes by the current list, so a kind needs both an entry there and a recorded value to be
        // put back. Running routines are not stopped, and a tween still playing writes its own
        // value again on its next step, so stop it first.
        foreach (var d in m_AnimationData)
        {
            if (d is null)
                continue;
            switch (d.m_AniType)
            {
                case AnimationType.LocalPosition when AnimationSaveData.Has(save.m_LocalPos):
                    s.LocalPosition = save.m_LocalPos;
                    break;
                case AnimationType.LocalRotation when AnimationSaveData.Has(save.m_LocalRotate):
                    s.LocalRotation = MathEx.FromEuler(save.m_LocalRotate);
                    break;
                case AnimationType.LocalScale when AnimationSaveData.Has(save.m_LocalScale):
                    s.LocalScale = save.m_LocalScale;
                    break;
                case AnimationType.Color when g is not null && AnimationSaveData.Has(save.m_Color):
                    g.Color = save.m_Color;
                    break;
                case AnimationType.WidthAndHeight when s is UiRect rect && AnimationSaveData.Has(save.m_WidthAndHeight):
                    SetSize(rect, save.m_WidthAndHeight);
                    break;
                case AnimationType.WorldPosition when AnimationSaveData.Has(save.m_WorldPos):
                    s.Position = save.m_WorldPos;
                    break;
                case AnimationType.ShaderAniParam when g is not null && !string.IsNullOrEmpty(d.m_ShaderParam) && AnimationSaveData.Has(save.m_ShaderParam):
                    OwnMaterial(g).SetFloat(d.m_ShaderParam, save.m_ShaderParam);
                    break;
            }
        }
    }
}
