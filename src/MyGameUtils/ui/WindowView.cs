/// <summary>A view with window settings that the game logic reads.</summary>
public class WindowView : UIViewBase
{
    public DepthType Depth = DepthType.NormalWindow;
    public bool SetToCurrentWin = true;
    public List<UIAnimationBaseCtrl> OpenAniList = new();
    public List<UIAnimationBaseCtrl> CloseAniList = new();
    public CloseWinType CloseEvent = CloseWinType.Disable;
    public WinDisplayType DisplayType = WinDisplayType.UnfullSreen;
}
