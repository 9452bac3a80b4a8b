/*
 * Turns shader names into compiled shaders on first use and keeps each outcome, good or bad, until
 * disposal. TryGet looks in the entries table; a miss goes to Compile, which picks the source, has
 * Load pass it to the library and judges the result. Meanwhile Capture serves as the library's log
 * callback and fills a static buffer, from which CompilerMessage builds the error text. Entries
 * belong to one instance, but the buffer and its lock are shared by the process.
 */
using System.Runtime.InteropServices;
using System.Text;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Compiles shaders by name for one window: the default UI shader is the graphics library's own;
/// others come from <see cref="ShaderLibrary"/> (code-registered sources, then resources), after the
/// backend's built-in ones ("UI/Grey"). A shader that is missing or does not compile is reported once,
/// with the compiler's message, and draws with the default from then on.
/// </summary>
internal sealed unsafe partial class ShaderCache : IDisposable
{
    /// <summary>
    /// A failed compile is stored too, with Valid false, so the name is neither compiled nor
    /// reported again.
    /// </summary>
    sealed class Entry
    {
        public Shader Shader;
        public bool Valid;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
    }

    /// <summary>
    /// The library has one log callback per process, so compiles take turns; otherwise their
    /// messages would mix in the shared buffer.
    /// </summary>
    static readonly object logGate = new();
    static StringBuilder? captured;
    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>
    /// Property initialisers run before this body, so BuiltIn already exists although it is
    /// declared below.
    /// </summary>
    static ShaderCache()
    {
        foreach (var name in typeof(ShaderCache).Assembly.GetManifestResourceNames())
        {
            // Cuts the prefix and the extension: "Shaders/UI/Grey.frag" is stored under "UI/Grey".
            if (name.StartsWith("Shaders/", StringComparison.Ordinal) && name.EndsWith(".frag", StringComparison.Ordinal))
                BuiltIn[name["Shaders/".Length..^".frag".Length]] = name;
        }
    }

    static Dictionary<string, string> BuiltIn { get; } = new(StringComparer.Ordinal);

    /// <summary>The compiled shader for the name; false for the default (or a shader that failed).</summary>
    public bool TryGet(string name, out Shader shader, out Func<string, int> location)
    {
        shader = default;
        location = static _ => -1;
        if (name == UiMaterial.DefaultShaderName)
            return false;
        if (!entries.TryGetValue(name, out var entry))
            entries[name] = entry = Compile(name);
        if (!entry.Valid)
            return false;
        shader = entry.Shader;
        // A lambda cannot capture an out parameter, hence the local copy.
        var s = entry.Shader;
        location = n =>
        {
            // A location of -1, for a name the shader lacks, is cached as well.
            if (!entry.Locations.TryGetValue(n, out var loc))
                entry.Locations[n] = loc = Raylib.GetShaderLocation(s, n);
            return loc;
        };
        return true;
    }

    static Entry Compile(string name)
    {
        var source = ShaderLibrary.Find(name);
        // ShaderLibrary is asked first, so a source it finds under a built-in name wins over the
        // built-in one.
        if (source is null && BuiltIn.TryGetValue(name, out var resource))
        {
            using var stream = typeof(ShaderCache).Assembly.GetManifestResourceStream(resource)!;
            source = new ShaderSource(name, new StreamReader(stream).ReadToEnd());
        }

        if (source is null)
        {
            EngineConsole.Error($"Shader '{name}' was not found (no registered source and no resource \"Shaders/{name}.frag\"); its materials draw with the default shader.");
            return new Entry();
        }

        Shader shader;
        string log;
        lock (logGate)
        {
            captured = new StringBuilder();
            Raylib.SetTraceLogCallback(&Capture);
            try
            {
                shader = Load(source.Vertex, source.Fragment);
            }
            finally
            {
                Raylib.SetTraceLogCallback(null);
                log = captured.ToString();
                captured = null;
            }
        }

        // The library can answer a failed compile with its default shader, so that id counts as
        // failure; this also keeps Dispose from unloading the default.
        if (shader.Id == 0 || shader.Id == Rlgl.GetShaderIdDefault() || !Raylib.IsShaderValid(shader))
        {
            var message = CompilerMessage(log);
            EngineConsole.Error($"Shader '{name}' did not compile: {message}. Its materials draw with the default shader.");
            return new Entry();
        }

        return new Entry { Shader = shader, Valid = true };
    }

    static Shader Load(string? vertex, string fragment)
    {
        // Native code expects zero-terminated text. A null vertex source pins as a null pointer,
        // which selects the library's default vertex shader.
        var fs = Encoding.UTF8.GetBytes(fragment + "\0");
        var vs = vertex is null ? null : Encoding.UTF8.GetBytes(vertex + "\0");
        fixed (byte* f = fs)
        fixed (byte* v = vs)
            return Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
    }

    /// <summary>The compiler's own lines out of the library's log, without its prefixes.</summary>
    static string CompilerMessage(string log)
    {
        var lines = log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => l.Contains("error", StringComparison.OrdinalIgnoreCase) || l.Contains("Compile", StringComparison.Ordinal) || l.Contains("link", StringComparison.OrdinalIgnoreCase))
            .ToArray();
        // When no line matches the filter, the whole log is used.
        var text = string.Join(" ", lines.Length > 0 ? lines : log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return text.Length == 0 ? "the graphics driver gave no message" : text;
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsNPrintF(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void Capture(int level, sbyte* format, sbyte* args)
    {
        const int size = 4096;
        var buffer = stackalloc byte[size];
        var n = VsNPrintF(buffer, size, format, args);
        if (n <= 0)
            return;
        // vsnprintf returns the length the full text needs, not what it wrote: for 5000 bytes the
        // buffer holds 4095 plus the terminator, hence the Min.
        captured?.Append(Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1))).Append('\n');
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
        {
            if (e.Valid)
                Raylib.UnloadShader(e.Shader);
        }

        entries.Clear();
    }
}
