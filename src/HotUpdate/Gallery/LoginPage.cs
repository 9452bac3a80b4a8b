using Engine;
using Engine.UI;
using PlatformStandIns.Login;
using static GalleryUi;

/// <summary>
/// Login: signs in through <see cref="TapTapHelper"/> (the SDK asks in its own panel, or answers from the
/// settings without a window), fetches the profile and shows the name. Cancelling the panel, fetching the
/// profile before signing in, and the offline button show the error paths. The helper's results and errors
/// arrive on the SDK's pool threads; the page posts them to the main thread (<see cref="MainThread.Post"/>).
/// </summary>
public sealed class LoginPage : IGalleryPage
{
    public const int LogLines = 8;

    public string Name => "login";

    public string Title => "登录 · Login";

    public void Build(SceneObject root)
    {
        var page = root.Spatial;
        var state = root.AddComponent<LoginState>();
        var helper = TapTapHelper.Instance;

        Caption(page, "TapTapHelper", 200, 20);
        PageButtonAt(page, "Sign in", 200, 70, () => state.Run("LoginWithTapTapAsync", helper.LoginWithTapTapAsync), 240);
        PageButtonAt(page, "Sign in (token only)", 200, 125, () => state.Run("TapLoginAsync", () => helper.TapLoginAsync("desktop")), 240);
        PageButtonAt(page, "Fetch profile", 200, 180, () => state.Run("FetchProfileAsync", () => helper.FetchProfileAsync("desktop")), 240);
        // A helper over an SDK that cannot reach its service: not the SDK's error type, so the task fails.
        var offline = new TapTapHelper(new OfflineLoginSdk());
        PageButtonAt(page, "Sign in offline", 200, 235, () => state.Run("offline LoginWithTapTapAsync", offline.LoginWithTapTapAsync), 240);

        state.NameLabel = Caption(page, "", 760, 50, 700, 36);
        state.DetailLabel = Caption(page, "", 760, 95, 700, 18, new ColorF(0.75f, 0.82f, 0.95f));
        Caption(page, "Messages", 760, 140, 700, 18);
        for (var i = 0; i < LogLines; i++)
        {
            var line = Caption(page, "", 760, 175 + i * 30, 700, 18, new ColorF(0.85f, 0.88f, 0.92f));
            line.Alignment = UiTextAnchor.MiddleLeft;
            state.Lines.Add(line);
        }

        helper.ErrorCallback = state.OnSdkError;
        state.Helper = helper;
        state.Refresh();
    }

    /// <summary>The page's state: what the helper holds, shown on the main thread.</summary>
    public sealed class LoginState : Component
    {
        readonly List<string> log = new();

        public TapTapHelper? Helper;
        public UiLabel? NameLabel;
        public UiLabel? DetailLabel;
        public readonly List<UiLabel> Lines = new();

        /// <summary>Operations started and not yet finished.</summary>
        public int Running { get; private set; }

        /// <summary>The messages shown, oldest first.</summary>
        public IReadOnlyList<string> Log => log;

        /// <summary>Starts an operation; its end (or failure) is told on the main thread.</summary>
        public void Run(string what, Func<Task> operation)
        {
            Running++;
            Add(what + " …");
            Task task;
            try
            {
                task = operation();
            }
            catch (Exception e)
            {
                task = Task.FromException(e);
            }

            task.ContinueWith(t => Post(() =>
            {
                Running--;
                if (t.IsCanceled)
                    Add(what + ": cancelled");
                else if (t.Exception?.GetBaseException() is { } e)
                    Add(what + " failed: " + e.GetType().Name + ": " + e.Message);
                else
                    Add(what + ": done");
                Refresh();
            }), TaskScheduler.Default);
        }

        /// <summary>The helper's error callback: on the SDK's thread, so it is posted.</summary>
        public void OnSdkError(object error) => Post(() =>
        {
            Add(error is LoginSdkException e ? $"ErrorCallback: SDK error {e.Code}: {e.Message}" : "ErrorCallback: " + error);
            Refresh();
        });

        // Work that arrives after the page has gone is dropped.
        void Post(Action action) => MainThread.Post(() =>
        {
            if (EngineObject.Exists(this))
                action();
        });

        protected override void OnDestroyed()
        {
            if (Helper is { } h && h.ErrorCallback == OnSdkError)
                h.ErrorCallback = null;
        }

        void Add(string line)
        {
            log.Add(line);
            if (log.Count > Lines.Count)
                log.RemoveAt(0);
            for (var i = 0; i < Lines.Count; i++)
                Lines[i].Text = i < log.Count ? log[i] : "";
        }

        public void Refresh()
        {
            if (Helper is null || NameLabel is null || DetailLabel is null)
                return;
            NameLabel.Text = Helper.Profile is { } p ? "你好, " + p.Name
                : Helper.TDSUser is { } u ? "已登录: " + u.NickName
                : "未登录 · Not signed in";
            DetailLabel.Text = Helper.Profile is { } profile ? "open id " + profile.OpenId
                : Helper.AccessToken is { } token ? "access token " + token.Kid + " (secret hidden)"
                : Helper.TDSUser is not null ? "fetch the profile to see the name from it" : "";
        }
    }
}
