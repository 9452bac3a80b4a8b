using System.Collections.Concurrent;
using Engine.Text;
using Engine.UI;

namespace Engine;

/// <summary>
/// What a host configures once for its app and keeps when the engine is reset: the application facts
/// and folders, the launch options, the input axes, the console's outputs (echo, threshold, log file) and listeners, the stored
/// settings, resources put in place by code, the font chain and the start-up timeline. Each <see cref="EngineInstance"/> reads
/// its setup; the instances a host makes one after another share one.
/// </summary>
public sealed class EngineSetup
{
    internal readonly object Gate = new();
    internal AppConfig Config = new();
    internal string? ChosenDir;
    internal string? CreatedDir;
    internal IReadOnlyDictionary<string, string> LaunchOptions = new Dictionary<string, string>();
    internal NetworkReach? ReachabilityOverride;
    internal Dictionary<string, InputAxis> Axes = InputState.ByName(Input.DefaultAxes);
    internal bool EchoToStandardStreams = true;
    internal LogKind EchoThreshold = LogKind.Log;
    internal TextWriter? LogFile;
    internal Action<string, string, LogKind>? MessageLogged;
    internal readonly StoredSettingsStore Settings = new();
    // Keyed by the clean path without extension ("Data/Android/AppSetting").
    internal readonly Dictionary<string, EngineObject> AssetOverrides = new(StringComparer.Ordinal);
    internal FontChain FontChain = FontChain.Empty;
    internal FontGlyphs? DefaultGlyphs;
    internal readonly StartupTimeline.State Timeline = new();
    readonly ConcurrentDictionary<Type, object> parts = new();

    public EngineSetup() => Engine = new EngineInstance(this);

    /// <summary>
    /// The app of the calling flow; on first use a new one is made and kept for this flow and the threads and
    /// tasks it starts from then on.
    /// </summary>
    public static EngineSetup Current => EngineInstance.CurrentSetup;

    internal EngineSetup(EngineInstance first) => Engine = first;

    /// <summary>The engine this app runs now (a reset puts a new one here).</summary>
    public EngineInstance Engine { get; internal set; }

    /// <summary>
    /// This app's one <typeparamref name="T"/>, made on first use: where a library built on the engine keeps the
    /// state its static doors forward to, so that two apps in one process (two tests) each have their own.
    /// </summary>
    /// <remarks>Kept across engine resets, like the rest of the setup.</remarks>
    public T Part<T>() where T : class, new() => (T)parts.GetOrAdd(typeof(T), static _ => new T());
}
