/*
 * Lets a user type a name in a panel drawn in the window and hands it to the code awaiting a
 * sign-in. AskNameAsync may run on another thread, so it only queues a request and returns its
 * task; Pump, called as an input hook, drops requests already completed, opens a panel for the
 * next one and feeds it the frame's keys. Enter, Escape and the two buttons lead to Answer, which
 * completes the task and closes the panel. A cancelled token completes the task directly, and Pump
 * removes the panel when it next runs.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Engine;
using Engine.UI;

namespace PlatformStandIns.Login;

/// <summary>
/// The stand-in's sign-in panel in the window: a name field (letters, digits, space and backspace from the
/// keyboard), OK (or Enter) and Cancel (or Escape), over a dimmed screen. Sign-ins asked on pool threads
/// queue here and are shown one at a time on the main thread by an input hook; create it on the main thread
/// after the engine has booted. Cancel is the SDK's "cancelled" error; a cancelled sign-in closes its panel.
/// </summary>
public sealed class SignInPanelPrompt : ILoginPrompt
{
    /// <summary>Input-hook order: before the UI's pointer events, so a new panel takes this frame's clicks.</summary>
    const int HookOrder = -200;

    /// <summary>
    /// Counted on the raw text, before Answer trims it, so leading and trailing spaces use up
    /// places too.
    /// </summary>
    public const int MaxNameLength = 20;

    /// <summary>The panel's plate, 460 × 260 pixels at the window's centre.</summary>
    public static readonly ColorF PlateColor = new(0.15f, 0.18f, 0.25f, 1f);

    /// <summary>
    /// The queue is what callers on other threads share with the main thread; showing and panel
    /// belong to the main thread and are set and cleared together.
    /// </summary>
    readonly ConcurrentQueue<Request> pending = new();
    readonly Action pump;
    Request? showing;
    Panel? panel;

    sealed record Request(TaskCompletionSource<string> Answer, CancellationToken Cancellation);

    public SignInPanelPrompt()
    {
        pump = Pump;
        EngineRuntime.AddInputHook(pump, HookOrder);
    }

    /// <summary>The name typed so far in the open panel; null when no panel shows.</summary>
    public string? TypedName => panel?.Name;

    public bool IsShowing => panel is not null;

    public Task<string> AskNameAsync(CancellationToken cancellation)
    {
        // Answer completes this task on the main thread. With continuations made asynchronous, the
        // awaiting code can't run inside TrySetResult, before the panel is closed.
        var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (cancellation.IsCancellationRequested)
            answer.TrySetCanceled(cancellation);
        else
        {
            // Cancelling only completes the task, on whichever thread cancels, and touches no
            // scene object. If the token fires just before Register, the callback runs at once and
            // Pump later discards the request.
            var registration = cancellation.Register(() => answer.TrySetCanceled(cancellation));
            // Whatever completes the task also drops the registration, so a long-lived token
            // doesn't keep holding finished sign-ins.
            answer.Task.ContinueWith(_ => registration.Dispose(), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            pending.Enqueue(new Request(answer, cancellation));
        }

        return answer.Task;
    }

    /// <summary>Main thread, once per frame.</summary>
    void Pump()
    {
        // Catches a sign-in cancelled while its panel was open. Closing it first lets the loop
        // below open the next request in the same frame.
        if (showing is { } s && s.Answer.Task.IsCompleted)
            Close();
        while (showing is null && pending.TryDequeue(out var next))
        {
            // Cancelled while still queued, so it never gets a panel.
            if (next.Answer.Task.IsCompleted)
                continue;
            showing = next;
            panel = new Panel(this);
        }

        panel?.ReadKeys();
    }

    void Answer(bool ok)
    {
        // Ignores a click or key that arrives after the panel has closed.
        if (showing is not { } s || panel is null)
            return;
        var name = panel.Name.Trim();
        // Three typed spaces trim to length 0: the hint shows, the task stays open and the user
        // can go on typing. Cancel skips this check.
        if (ok && name.Length == 0)
        {
            panel.Hint("请输入昵称 · Enter a name");
            return;
        }

        // The token may complete the task on another thread just before this. The first outcome
        // then stands, the Try call returns false instead of throwing, and the panel closes either
        // way.
        if (ok)
            s.Answer.TrySetResult(name);
        else
            s.Answer.TrySetException(new LoginSdkException(LoginSdkException.Cancelled, "用户取消登录"));
        Close();
    }

    /// <summary>
    /// Call it only once the shown request's task is completed: clearing showing drops the
    /// reference through which Answer could still reply.
    /// </summary>
    void Close()
    {
        panel?.Destroy();
        panel = null;
        showing = null;
    }

    /// <summary>The panel's scene objects.</summary>
    sealed class Panel
    {
        static readonly ColorF Plate = PlateColor;
        static readonly ColorF FieldColor = new(0.06f, 0.07f, 0.1f, 1f);
        static readonly ColorF ButtonColor = new(0.2f, 0.45f, 0.8f, 1f);

        readonly SignInPanelPrompt owner;
        readonly SceneObject root;
        readonly UiLabel field;
        readonly UiLabel hint;

        public Panel(SignInPanelPrompt owner)
        {
            this.owner = owner;
            var canvasObject = World.Create<UiRect>("Sign-in Panel");
            var canvas = canvasObject.AddComponent<UiCanvas>();
            // Above the game's canvases.
            canvas.SortOrder = 30000;
            root = canvasObject;
            // Anchors from zero to one with no added size stretch this over the whole canvas; the
            // other rectangles have a fixed size around their parent's centre.
            var dim = Rect("Dim", canvas.Spatial, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
            dim.Owner.AddComponent<UiImage>().Color = new ColorF(0f, 0f, 0f, 0.6f);

            var box = Rect("Box", canvas.Spatial, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(460, 260));
            box.Owner.AddComponent<UiImage>().Color = Plate;
            Text(box, "登录 · Sign in", new Vector2(0, 95), new Vector2(420, 40), 26);
            Text(box, "昵称 · Name", new Vector2(-150, 40), new Vector2(120, 30), 18);
            var fieldRect = Rect("Field", box, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(60, 40), new Vector2(280, 40));
            fieldRect.Owner.AddComponent<UiImage>().Color = FieldColor;
            field = Text(fieldRect, "", Vector2.Zero, new Vector2(264, 36), 20, UiTextAnchor.MiddleLeft);
            hint = Text(box, "", new Vector2(0, -10), new Vector2(420, 26), 16);
            hint.Color = new ColorF(1f, 0.7f, 0.4f, 1f);
            Button(box, "OK", new Vector2(-90, -80), () => owner.Answer(true));
            Button(box, "Cancel", new Vector2(90, -80), () => owner.Answer(false));
            Show();
        }

        public string Name { get; private set; } = "";

        public void Hint(string text) => hint.Text = text;

        public void Destroy() => World.Destroy(root);

        /// <summary>
        /// The underscore is a caret for display only and never becomes part of Name.
        /// </summary>
        void Show() => field.Text = Name + "_";

        /// <summary>Typing into the field; Enter is OK, Escape is Cancel.</summary>
        public void ReadKeys()
        {
            if (!root.IsAlive)
                return;
            var shift = Input.IsKeyHeld(Key.LeftShift) || Input.IsKeyHeld(Key.RightShift);
            var changed = false;
            // Relies on consecutive key values, as the offset from A picks the character: with
            // Shift held, Key.C gives 'A' + 2 = 'C'.
            for (var k = Key.A; k <= Key.Z; k++)
            {
                if (Input.WasKeyPressed(k))
                    changed |= Type((char)((shift ? 'A' : 'a') + (k - Key.A)));
            }

            for (var k = Key.Digit0; k <= Key.Digit9; k++)
            {
                if (Input.WasKeyPressed(k))
                    changed |= Type((char)('0' + (k - Key.Digit0)));
            }

            if (Input.WasKeyPressed(Key.Space))
                changed |= Type(' ');
            if (Input.WasKeyPressed(Key.Backspace) && Name.Length > 0)
            {
                Name = Name[..^1];
                changed = true;
            }

            // Any edit clears the "Enter a name" hint. This comes before Enter is handled, so a
            // hint set by Answer in this frame stays visible.
            if (changed)
            {
                hint.Text = "";
                Show();
            }

            // Read after the typing keys, so a letter pressed in the same frame as Enter is still
            // in the name. Enter wins if Escape is pressed too.
            if (Input.WasKeyPressed(Key.Enter))
                owner.Answer(true);
            else if (Input.WasKeyPressed(Key.Escape))
                owner.Answer(false);
        }

        /// <summary>
        /// Returns whether the name changed; at the length limit the character is dropped.
        /// </summary>
        bool Type(char c)
        {
            if (Name.Length >= MaxNameLength)
                return false;
            Name += c;
            return true;
        }

        static UiRect Rect(string name, Spatial parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
        {
            var r = UiRect.Create(name, parent);
            r.AnchorMin = anchorMin;
            r.AnchorMax = anchorMax;
            r.SizeDelta = size;
            r.AnchoredPosition = position;
            return r;
        }

        static UiLabel Text(UiRect parent, string text, Vector2 position, Vector2 size, int fontSize, UiTextAnchor anchor = UiTextAnchor.MiddleCenter)
        {
            var r = Rect("Text", parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);
            var label = r.Owner.AddComponent<UiLabel>();
            label.Text = text;
            label.FontSize = fontSize;
            label.Alignment = anchor;
            label.Color = new ColorF(0.92f, 0.94f, 0.98f, 1f);
            label.RaycastTarget = false;
            return label;
        }

        static void Button(UiRect parent, string caption, Vector2 position, Action onClick)
        {
            var r = Rect(caption, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, new Vector2(150, 48));
            r.Owner.AddComponent<UiImage>().Color = ButtonColor;
            r.Owner.AddComponent<UiButton>().OnClick.AddListener(onClick);
            Text(r, caption, Vector2.Zero, new Vector2(150, 48), 20);
        }
    }
}
