using System.Security.Cryptography;

namespace Content.Packing;

/// <summary>What to pack: one logic version for one app version of one platform.</summary>
public sealed record PackRequest(string Root, string Platform, string AppVersion, float LogicVersion, byte[] LogicAssembly, ECDsa SigningKey)
{
    /// <summary>Optional "VerJump" table of the app-info document: app version → app version.</summary>
    public IReadOnlyDictionary<string, string>? VerJump { get; init; }

    /// <summary>The loading mode whose cipher the logic gets: <see cref="AssemblyType.Ilr"/> (the password cipher) or <see cref="AssemblyType.Reflect"/> (AES).</summary>
    public AssemblyType AssemblyTy { get; init; } = AssemblyType.Ilr;

    /// <summary>The release sequence to sign; null takes the next one after the tree's current document.</summary>
    public long? Sequence { get; init; }
}
