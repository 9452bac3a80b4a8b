namespace PlatformStandIns;

/// <summary>The outcome of registering a metadata image; the names go into the boot's log line.</summary>
public enum MetadataResult
{
    Success = 0,

    /// <summary>No bytes, or an empty array.</summary>
    NoImage = 1,

    /// <summary>The bytes are not a portable-executable image carrying .NET metadata.</summary>
    NotAnAssemblyImage = 2,

    /// <summary>The image has metadata but no assembly definition (a bare module).</summary>
    NotAnAssembly = 3,

    /// <summary>An image of the same assembly name was registered before.</summary>
    AlreadyRegistered = 4,

    /// <summary>The mode is none of <see cref="MetadataMode"/>'s members.</summary>
    UnknownMode = 5,
}
