namespace Engine.UI;

/// <summary>Fades an object together with everything below it: its alpha multiplies theirs.</summary>
public sealed class UiGroupAlpha : Component
{
    [EditorField] float alpha = 1f;

    /// <summary>When false, nothing below this object is hit by the pointer.</summary>
    public bool BlocksRaycasts = true;

    public float Alpha
    {
        get => alpha;
        set => alpha = MathEx.Clamp01(value);
    }
}
