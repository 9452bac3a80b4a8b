namespace Engine;

/// <summary>
/// One named axis of <see cref="Input.GetAxis"/>: a signed value per frame from keys, mouse movement or the
/// wheel, multiplied by <see cref="Scale"/>.
/// </summary>
public sealed class InputAxis
{
    public InputAxis(string name, InputAxisSource source, float scale = 1f)
    {
        if (string.IsNullOrWhiteSpace(name))
            throw new ArgumentException("An input axis needs a name.", nameof(name));
        if (!float.IsFinite(scale))
            throw new ArgumentOutOfRangeException(nameof(scale), scale, $"The scale of input axis '{name}' must be a finite number.");
        Name = name;
        Source = source;
        Scale = scale;
    }

    public string Name { get; }

    public InputAxisSource Source { get; }

    public float Scale { get; }

    /// <summary>Keys that push a <see cref="InputAxisSource.Keys"/> axis towards +1.</summary>
    public IReadOnlyList<Key> Positive { get; init; } = [];

    /// <summary>Keys that push a <see cref="InputAxisSource.Keys"/> axis towards -1.</summary>
    public IReadOnlyList<Key> Negative { get; init; } = [];

    /// <summary>A key axis: +<paramref name="scale"/> while a positive key is held, -<paramref name="scale"/> for a negative one.</summary>
    public static InputAxis FromKeys(string name, IReadOnlyList<Key> positive, IReadOnlyList<Key> negative, float scale = 1f) =>
        new(name, InputAxisSource.Keys, scale) { Positive = positive, Negative = negative };
}
