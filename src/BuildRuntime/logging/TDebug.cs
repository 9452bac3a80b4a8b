/*
 * Sends log text two ways: to the engine console, filtered by LogLevel, and through OutLog into a
 * text cache, filtered by OutLogLevel. Trace, Log and LogWarning feed both ways themselves, while
 * LogError only calls the console and relies on HandleLog, the message hook, to bring the text
 * back to OutLog. OutLog does nothing until mNeedOutput is on; the first text after that runs
 * Init, which attaches the hook and prepares the file. Settings, cache and path live in one
 * AppState per engine setup, reached through the static properties.
 */
using System.Globalization;
using System.Text;
using Engine;

/// <summary>
/// The leveled logger of the system and of the game logic. Static operations filter by level
/// before the console; with file output on, entries gather in a cache that is appended to
/// "applog.txt" at error entries, on focus loss and when the logger component is destroyed.
/// </summary>
public partial class TDebug : Component
{
    /// <summary>
    /// The numeric order carries the filtering: an entry passes when its level is at or above the
    /// threshold. With LogLevel at WARNING (2), LogWarning prints and Log (DEBUG, 1) does not. The
    /// values also index LevelNames, so a new level needs a name at the same position.
    /// </summary>
    public enum LogLevelType
    {
        TRACE = 0,
        DEBUG = 1,
        WARNING = 2,
        ERROR = 3,
        Exception = 4,
    }

    // Per app (the engine's setup), so that apps side by side in one process, as tests are, each have their own.
    sealed class AppState
    {
        public bool InEditor = false;
        public string InEditorLogColor = "97CBFF";
        public TDebug? Instance;
        /// <summary>
        /// LogLevel limits the console and OutLogLevel the file entries. They are independent, so a
        /// warning can be written to the file without being printed.
        /// </summary>
        public LogLevelType LogLevel = LogLevelType.ERROR;
        public LogLevelType OutLogLevel = LogLevelType.ERROR;
        public bool mInited = false;
        public bool mNeedOutput = false;
        public string? mOutpath;
        public StringBuilder mLogCached = new(CacheCapacity);
        public bool s_writing;
    }

    /// <summary>
    /// Looks up the current setup on every access. Keeping the result in a static field would tie
    /// all apps in the process to the first one's state.
    /// </summary>
    static AppState PerApp => Engine.EngineSetup.Current.Part<AppState>();

    public static bool InEditor
    {
        get => PerApp.InEditor;
        set => PerApp.InEditor = value;
    }

    public static string InEditorLogColor
    {
        get => PerApp.InEditorLogColor;
        set => PerApp.InEditorLogColor = value;
    }

    public static TDebug? Instance
    {
        get => PerApp.Instance;
        set => PerApp.Instance = value;
    }

    public static LogLevelType LogLevel
    {
        get => PerApp.LogLevel;
        set => PerApp.LogLevel = value;
    }

    public static LogLevelType OutLogLevel
    {
        get => PerApp.OutLogLevel;
        set => PerApp.OutLogLevel = value;
    }

    public static bool mInited
    {
        get => PerApp.mInited;
        set => PerApp.mInited = value;
    }

    public static bool mNeedOutput
    {
        get => PerApp.mNeedOutput;
        set => PerApp.mNeedOutput = value;
    }

    const int CacheCapacity = 10240;
    /// <summary>
    /// Size in bytes above which Init shortens an existing file; a file of exactly 1,048,576 bytes
    /// is left alone.
    /// </summary>
    const long TrimThreshold = 1_048_576;
    /// <summary>
    /// Together with TrimLastLineIndex this bounds the zero-based lines kept: a file of 7,000 lines
    /// keeps 6001 to 6999, that is 999 lines, and one of 120,000 lines keeps 93,998.
    /// </summary>
    const int TrimSkipLines = 6001;
    const int TrimLastLineIndex = 99_998;

    static string? mOutpath
    {
        get => PerApp.mOutpath;
        set => PerApp.mOutpath = value;
    }

    static StringBuilder mLogCached
    {
        get => PerApp.mLogCached;
        set => PerApp.mLogCached = value;
    }

    // Set while a file write runs: a console error raised by a failing write comes back through
    // the engine hook, and must not start another write.
    static bool s_writing
    {
        get => PerApp.s_writing;
        set => PerApp.s_writing = value;
    }

    /// <summary>
    /// Indexed by the numeric value of LogLevelType in OutLog, so the order must match the enum.
    /// </summary>
    static readonly string[] LevelNames = ["TRACE", "DEBUG", "WARNING", "ERROR", "Exception"];

    /// <summary>
    /// A component created later takes over as Instance. The static logging methods don't need a
    /// component, but the flushes on focus loss and destruction come only from one.
    /// </summary>
    protected override void OnCreated() => Instance = this;

    protected override void OnAppFocus(bool hasFocus)
    {
        if (!hasFocus) FlushCache();
    }

    protected override void OnDestroyed() => FlushCache();

    // ---- trace ----

    public static void Trace(object msg)
    {
        // The text is made before any filter runs, so msg must not be null even when both levels
        // would drop the entry. A ToString that returns null makes no file entry.
        var text = msg.ToString();
        OutLog(LogLevelType.TRACE, text);
        if (LogLevel <= LogLevelType.TRACE) EngineConsole.Log(text);
    }

    public static void Trace(object msg, EngineObject context)
    {
        var text = msg.ToString();
        Log(Bracket(context, text));
        if (LogLevel <= LogLevelType.TRACE) EngineConsole.Log(text);
    }

    // ---- log ----

    public static void Log(object msg)
    {
        var text = msg.ToString();
        OutLog(LogLevelType.DEBUG, text);
        if (LogLevel <= LogLevelType.DEBUG) EngineConsole.Log(text);
    }

    public static void Log(object msg, EngineObject context)
    {
        var text = msg.ToString();
        Log(Bracket(context, text));
        if (LogLevel <= LogLevelType.DEBUG) EngineConsole.Log(text);
    }

    /// <summary>
    /// The key goes to the console only: Log("done", "net") prints "net:done" but enters
    /// "[DEBUG]done" in the cache. A string as second argument selects this overload, an
    /// EngineObject the one that adds the object's name.
    /// </summary>
    public static void Log(object msg, string key)
    {
        var text = msg.ToString();
        OutLog(LogLevelType.DEBUG, text);
        if (LogLevel <= LogLevelType.DEBUG) EngineConsole.Log(string.Format("{0}:{1}", key, text));
    }

    // ---- warning ----

    public static void LogWarning(object msg)
    {
        var text = msg.ToString();
        OutLog(LogLevelType.WARNING, text);
        if (LogLevel <= LogLevelType.WARNING) EngineConsole.Warning(text);
    }

    public static void LogWarning(object msg, EngineObject context) => LogWarning(Bracket(context, msg.ToString()));

    // ---- error ----

    /// <summary>Always reaches the console; the engine hook brings it back as an ERROR entry.</summary>
    public static void LogError(object msg) => EngineConsole.Error(msg);

    static void LogError(object msg, EngineObject context) => LogError(Bracket(context, msg.ToString()));

    // ---- formats ----

    public static void LogFormat(string format, object? arg0) => Log(string.Format(format, arg0));
    public static void LogFormat(string format, object? arg0, object? arg1) => Log(string.Format(format, arg0, arg1));
    public static void LogFormat(string format, params object?[] args) => Log(string.Format(format, args));
    public static void LogF(string format, object? arg0) => LogFormat(format, arg0);

    public static void LogWarningFormat(string format, object? arg0) => LogWarning(string.Format(format, arg0));
    public static void LogWarningFormat(string format, object? arg0, object? arg1) => LogWarning(string.Format(format, arg0, arg1));
    public static void LogWarningFormat(string format, params object?[] args) => LogWarning(string.Format(format, args));
    public static void LogWarningF(string format, object? arg0) => LogWarningFormat(format, arg0);

    public static void LogErrorFormat(string format, object? arg0) => LogError(string.Format(format, arg0));
    public static void LogErrorFormat(string format, object? arg0, object? arg1) => LogError(string.Format(format, arg0, arg1));
    public static void LogErrorFormat(string format, params object?[] args) => LogError(string.Format(format, args));
    public static void LogErrorF(string format, object? arg0) => LogErrorFormat(format, arg0);
    public static void LogErrorF(string format, object? arg0, object? arg1) => LogErrorFormat(format, arg0, arg1);
    public static void LogErrorF(string format, params object?[] args) => LogErrorFormat(format, args);

    /// <summary>
    /// Outside the editor this neither formats nor makes a file entry, whereas a direct Trace call
    /// can still do the latter.
    /// </summary>
    public static void TraceFormat(string format, object? arg0)
    {
        if (InEditor) Trace(string.Format(format, arg0));
    }

    public static void TraceFormat(string format, object? arg0, object? arg1)
    {
        if (InEditor) Trace(string.Format(format, arg0, arg1));
    }

    public static void TraceFormat(string format, params object?[] args)
    {
        if (InEditor) Trace(string.Format(format, args));
    }

    public static void TraceF(string format, object? arg0) => TraceFormat(format, arg0);

    // ---- editor-only console output ----

    public static void LogInEditor(object msg)
    {
        if (InEditor) EngineConsole.Log(string.Format("<color=#{0}>{1}</color>", InEditorLogColor, msg));
    }

    /// <summary>
    /// Here msg is part of the format, so its placeholders are filled from the arguments. The
    /// result goes straight to the console, past LogLevel and without a file entry.
    /// </summary>
    public static void LogInEditorF(string msg, object? arg0)
    {
        if (InEditor) EngineConsole.Log(string.Format(ColorWrap(msg), arg0));
    }

    public static void LogInEditorF(string msg, object? arg0, object? arg1)
    {
        if (InEditor) EngineConsole.Log(string.Format(ColorWrap(msg), arg0, arg1));
    }

    // Unlike its siblings this form makes a DEBUG entry, and the caller's msg is a value inside the
    // markup rather than part of the format: its braces print as text.
    public static void LogInEditorF(string msg, params object?[] args)
    {
        // The text is formatted twice. For msg "hp {0}" the escaped "hp {{0}}" is inserted as a
        // value and comes through the first pass unchanged; LogFormat's pass then turns it into
        // "hp {0}". Since it ends in Log, it prints only when LogLevel is DEBUG or lower.
        if (InEditor) LogFormat(string.Format("<color=#{1}>{0}</color>", EscapeBraces(msg), InEditorLogColor), args);
    }

    static string EscapeBraces(string text) => text.Replace("{", "{{").Replace("}", "}}");

    static string ColorWrap(string msg) => "<color=#" + InEditorLogColor + ">" + msg + "</color>";

    static string Bracket(EngineObject context, string? text) => string.Format("[{0} :{1}]", context.Name, text);

    // ---- engine hook ----

    /// <summary>The engine's log-message hook: errors and exceptions become file entries.</summary>
    public static void HandleLog(string message, string stackTrace, LogKind type)
    {
        // Other kinds are ignored because Trace, Log and LogWarning have already made their own
        // entries before printing; accepting them here would enter them twice.
        var level = type switch
        {
            LogKind.Error => LogLevelType.ERROR,
            LogKind.Exception => LogLevelType.Exception,
            _ => (LogLevelType?)null,
        };
        if (level is null) return;
        OutLog(level.Value, message + "-" + stackTrace);
    }

    // ---- entry path and file ----

    static void OutLog(LogLevelType level, string? text)
    {
        if (text is null || !mNeedOutput) return;
        // Comes before the level check on purpose: with OutLogLevel at ERROR a DEBUG text is
        // dropped just below, yet it still gets the hook attached, so that later errors are
        // recorded.
        if (!mInited) Init();
        if (level < OutLogLevel) return;

        mLogCached.Append('[').Append(LevelNames[(int)level]).Append(']').Append(text).Append('\n');
        // An error writes out the whole cache, so the lower entries leading up to it land in the
        // file before it. Lower entries alone wait in memory for the next error or flush. While a
        // write is running, an error is only appended.
        if (level >= LogLevelType.ERROR && !s_writing)
        {
            WriteFile(mOutpath, mLogCached.ToString(), true);
            mLogCached = new StringBuilder(CacheCapacity);
        }
    }

    static void FlushCache()
    {
        // The path is null until Init has run with output on. mNeedOutput is not checked, so
        // entries gathered before output was switched off are still written.
        if (mOutpath is null) return;
        WriteFile(mOutpath, mLogCached.ToString(), true);
        mLogCached = new StringBuilder(CacheCapacity);
    }

    static void Init()
    {
        EngineConsole.MessageLogged += HandleLog;
        // Set before the file work: an error reported below comes back through the hook into
        // OutLog, which would otherwise start Init again and attach the hook a second time.
        mInited = true;
        if (!mNeedOutput) return;
        mOutpath = AppInfo.PersistentDataPath + "/applog.txt";
        try
        {
            var info = new FileInfo(mOutpath);
            if (!info.Exists)
            {
                File.Create(mOutpath).Dispose();
            }
            else if (info.Length > TrimThreshold)
            {
                // The tail is read completely and its reader closed before WriteFile opens the
                // same path in Create mode, which empties the file.
                WriteFile(mOutpath, ReadTrimmedTail(mOutpath), false);
            }
        }
        catch (Exception e)
        {
            EngineConsole.Error(e.Message);
        }
    }

    // Keeps the lines with indices 6001..99998; a read failure keeps what was gathered.
    static string ReadTrimmedTail(string path)
    {
        var kept = new StringBuilder();
        try
        {
            using var reader = new StreamReader(path, Utf8NoBom);
            int index = 0;
            string? line;
            while (index <= TrimLastLineIndex && (line = reader.ReadLine()) is not null)
            {
                if (index >= TrimSkipLines) kept.Append(line).Append('\n');
                index++;
            }
        }
        catch (Exception)
        {
            // keep the lines read so far
        }
        return kept.ToString();
    }

    static readonly UTF8Encoding Utf8NoBom = new(false);

    static void WriteFile(string? path, string? text, bool append)
    {
        if (path is null || text is null) return;
        // Each write ends with a line giving the time of output, so one stamp covers all entries
        // since the previous stamp. The entries themselves carry no time.
        text += "上述文本输出时间:" + DateTime.Now.ToString("MM-dd HH:mm:ss:ffff", CultureInfo.InvariantCulture) + "\r\n";
        s_writing = true;
        try
        {
            using var stream = new FileStream(path, append ? FileMode.Append : FileMode.Create, FileAccess.Write, FileShare.Read);
            var bytes = Utf8NoBom.GetBytes(text);
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush();
        }
        catch (Exception e)
        {
            // Reported while s_writing is still true, as the finally block runs afterwards.
            // Clearing the flag earlier would let a path that keeps failing recurse through the
            // hook without end.
            EngineConsole.Error(e.Message);
        }
        finally
        {
            s_writing = false;
        }
    }

    /// <summary>Returns the logger to its first-use state; the hook is removed. For tests.</summary>
    internal static void ResetForTests()
    {
        // Needed because mInited goes back to false: the next Init attaches the hook again, and
        // with two attached each error would be entered twice. Removing a handler that was never
        // attached does nothing.
        EngineConsole.MessageLogged -= HandleLog;
        InEditor = false;
        InEditorLogColor = "97CBFF";
        Instance = null;
        LogLevel = LogLevelType.ERROR;
        OutLogLevel = LogLevelType.ERROR;
        mInited = false;
        mNeedOutput = false;
        mOutpath = null;
        mLogCached = new StringBuilder(CacheCapacity);
    }
}
