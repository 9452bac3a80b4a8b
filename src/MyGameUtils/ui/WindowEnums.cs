// Window vocabulary: the game logic decides what these do.

public enum DepthType
{
    /// <summary>
    /// A field of this type left unset holds this value; WindowView sets NormalWindow explicitly.
    /// </summary>
    FloorWindow = 0,
    NormalWindow = 1,
    TopWindow = 2,
    TopBattleWindow = 3,
    OverlayWindow = 4,
}

public enum CloseUIEvent
{
    None = 0,
    CloseAll = 1,
    CloseCurrent = 2,
    HideCurrent = 3,
}

public enum CloseActionType
{
    None = 0,
    OpenHide = 1,
    NotCloseChild = 2,
}

public enum CloseWinType
{
    /// <summary>
    /// WindowView starts with this, so destroying has to be chosen per view.
    /// </summary>
    Disable = 0,
    Destroy = 1,
}

public enum WinDisplayType
{
    UnfullSreen = 0,
    FullScreen = 1,
}
