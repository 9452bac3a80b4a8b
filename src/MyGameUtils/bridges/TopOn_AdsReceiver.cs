using Engine;

/// <summary>
/// The one door the advertising handlers report through: each event becomes a short "|"-joined message
/// handed to whichever callbacks the game logic has set.
/// </summary>
/// <remarks>Runs on the ad SDK's callback thread: a game that touches the scene posts to the main thread itself.</remarks>
public class TopOn_AdsReceiver
{
    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public Action<string, object?>? ResultCallback;
        public Action<string, object?, object?>? ResultCallback3;
        public Action<string>? ResultCallback2;
    }

    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    /// <summary>(message, event arguments).</summary>
    public static Action<string, object?>? ResultCallback
    {
        get => PerApp.ResultCallback;
        set => PerApp.ResultCallback = value;
    }

    /// <summary>(message, event arguments, sender).</summary>
    public static Action<string, object?, object?>? ResultCallback3
    {
        get => PerApp.ResultCallback3;
        set => PerApp.ResultCallback3 = value;
    }

    /// <summary>(message).</summary>
    public static Action<string>? ResultCallback2
    {
        get => PerApp.ResultCallback2;
        set => PerApp.ResultCallback2 = value;
    }

    /// <summary>
    /// Runs <see cref="ResultCallback"/>, then <see cref="ResultCallback2"/>, then <see cref="ResultCallback3"/>;
    /// unset ones are skipped. A game callback that throws is reported on the console and the ones after it
    /// still run: one faulty listener must not silence the others for that event.
    /// </summary>
    public static void OnADCallBack_Pangle(string result, object? obj, object? senderObj)
    {
        Each(ResultCallback, nameof(ResultCallback), result, c => ((Action<string, object?>)c)(result, obj));
        Each(ResultCallback2, nameof(ResultCallback2), result, c => ((Action<string>)c)(result));
        Each(ResultCallback3, nameof(ResultCallback3), result, c => ((Action<string, object?, object?>)c)(result, obj, senderObj));
    }

    static void Each(Delegate? callbacks, string name, string result, Action<Delegate> call)
    {
        if (callbacks is null)
            return;
        foreach (var callback in callbacks.GetInvocationList())
        {
            try
            {
                call(callback);
            }
            catch (Exception e)
            {
                EngineConsole.Error($"TopOn_AdsReceiver.{name} failed on \"{result}\": {e.GetType().Name}: {e.Message}");
                EngineConsole.Exception(e);
            }
        }
    }

    /// <summary>A two-field message: format tag and event name.</summary>
    internal static string Message(string format, string eventName) => string.Format("{0}|{1}", format, eventName);

    /// <summary>A three-field message: format tag, event name and detail.</summary>
    internal static string Message(string format, string eventName, string detail) => string.Format("{0}|{1}|{2}", format, eventName, detail);
}
