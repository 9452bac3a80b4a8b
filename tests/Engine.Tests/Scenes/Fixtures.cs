using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine.Tests.Scenes;

public enum Mood
{
    Calm,
    Angry,
}

[Serializable]
public class Item
{
    public string Label = "";
    public SceneObject? Target;
    public Vector3 Offset;
}

[Serializable]
public struct Pair
{
    public int A;
    public Holder? Peer;
}

/// <summary>A component with one field of every supported kind, plus state that must not be copied.</summary>
public class Holder : Component
{
    public int Count;
    public float Speed;
    public string Title = "";
    public Mood Mood;
    public bool Flag;
    public Vector2 V2;
    public Vector3 V3;
    public ColorF Tint;
    public Color32 Tint32;
    public RectF Area;
    public List<int> Numbers = new();
    public int[] Ints = [];
    public List<Item> Items = new();
    public Pair Pair;
    public SceneObject? Child;
    public Spatial? ChildSpatial;
    public Holder? Other;
    public TextAsset? Text;
    public SceneObject? Outside;
    public Action? Callback;

    [EditorField]
    int secret;

    readonly List<string> runtimeOnly = new();

    /// <summary>
    /// Cloning leaves this list alone: a copy of a holder that has logged two hooks ends up with
    /// just its own two entries.
    /// </summary>
    public readonly List<string> Hooks = new();

    public int Secret
    {
        get => secret;
        set => secret = value;
    }

    public List<string> RuntimeOnly => runtimeOnly;

    /// <summary>
    /// Count is read when the hook runs, so "created count=7" proves that fields were filled in
    /// before creation was announced.
    /// </summary>
    protected override void OnCreated() => Hooks.Add("created count=" + Count);
    protected override void OnEnabled() => Hooks.Add("enabled");
    protected override void OnStarted() => Hooks.Add("started");
    protected override void OnDisabled() => Hooks.Add("disabled");
    protected override void OnDestroyed() => Hooks.Add("destroyed");
}

/// <summary>Stands for a start-up component: counts how often scenes created it.</summary>
public class Starter : Component
{
    public sealed class Record
    {
        public int Made;
        public readonly List<string> Ended = new();
    }

    // One record per app: test classes run in parallel, each with an engine of its own.
    static readonly ConditionalWeakTable<EngineSetup, Record> records = new();

    public static Record Seen => records.GetValue(EngineInstance.Current.Setup, static _ => new());

    protected override void OnCreated() => Seen.Made++;

    protected override void OnDestroyed() => Seen.Ended.Add(Name);
}

public sealed class PanelSpatial : Spatial
{
    public Vector2 Size;
}
