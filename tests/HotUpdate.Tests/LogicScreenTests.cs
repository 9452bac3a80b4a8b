using Engine;
using Engine.UI;
using TestSupport;

namespace HotUpdate.Tests;

/// <summary>The logic's status lines, headless: their layout follows the window's size, not only its scale.</summary>
public class LogicScreenTests : UiFixture
{
    // At the title's full size about 1,700 canvas units wide: room for it on a wide canvas, not on one of 1,400.
    const string LongTitle = "游戏逻辑已启动 · HotUpdate logic v12.345.6789-preview.20270101+build.0042 (hot update)";

    const int FullSize = 40;

    /// <summary>
    /// Windows limited by their height keep the canvas scale while the width changes, so only the canvas's width
    /// in units tells the title's room.
    /// </summary>
    [Theory]
    [InlineData(720, 2560, 1400, false)]
    [InlineData(720, 1400, 2560, true)]
    [InlineData(1080, 3840, 2100, false)]
    [InlineData(1080, 2100, 3840, true)]
    public void A_width_change_at_a_fixed_height_lays_the_title_out_again(int height, int fromWidth, int toWidth, bool roomForFullSize)
    {
        World.Destroy(Canvas.Owner);
        Viewport.SetSize(fromWidth, height);
        var screen = World.Create("AppLauncher").AddComponent<LogicScreen>();
        var title = screen.Title!;
        title.Text = LongTitle;
        // Any change of the reserved column lays the lines out anew, for the text set here.
        screen.ReservedLeft = 0f;
        Step();
        var scale = ScreenScale.Now;
        Viewport.SetSize(toWidth, height);
        Step();

        Assert.Equal(scale, ScreenScale.Now);
        var room = title.Rect.Rect.Width;
        Assert.True(title.PreferredWidth <= room + 0.5f, $"the title needs {title.PreferredWidth:0} units at size {title.FontSize} in {room:0} ({toWidth}x{height})");
        var corners = title.Rect.GetWorldCorners();
        Assert.InRange(corners[0].X, 0f, toWidth);
        Assert.InRange(corners[2].X, 0f, toWidth);
        if (roomForFullSize)
            Assert.Equal(FullSize, title.FontSize);
        else
            Assert.True(title.FontSize < FullSize, $"the title kept size {title.FontSize} in {room:0} units");
    }
}
