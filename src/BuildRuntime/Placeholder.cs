/// <summary>
/// Adds one internal type with no members, state or behaviour.
/// </summary>
internal static class BuildRuntimePlaceholder { }
