using System.Text;

namespace Content.Serving;

/// <summary>Makes text from a peer safe for a one-line log entry.</summary>
public static class LogText
{
    /// <summary>
    /// Printable ASCII as it is; control characters, DEL and anything beyond ASCII as \xHH (each char
    /// is one byte of the request, read as Latin-1); the backslash doubled, so an escape cannot be forged.
    /// </summary>
    public static string Escape(string text)
    {
        StringBuilder? escaped = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            bool plain = c is >= ' ' and < '\x7F' and not '\\';
            if (plain)
            {
                escaped?.Append(c);
                continue;
            }
            escaped ??= new StringBuilder(text.Length + 16).Append(text, 0, i);
            if (c == '\\')
                escaped.Append(@"\\");
            else if (c <= '\xFF')
                escaped.Append(@"\x").Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            else
                escaped.Append(@"\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
        }
        return escaped?.ToString() ?? text;
    }
}
