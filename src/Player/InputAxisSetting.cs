using Engine;

namespace Player;

/// <summary>One entry of "InputAxes" in the player settings: a named axis from keys, mouse movement or the wheel.</summary>
public sealed class InputAxisSetting
{
    public string Name { get; init; } = "";

    /// <summary>"Keys" (the default), "MouseX", "MouseY" or "MouseWheel".</summary>
    public InputAxisSource Source { get; init; } = InputAxisSource.Keys;

    public float Scale { get; init; } = 1f;

    public Key[] Positive { get; init; } = [];

    public Key[] Negative { get; init; } = [];

    /// <summary>The engine's axis; a problem is told with the entry's name and what to fix.</summary>
    public InputAxis ToAxis()
    {
        if (string.IsNullOrWhiteSpace(Name))
            throw new InvalidDataException("an entry of \"InputAxes\" has no \"Name\".");
        if (!float.IsFinite(Scale))
            throw new InvalidDataException($"the input axis \"{Name}\" needs a finite \"Scale\".");
        if (Source == InputAxisSource.Keys && Positive.Length == 0 && Negative.Length == 0)
            throw new InvalidDataException($"the input axis \"{Name}\" reads keys but names none in \"Positive\" or \"Negative\".");
        if (Source != InputAxisSource.Keys && (Positive.Length > 0 || Negative.Length > 0))
            throw new InvalidDataException($"the input axis \"{Name}\" reads {Source} and cannot also have keys.");
        return new InputAxis(Name, Source, Scale) { Positive = Positive, Negative = Negative };
    }
}
