/*
 * Shows boot progress and blocking messages before any game logic exists. GetOrCreate builds the
 * window and runs Init, which binds the children and wires the OK button. Progress is then drawn
 * either at once, or over time by a routine that calls the immediate Fresh each frame and runs a
 * callback at the end. The message box holds one pending callback, which BtnEvt_Ok takes and runs.
 * Calls that draw or show a message do nothing once the window's object is gone.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The loading-bar window shown before the game logic is loaded: a progress bar with a status line,
/// and a message box with one OK button that runs a callback. Built from the resource template
/// "InitRoot" and bound to its children by name.
/// </summary>
public class Window_PureLoadBar : Component
{
    public const string TemplateName = "InitRoot";
    public const string ObjectName = "FirstInitRoot";

    /// <summary>The window's bound children.</summary>
    public class ViewObj
    {
        public UiScrollBar? ProgressScrollbar;
        public UiRawImage? BgImage;
        public UiLabel? DescText;
        public UiLabel? MessageContentText;
        public TextButton? OkTBtn;
        public Spatial? MessageRoot;
        public TextButton? CancelTBtn;

        public ViewObj(UIViewBase view)
        {
            ProgressScrollbar = view.GetCommon<UiScrollBar>("ProgressScrollbar");
            BgImage = view.GetCommon<UiRawImage>("BgImage");
            DescText = view.GetCommon<UiLabel>("DescText");
            MessageContentText = view.GetCommon<UiLabel>("MessageContentText");
            OkTBtn = view.GetCommon<TextButton>("OkTBtn");
            CancelTBtn = view.GetCommon<TextButton>("CancelTBtn");
            MessageRoot = view.GetCommon<Spatial>("MessageRoot");
        }
    }

    ViewObj? mViewObj;
    Action? mOkDel;
    public bool IsDestroy;
    Routine? mFreshCor;

    /// <summary>The window, made from "InitRoot" on first use; an existing "FirstInitRoot" is reused as it is.</summary>
    public static Window_PureLoadBar? GetOrCreate()
    {
        // An existing object is returned without running Init again, so a message on display and
        // its callback survive; the result is null if that object lacks this component.
        var existing = World.Find(ObjectName);
        if (existing is not null)
            return existing.GetComponent<Window_PureLoadBar>();
        var template = AssetStore.Load<Template>(TemplateName)
            ?? throw new InvalidOperationException($"The resource template \"{TemplateName}\" is missing from this build.");
        var root = World.Instantiate(template);
        root.Name = ObjectName;
        var window = root.AddComponent<Window_PureLoadBar>();
        window.Init();
        return window;
    }

    /// <summary>The bound children, once <see cref="Init"/> has run.</summary>
    public ViewObj? View => mViewObj;

    /// <summary>
    /// Can be repeated: children are bound only once, but each run hides the message box again and
    /// leaves the OK button with a single listener.
    /// </summary>
    public void Init()
    {
        if (mViewObj is null)
        {
            var view = GetComponent<UIViewBase>()
                ?? throw new InvalidOperationException($"\"{Name}\" has no {nameof(UIViewBase)} to bind the window's children from.");
            mViewObj = new ViewObj(view);
        }

        mViewObj.MessageRoot?.Owner.SetActive(false);
        mViewObj.CancelTBtn?.Owner.SetActive(false);
        if (mViewObj.OkTBtn is { } ok)
        {
            var s = ok.Spatial;
            var p = s.LocalPosition;
            // With the cancel button hidden, OK stands alone, so its x goes to 0 while its height
            // is kept.
            s.LocalPosition = new Vector3(0f, p.Y, 0f);
            ok.OnClick.RemoveAllListeners();
            ok.OnClick.AddListener(BtnEvt_Ok);
        }
    }

    /// <summary>False once the window's object is gone: calls on a stale window do nothing.</summary>
    bool Usable => IsAlive && Owner.IsAlive && mViewObj is not null;

    public void Fresh(float pct, string content)
    {
        if (!Usable)
            return;
        // Children are checked one by one, since each may be absent from the template or destroyed
        // separately from the window.
        if (mViewObj!.ProgressScrollbar is { } bar && bar.IsAlive)
            bar.HandleSize = pct;
        if (mViewObj.DescText is { } text && text.IsAlive)
            text.Text = content;
    }

    public void Fresh(float startValue, float endValue, float duration, string str, Action? overCallback)
    {
        if (IsDestroy || !Usable)
            return;
        Fresh(startValue, str);
        // Only one animation may drive the bar. A replaced run is stopped before its end, so its
        // overCallback is not called.
        if (mFreshCor is not null)
        {
            StopRoutine(mFreshCor);
            mFreshCor = null;
        }

        // Keeps the divisor in FreshCor above zero; a zero or negative duration becomes a 0.1
        // second run.
        if (duration <= 0f)
            duration = 0.1f;
        mFreshCor = StartRoutine(FreshCor(startValue, endValue, duration, str, overCallback));
    }

    public IEnumerator FreshCor(float startValue, float endValue, float duration, string str, Action? overCallback)
    {
        var elapsed = 0f;
        // For a positive duration the first step waits for the next resume, so the time of the
        // frame that starts the run is not counted.
        if (elapsed < duration)
            yield return null;
        while (true)
        {
            elapsed += Clock.Delta;
            // Linear step: from 0.2 to 0.8 over 2 seconds, 0.5 seconds in gives 0.2 + 0.6 * 0.25 =
            // 0.35. The clamp makes the last draw land on endValue even when a long frame
            // overshoots.
            Fresh(startValue + (endValue - startValue) * MathEx.Clamp01(elapsed / duration), str);
            if (elapsed >= duration)
                break;
            yield return null;
        }

        overCallback?.Invoke();
    }

    public void ShowMessage_OnlyOk(string content, Action? del)
    {
        if (!Usable)
            return;
        // A second message replaces the callback of the first, which is then dropped unrun.
        mOkDel = del;
        mViewObj!.MessageRoot?.Owner.SetActive(true);
        if (mViewObj.MessageContentText is { } text && text.IsAlive)
            text.Text = content;
        // Raised last, so a handler finds the box open and its callback already in place.
        BootEvents.RaiseMessageShown(content);
    }

    public void BtnEvt_Ok()
    {
        mViewObj?.MessageRoot?.Owner.SetActive(false);
        var del = mOkDel;
        // Cleared before the call, because the callback may show another message and set a new
        // mOkDel that must not be wiped afterwards.
        mOkDel = null;
        del?.Invoke();
    }

    /// <summary>Whether the message box is showing.</summary>
    public bool IsMessageShown => mViewObj?.MessageRoot is { } root && root.Owner.ActiveSelf;

    protected override void OnDestroyed()
    {
        IsDestroy = true;
        // Ends a running animation, so its overCallback does not fire for a destroyed window.
        StopAllRoutines();
        mFreshCor = null;
    }
}
