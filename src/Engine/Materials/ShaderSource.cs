namespace Engine.UI;

/// <summary>
/// The GLSL of one shader, found by its name. The fragment stage reads <c>fragTexCoord</c>,
/// <c>fragColor</c>, <c>texture0</c> and <c>colDiffuse</c>; without a vertex stage the backend's
/// standard one is used.
/// </summary>
public sealed record ShaderSource(string Name, string Fragment, string? Vertex = null);
