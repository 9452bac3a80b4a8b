/// <summary>How a flip-book steps through its frames.</summary>
public enum PlayFrameType
{
    Once = 0,
    Repeat = 1,
    PingPong = 2,
    PingPongOnce = 3,
}
