/// <summary>The environment the player runs in.</summary>
public enum EnviormentType
{
    Editor = -1,
    Standalone = 0,
    Android = 1,
    iOS = 2,
    WeiXin = 3,
}
