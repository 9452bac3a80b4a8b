/// <summary>The platform the build targets; its name is a path segment of resources, folders and URLs.</summary>
public enum PlatformType
{
    Standalone = 0,
    Android = 1,
    iOS = 2,
    WeiXin = 3,
}
