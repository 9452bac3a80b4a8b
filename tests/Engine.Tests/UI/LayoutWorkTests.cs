using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A vertical group of five labels sized by their text: what a change of one label costs the layout
/// step (texts measured, controllers run: the group's when it is laid out again).
/// </summary>
public class LayoutWorkTests : UiTest
{
    static readonly Dictionary<string, Action<UiLabel>> Changes = new()
    {
        ["nothing"] = _ => { },
        ["recolour"] = l => l.Color = new ColorF(1f, 0f, 0f, 1f),
        ["text of the same size"] = l => l.Text = "Item 9",
        ["longer text"] = l => l.Text = "Item 2 and more",
        ["two lines"] = l => l.Text = "Item 2\nsecond",
        ["font size"] = l => l.FontSize = 30,
        ["its own preferred height"] = l => l.Owner.AddComponent<UiLayoutElement>().PreferredHeight = 60,
    };

    public static TheoryData<string, int, int> Work => new()
    {
        // change, texts measured, layout controllers run
        { "nothing", 0, 0 },
        { "recolour", 0, 0 },
        { "text of the same size", 1, 0 },
        { "longer text", 1, 1 },
        { "two lines", 1, 1 },
        { "font size", 1, 1 },
        { "its own preferred height", 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Work))]
    public void One_label_changing_measures_its_text_once_and_lays_out_the_group_only_when_its_answers_differ(string change, int measured, int controllers)
    {
        var group = Child("Group", Vector2.Zero, new Vector2(300, 400));
        var g = group.Owner.AddComponent<UiVerticalLayoutGroup>();
        g.ChildControlWidth = g.ChildControlHeight = true;
        g.ChildForceExpandWidth = g.ChildForceExpandHeight = false;
        var labels = new List<UiLabel>();
        for (var i = 0; i < 5; i++)
        {
            var label = Add<UiLabel>("Label" + i, Vector2.Zero, new Vector2(100, 20), group);
            label.Wrap = false;
            label.Text = "Item " + i;
            labels.Add(label);
        }

        Step(2);
        Changes[change](labels[2]);
        Step();
        Assert.Equal(measured, UiSystem.Current.LastTextMeasureCount);
        Assert.Equal(controllers, UiSystem.LastLayoutCount);
        // Laid out again, the group placed the label below the changed one after its new height.
        var (a, b) = (labels[2].Rect, labels[3].Rect);
        Assert.Equal(a.AnchoredPosition.Y - (a.Size.Y + b.Size.Y) / 2, b.AnchoredPosition.Y, 3);
    }
}
