namespace PlatformStandIns;

/// <summary>How a registered metadata image must relate to the assembly compiled into the app.</summary>
public enum MetadataMode
{
    /// <summary>The image must be the very assembly the app was compiled against.</summary>
    Exact = 0,

    /// <summary>The image may be a super-set of it (newer, with more members).</summary>
    SuperSet = 1,
}
