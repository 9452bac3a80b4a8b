/// <summary>
/// Values that become one folder or file name (app version, platform, logic version): letters, digits,
/// '.', '_', '-' and '+', not empty, not "." or "..". Settings files and server documents are outside input.
/// </summary>
public static class PathSegment
{
    public const int MaxLength = 64;

    public static bool IsSafe(string? value) =>
        !string.IsNullOrEmpty(value)
        && value.Length <= MaxLength
        && value != "." && value != ".."
        && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' or '+');

    /// <summary>Null when <paramref name="value"/> is safe, else a message naming <paramref name="what"/> and the value.</summary>
    public static string? Problem(string? value, string what) =>
        IsSafe(value) ? null : $"{what} '{Printable(value)}' is not a safe folder name (letters, digits, '.', '_', '-', '+')";

    /// <summary>Returns <paramref name="value"/> when it is safe.</summary>
    /// <exception cref="InvalidDataException">It is not; the message names <paramref name="what"/> and the value.</exception>
    public static string Check(string? value, string what) =>
        Problem(value, what) is { } problem ? throw new InvalidDataException(problem) : value!;

    static string Printable(string? value) =>
        value is null ? "" : new string(value.Take(MaxLength).Select(c => char.IsControl(c) ? '?' : c).ToArray());
}
