namespace PlatformStandIns;

/// <summary>One metadata image the run time accepted.</summary>
public sealed record RegisteredMetadata(string AssemblyName, Version Version, int ImageLength, MetadataMode Mode);
