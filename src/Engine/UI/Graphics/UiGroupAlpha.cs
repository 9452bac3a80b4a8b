namespace Engine.UI;

/// <summary>Fades an object together with everything below it: its alpha multiplies theirs.</summary>
public sealed class UiGroupAlpha : Component
{
    [EditorField] float alpha = 1f;
    [EditorField] bool blocksRaycasts = true;

    /// <summary>When false, nothing below this object is hit by the pointer.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set
        {
            if (blocksRaycasts == value)
                return;
            blocksRaycasts = value;
            NoteChange();
        }
    }

    // What is drawn below stays where it is; only its colours and hits change.
    void NoteChange()
    {
        if (IsAlive)
            World.Ui.NotePlaced(Owner.Spatial, own: true);
    }

    public float Alpha
    {
        get => alpha;
        set
        {
            var a = MathEx.Clamp01(value);
            if (a == alpha)
                return;
            alpha = a;
            NoteChange();
        }
    }
}
