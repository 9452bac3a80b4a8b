/*
 * Tests TapTapHelper against FakeSdk, which is installed as LoginSdk.Current and answers from pool
 * threads. A test picks the outcome through the fake's Failure and Gate fields, runs one of the
 * three operations, then compares the helper's stored results, its ErrorCallback and the recorded
 * console lines. Run and Result map the same operation names to a call and to the property it
 * fills, so one theory covers login, token and profile. The helper and the current SDK are static
 * state, so both are reset around a test.
 */
using Engine;
using PlatformStandIns.Login;

namespace MyGameUtils.Tests.Bridges;

/// <summary>The login helper over an SDK whose tasks complete on pool threads: results kept, SDK errors to the callback, other errors fail the task.</summary>
public sealed class TapTapHelperTests : IDisposable
{
    /// <summary>
    /// Messages can be logged from pool threads, so access goes through a lock on this list, in
    /// Record and in Lines.
    /// </summary>
    readonly List<string> console = new();
    readonly FakeSdk sdk = new();

    public TapTapHelperTests()
    {
        EngineConsole.EchoToStandardStreams = false;
        EngineConsole.MessageLogged += Record;
        LoginSdk.Current = sdk;
        // Drops a helper left from earlier use, so the test starts without stored results or a
        // callback.
        TapTapHelper.Instance.ResetInstance();
    }

    void Record(string text, string stack, LogKind kind)
    {
        lock (console)
            console.Add(text);
    }

    public void Dispose()
    {
        EngineConsole.MessageLogged -= Record;
        TapTapHelper.Instance.ResetInstance();
        LoginSdk.Reset();
    }

    /// <summary>Answers from the pool with what it is told: a result, the SDK's error or another error.</summary>
    sealed class FakeSdk : ILoginSdk
    {
        /// <summary>
        /// Read when the answer is made, after the gate has opened. The same instance is thrown,
        /// which lets a test compare it by reference.
        /// </summary>
        public Exception? Failure;

        /// <summary>When set, answers only once it completes (so the helper is already waiting).</summary>
        public TaskCompletionSource? Gate;
        /// <summary>
        /// Supplies the successful results and holds the signed-in user, so a profile fetch needs
        /// an earlier login on this same object.
        /// </summary>
        public readonly StandInLoginSdk Real = new(new ScriptedLoginPrompt(LoginOutcome.SignIn("Lin")));

        Task<T> Answer<T>(Func<Task<T>> real) => Task.Run(async () =>
        {
            if (Gate is { } gate)
                await gate.Task;
            if (Failure is { } f)
                throw f;
            return await real();
        });

        /// <summary>
        /// A permission list from the helper would surface as an InvalidOperationException in the
        /// returned task and fail the calling test.
        /// </summary>
        public Task<LoginUser> LoginWithTapTapAsync(IReadOnlyList<string>? permissions = null, CancellationToken cancellation = default) =>
            Answer(() => permissions is null ? Real.LoginWithTapTapAsync(null, cancellation) : throw new InvalidOperationException("no permission list expected"));

        public Task<LoginAccessToken> LoginAsync(CancellationToken cancellation = default) => Answer(() => Real.LoginAsync(cancellation));

        public Task<LoginProfile> FetchProfileAsync(CancellationToken cancellation = default) => Answer(() => Real.FetchProfileAsync(cancellation));
    }

    /// <summary>
    /// Returns a copy, so assertions can enumerate it while other threads still log.
    /// </summary>
    string[] Lines()
    {
        lock (console)
            return console.ToArray();
    }

    [Fact]
    public async Task Successful_operations_keep_their_results_and_log_without_the_token()
    {
        var helper = TapTapHelper.Instance;
        Assert.Same(helper, TapTapHelper.Instance);

        await helper.LoginWithTapTapAsync();
        Assert.Equal("Lin", helper.TDSUser!.NickName);

        await helper.TapLoginAsync("client-id");
        Assert.NotNull(helper.AccessToken);
        await helper.FetchProfileAsync("client-id");
        Assert.Equal("Lin", helper.Profile!.Name);

        var lines = Lines();
        Assert.Contains("TapTap 登录成功", lines);
        Assert.Contains("TapTap 登录成功 profile: " + helper.Profile.ToJson(), lines);
        // The profile was fetched last, so its message must be the last line.
        Assert.StartsWith("TapTap 登录成功 profile: {\"name\":\"Lin\",", lines[^1]);
        // The token login and the user login issue different tokens, so both are searched for in
        // the log.
        var secrets = new[] { helper.AccessToken!.RevealSecret(), helper.TDSUser.AccessToken.RevealSecret() };
        Assert.DoesNotContain(lines, l => secrets.Any(l.Contains));
        Assert.DoesNotContain(secrets[0], helper.AccessToken.ToString());
    }

    public static TheoryData<string> Operations => new() { "user", "token", "profile" };

    /// <summary>
    /// Any name other than "user" and "token" falls through to the profile; Result must keep the
    /// same mapping.
    /// </summary>
    static Task Run(TapTapHelper helper, string operation) => operation switch
    {
        "user" => helper.LoginWithTapTapAsync(),
        "token" => helper.TapLoginAsync("id"),
        _ => helper.FetchProfileAsync("id"),
    };

    static object? Result(TapTapHelper helper, string operation) => operation switch
    {
        "user" => helper.TDSUser,
        "token" => helper.AccessToken,
        _ => helper.Profile,
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public async Task An_sdk_error_goes_to_the_callback_on_the_sdks_thread_and_keeps_the_previous_result(string operation)
    {
        var helper = TapTapHelper.Instance;
        // Signs in first, because fetching a profile without a user is itself an SDK error. The
        // run after it gives the chosen operation a result that the later failure must not
        // overwrite.
        await helper.LoginWithTapTapAsync();
        await Run(helper, operation);
        var before = Result(helper, operation);
        var logged = Lines().Length;

        var error = new LoginSdkException(LoginSdkException.Refused, "refused");
        sdk.Failure = error;
        object? received = null;
        var onPool = false;
        helper.ErrorCallback = e =>
        {
            received = e;
            onPool = Thread.CurrentThread.IsThreadPoolThread;
        };
        // With the gate closed the helper is surely waiting when the error arrives, so the
        // callback runs as a continuation. Asynchronous continuations keep the answer off the
        // thread that calls SetResult.
        sdk.Gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var running = Run(helper, operation);
        Assert.False(running.IsCompleted);
        sdk.Gate.SetResult();
        await running;

        Assert.Same(error, received);
        Assert.True(onPool);
        Assert.Same(before, Result(helper, operation));
        // An SDK error reaches the callback only; nothing is added to the console.
        Assert.Equal(logged, Lines().Length);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public async Task An_sdk_error_without_a_callback_completes_quietly(string operation)
    {
        var helper = TapTapHelper.Instance;
        sdk.Failure = new LoginSdkException(LoginSdkException.Cancelled, "cancelled");
        await Run(helper, operation);
        Assert.Null(Result(helper, operation));
        Assert.Empty(Lines());
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public async Task Any_other_error_fails_the_task_and_skips_the_callback(string operation)
    {
        var helper = TapTapHelper.Instance;
        var called = false;
        helper.ErrorCallback = _ => called = true;
        sdk.Failure = new IOException("no network");
        var e = await Assert.ThrowsAsync<IOException>(() => Run(helper, operation));
        Assert.Equal("no network", e.Message);

        // Cancellation is not an SDK error either: it must reach the awaiting caller and leave the
        // callback alone.
        sdk.Failure = new OperationCanceledException();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => Run(helper, operation));
        Assert.False(called);
        Assert.Null(Result(helper, operation));
    }

    [Fact]
    public async Task ResetInstance_gives_a_new_empty_helper()
    {
        var first = TapTapHelper.Instance;
        await first.LoginWithTapTapAsync();
        await first.TapLoginAsync("id");
        await first.FetchProfileAsync("id");
        first.ErrorCallback = _ => { };

        first.ResetInstance();
        var second = TapTapHelper.Instance;
        Assert.NotSame(first, second);
        Assert.Null(second.TDSUser);
        Assert.Null(second.AccessToken);
        Assert.Null(second.Profile);
        Assert.Null(second.ErrorCallback);
        // The reset replaces the shared helper but does not empty the old one, so code holding an
        // earlier reference still sees the old user.
        Assert.NotNull(first.TDSUser);
    }

    [Fact]
    public void The_anti_addiction_kit_calls_neither_callback()
    {
        var calls = 0;
        // Both callbacks raise the same counter, which is read as soon as the call returns.
        TapTapHelper.Instance.AntiAddictionUIKitInit("game", true, true, false, _ => calls++, _ => calls++);
        Assert.Equal(0, calls);
    }
}
