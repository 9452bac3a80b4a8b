using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>The glide of a scroll view to its bottom that <see cref="TextScrollView"/> and <see cref="TextScroller"/> share.</summary>
internal sealed class BottomGlide
{
    float curBottomPos;
    int curUseFrame;

    /// <summary>A glide is pending.</summary>
    public bool Moving { get; private set; }

    public void Start()
    {
        curUseFrame = 0;
        Moving = true;
    }

    public void Stop()
    {
        Moving = false;
        curUseFrame = 0;
    }

    /// <summary>
    /// One frame: <paramref name="speed"/> pixels per second down the content from where the view is;
    /// at the bottom, from the second frame on, the view lands there and the glide ends.
    /// </summary>
    public void Step(UiScrollView view, float speed)
    {
        curBottomPos = view.VerticalNormalizedPosition;
        curUseFrame++;
        if (curBottomPos > 0f)
        {
            var height = view.Content is { } c ? c.Height : 0f;
            if (height > 0f)
                curBottomPos -= speed / height * Clock.Delta;
        }

        if (curBottomPos <= 0f && curUseFrame > 1)
        {
            view.NormalizedPosition = Vector2.Zero;
            Stop();
        }
        else
            view.NormalizedPosition = new Vector2(0f, curBottomPos);
    }
}
