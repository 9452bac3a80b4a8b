/// <summary>
/// Declares an empty static class, internal to its assembly, holding no state or behaviour.
/// </summary>
internal static class MyGameUtilsPlaceholder { }
