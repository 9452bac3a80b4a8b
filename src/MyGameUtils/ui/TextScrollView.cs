using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// Growing text in one label inside a scroll view: the oldest lines beyond <see cref="MaxLineNum"/>
/// line breaks are dropped, and <see cref="MoveBottom"/> glides to the newest text.
/// </summary>
public class TextScrollView : Component
{
    public UiScrollView? MyScrollView;
    public UiLabel? ContentText;
    public UiScrollBar? Scrollbar;
    public float MoveBottomSpd = 3000f;
    public int MaxLineNum = 60;
    public bool OnlyChangeShowScroll;
    readonly BottomGlide glide = new();

    public bool IsMovingBottom => glide.Moving;

    public void AppendText(string str, bool needClear = false)
    {
        if (needClear)
            SetText("");
        SetText(ContentText!.Text + str);
    }

    public void AppendTextNewLine(string str)
    {
        var current = ContentText!.Text;
        SetText(current.Length == 0 ? str : current + "\r\n" + str);
    }

    public void MoveBottom() => glide.Start();

    // Every change goes through here, so the line limit always holds.
    void SetText(string text)
    {
        var count = CountBreaks(text);
        if (count > MaxLineNum)
            text = RemoveHeadLine(text, count - MaxLineNum);
        ContentText!.Text = text;
    }

    static int CountBreaks(string text)
    {
        var n = 0;
        for (var i = text.IndexOf("\r\n", StringComparison.Ordinal); i >= 0; i = text.IndexOf("\r\n", i + 2, StringComparison.Ordinal))
            n++;
        return n;
    }

    /// <summary>
    /// Cuts the text at the <paramref name="removeLineNum"/>-th line break after its first character,
    /// keeping that break (the result starts with an empty line).
    /// </summary>
    public static string RemoveHeadLine(string str, int removeLineNum)
    {
        var start = 0;
        for (var i = 0; i < removeLineNum; i++)
        {
            if (start == -1)
                return str;
            start = start + 1 > str.Length ? -1 : str.IndexOf("\r\n", start + 1, StringComparison.Ordinal);
        }

        return start < 0 ? str : str[start..];
    }

    protected override void OnFrame()
    {
        if (glide.Moving)
            glide.Step(MyScrollView!, MoveBottomSpd);
    }
}
