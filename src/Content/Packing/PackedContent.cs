namespace Content.Packing;

/// <summary>Where a pack went and what it holds; <paramref name="PreviousLogicVersion"/> is what the folder advertised before, if anything.</summary>
public sealed record PackedContent(string Folder, string PackagePath, string AppInfoPath, string PackageSha256, string LogicSha256, long Sequence, float? PreviousLogicVersion);
