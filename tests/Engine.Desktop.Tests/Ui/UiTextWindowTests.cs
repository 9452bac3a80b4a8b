using System.Numerics;
using Engine;
using Engine.Desktop;
using Engine.UI;
using TestSupport;

namespace Engine.Desktop.Tests.Ui;

/// <summary>
/// UI text in a real window: characters a label first shows in a frame are drawn in that frame,
/// committed to the font atlas within the engine's UI pass; drawing never runs that pass again.
/// </summary>
public sealed class UiTextWindowTests : WindowTestBase
{
    const int Frames = 3;
    static readonly Color32 Magenta = new(255, 0, 255, 255);
    static readonly RectF NewText = new(300, 300, 700, 120);

    public UiTextWindowTests()
        : base("ui-text-window-")
    {
    }

    sealed class Driver : Component
    {
        public static UiContext? Ui;
        UiLabel? label;

        protected override void OnFrame()
        {
            if (Clock.FrameCount == 1)
            {
                Ui = UiSystem.Current;
                var canvas = World.Create<UiRect>("Canvas").AddComponent<UiCanvas>();
                var r = UiRect.Create("Text", canvas.Spatial);
                r.SizeDelta = new Vector2(1280, 120);
                r.AnchoredPosition = new Vector2(0, 0);
                label = r.Owner.AddComponent<UiLabel>();
                label.FontSize = 96;
                label.Color = new ColorF(1, 0, 1, 1);
                label.Alignment = UiTextAnchor.MiddleCenter;
                label.Text = "画";
            }

            // Characters the atlas has never had, first shown in the last frame.
            if (Clock.FrameCount == Frames)
                label!.Text = "廊槐榆楠椿";
        }
    }

    [WindowFact]
    public void New_characters_show_in_the_frame_they_first_appear_and_drawing_runs_no_ui_pass()
    {
        var image = WindowShot("shot.png", Frames, () => World.Create("driver").AddComponent<Driver>());
        Assert.True(image.Count(NewText, Magenta, 40) > 3000, "the new characters are drawn in the frame that shows them");
        Assert.Equal(Frames, Driver.Ui!.PassCount);
    }
}
