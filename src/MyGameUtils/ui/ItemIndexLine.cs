using System.Numerics;

/// <summary>One cell of a <see cref="UIScrollerLine"/>; the game logic may derive from it and extend <see cref="Init"/>.</summary>
public class ItemIndexLine
{
    UIScrollerLine? _scroller;
    int _index;
    public UIViewBase? View;

    /// <summary>Runs once when the item is next hidden, then is cleared.</summary>
    public Action? OnSetFalseDel;

    public UIScrollerLine Scroller
    {
        set => _scroller = value;
    }

    public int Index
    {
        get => _index;
        set
        {
            _index = value;
            View!.Spatial.LocalPosition = _scroller!.GetPosition(value);
        }
    }

    public virtual void Init(UIViewBase view) => View = view;

    /// <summary>Runs and clears <see cref="OnSetFalseDel"/>, then hides the item: index −2, the view parked far to the left.</summary>
    public void SetFalse()
    {
        if (OnSetFalseDel is { } del)
        {
            OnSetFalseDel = null;
            del();
        }

        Index = -2;
        View!.Spatial.LocalPosition = new Vector3(-4000f, 0f, 0f);
    }
}
