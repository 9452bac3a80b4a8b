namespace Content.Packing;

/// <summary>Where a pack went and what it holds.</summary>
public sealed record PackedContent(string Folder, string PackagePath, string AppInfoPath, string PackageSha256, string LogicSha256);
