/// <summary>What an animation entry moves.</summary>
public enum AnimationType
{
    LocalPosition = 0,
    LocalRotation = 1,
    LocalScale = 2,
    Color = 3,
    WidthAndHeight = 4,
    WorldPosition = 5,
    ShaderAniParam = 6,
    AnchoredPosition = 7,
    Alpha = 8,
}
