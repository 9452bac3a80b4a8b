using Engine;
using Engine.UI;
using PlatformStandIns.Login;

namespace MyGameUtils.Tests.Bridges;

/// <summary>The login SDK stand-in: pool-thread completion, scripted outcomes, cancellation and the sign-in panel.</summary>
public sealed class LoginStandInTests : IDisposable
{
    public LoginStandInTests() => EngineConsole.EchoToStandardStreams = false;

    public void Dispose() => EngineRuntime.Shutdown();

    /// <summary>Answers when the test says so, so the test can wait on the task before it completes.</summary>
    sealed class GatedPrompt : ILoginPrompt
    {
        /// <summary>
        /// Asynchronous continuations keep SetResult from running the rest of the login inline on
        /// the test's own thread.
        /// </summary>
        public readonly TaskCompletionSource<string> Gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

        /// <summary>
        /// The token is ignored, so only the gate can end this prompt.
        /// </summary>
        public Task<string> AskNameAsync(CancellationToken cancellation) => Gate.Task;
    }

    [Fact]
    public async Task Operations_complete_on_the_pool_and_the_profile_follows_the_sign_in()
    {
        var prompt = new GatedPrompt();
        var sdk = new StandInLoginSdk(prompt);
        var profileError = await Assert.ThrowsAsync<LoginSdkException>(() => sdk.FetchProfileAsync());
        Assert.Equal(LoginSdkException.NotSignedIn, profileError.Code);

        var pending = sdk.LoginWithTapTapAsync();
        // ExecuteSynchronously runs the probe on the thread that completes the login, which is
        // what makes the thread check meaningful. An ordinary continuation would be queued to the
        // pool anyway and prove nothing.
        var completedOnPool = pending.ContinueWith(t => Thread.CurrentThread.IsThreadPoolThread && t.IsCompletedSuccessfully, TaskContinuationOptions.ExecuteSynchronously);
        // The padding is deliberate: the nickname must come back trimmed, as "Mei".
        prompt.Gate.SetResult("  Mei  ");
        Assert.True(await completedOnPool);
        var user = await pending;
        Assert.Equal("Mei", user.NickName);
        Assert.Same(user.Profile, await sdk.FetchProfileAsync());

        // The same name gets the same ids, a new sign-in a new token.
        var token = await sdk.LoginAsync();
        Assert.Equal(user.ObjectId, sdk.CurrentUser!.ObjectId);
        Assert.NotEqual(user.AccessToken.RevealSecret(), token.RevealSecret());
        Assert.DoesNotContain(token.RevealSecret(), token.ToString());
    }

    /// <summary>
    /// Both rows script code 777, but only the refusal reports it; a cancel reports the SDK's own
    /// Cancelled code instead.
    /// </summary>
    [Theory]
    [InlineData(LoginOutcomeKind.Cancel, LoginSdkException.Cancelled)]
    [InlineData(LoginOutcomeKind.Refuse, 777)]
    public async Task Scripted_failures_are_the_sdks_own_error(LoginOutcomeKind kind, int code)
    {
        var sdk = new StandInLoginSdk(new ScriptedLoginPrompt(new LoginOutcome(kind, Code: 777, Message: "banned")));
        var e = await Assert.ThrowsAsync<LoginSdkException>(() => sdk.LoginAsync());
        Assert.Equal(code, e.Code);
        Assert.Null(sdk.CurrentUser);
    }

    [Fact]
    public async Task A_network_failure_is_another_error_and_cancellation_cancels()
    {
        var sdk = new StandInLoginSdk(new ScriptedLoginPrompt(new LoginOutcome(LoginOutcomeKind.NetworkFailure)));
        await Assert.ThrowsAsync<IOException>(() => sdk.LoginWithTapTapAsync());

        // Five minutes is far beyond the test's run, so only the cancellation can end this login.
        var slow = new ScriptedLoginPrompt(LoginOutcome.SignIn("Late")) { Delay = TimeSpan.FromMinutes(5) };
        sdk = new StandInLoginSdk(slow);
        using var cts = new CancellationTokenSource();
        var pending = sdk.LoginAsync(cts.Token);
        cts.Cancel();
        // ThrowsAnyAsync also accepts derived types such as TaskCanceledException, which
        // ThrowsAsync would reject.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => pending);
        Assert.Null(sdk.CurrentUser);
    }

    /// <summary>
    /// Login tasks complete on pool threads, so the number of frames needed is unknown. The
    /// condition is checked before the first step, and the limit is wall-clock time, not engine
    /// time.
    /// </summary>
    static void StepUntil(Func<bool> condition)
    {
        var limit = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < limit, "the condition did not hold within 10 s");
            EngineRuntime.Step();
            Thread.Yield();
        }
    }

    /// <summary>
    /// Down and up get a frame apiece, so a key repeated in the list, as in N, N, counts as two
    /// strokes.
    /// </summary>
    static void Press(params Key[] keys)
    {
        foreach (var k in keys)
        {
            Input.FeedKey(k, true);
            EngineRuntime.Step();
            Input.FeedKey(k, false);
            EngineRuntime.Step();
        }
    }

    [Fact]
    public async Task The_panel_takes_a_typed_name_and_ok_and_cancel_is_the_sdks_error()
    {
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 0.02f });
        UiSystem.UseMouse = false;
        var prompt = new SignInPanelPrompt();
        var sdk = new StandInLoginSdk(prompt);

        var login = sdk.LoginWithTapTapAsync();
        StepUntil(() => prompt.IsShowing);
        Assert.NotNull(World.Find("Sign-in Panel"));
        // OK with an empty name asks for one and keeps the panel.
        Press(Key.Enter);
        Assert.True(prompt.IsShowing);
        // Shift stays down only around the A. The text then grows "A", "An", "Ann", drops to "An"
        // on Backspace and ends as "An7".
        Input.FeedKey(Key.LeftShift, true);
        Press(Key.A);
        Input.FeedKey(Key.LeftShift, false);
        Press(Key.N, Key.N, Key.Backspace, Key.Digit7);
        Assert.Equal("An7", prompt.TypedName);
        Press(Key.Enter);
        StepUntil(() => login.IsCompleted);
        Assert.Equal("An7", (await login).NickName);
        // The login can complete before the panel object has left the world, so its removal is
        // awaited separately.
        StepUntil(() => World.Find("Sign-in Panel") is null);

        var second = sdk.LoginAsync();
        StepUntil(() => prompt.IsShowing);
        Press(Key.Escape);
        StepUntil(() => second.IsCompleted);
        Assert.Equal(LoginSdkException.Cancelled, (await Assert.ThrowsAsync<LoginSdkException>(() => second)).Code);
        Assert.False(prompt.IsShowing);
    }

    [Fact]
    public void A_cancelled_sign_in_closes_its_panel()
    {
        EngineRuntime.Boot(new EngineOptions { FixedFrameDelta = 0.02f });
        var prompt = new SignInPanelPrompt();
        var sdk = new StandInLoginSdk(prompt);
        using var cts = new CancellationTokenSource();
        var login = sdk.LoginAsync(cts.Token);
        StepUntil(() => prompt.IsShowing);
        cts.Cancel();
        // The task and the panel may finish in different frames, so both are waited for.
        StepUntil(() => login.IsCompleted && !prompt.IsShowing);
        Assert.True(login.IsCanceled);
    }
}
