namespace Engine;

/// <summary>
/// Marks a non-public field as set in scene and template files (and copied by cloning).
/// Public instance fields are included without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EditorFieldAttribute : Attribute;
