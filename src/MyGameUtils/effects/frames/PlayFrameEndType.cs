/// <summary>What a flip-book that plays once does at its end.</summary>
public enum PlayFrameEndType
{
    None = 0,
    Disable = 1,
    Destroy = 2,
}
