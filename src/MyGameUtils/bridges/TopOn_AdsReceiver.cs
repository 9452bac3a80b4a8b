/// <summary>
/// The one door the advertising handlers report through: each event becomes a short "|"-joined message
/// handed to whichever callbacks the game logic has set.
/// </summary>
/// <remarks>Runs on the ad SDK's callback thread: a game that touches the scene posts to the main thread itself.</remarks>
public class TopOn_AdsReceiver
{
    /// <summary>(message, event arguments).</summary>
    public static Action<string, object?>? ResultCallback;

    /// <summary>(message, event arguments, sender).</summary>
    public static Action<string, object?, object?>? ResultCallback3;

    /// <summary>(message).</summary>
    public static Action<string>? ResultCallback2;

    /// <summary>Runs <see cref="ResultCallback"/>, then <see cref="ResultCallback2"/>, then <see cref="ResultCallback3"/>; unset ones are skipped.</summary>
    public static void OnADCallBack_Pangle(string result, object? obj, object? senderObj)
    {
        ResultCallback?.Invoke(result, obj);
        ResultCallback2?.Invoke(result);
        ResultCallback3?.Invoke(result, obj, senderObj);
    }

    /// <summary>A two-field message: format tag and event name.</summary>
    internal static string Message(string format, string eventName) => string.Format("{0}|{1}", format, eventName);

    /// <summary>A three-field message: format tag, event name and detail.</summary>
    internal static string Message(string format, string eventName, string detail) => string.Format("{0}|{1}|{2}", format, eventName, detail);
}
