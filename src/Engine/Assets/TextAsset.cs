using System.Text;

namespace Engine;

/// <summary>A text resource: its name, its bytes and those bytes as UTF-8 text.</summary>
public sealed class TextAsset : EngineObject
{
    string? text;

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes ?? throw new ArgumentNullException(nameof(bytes));
    }

    public byte[] Bytes { get; }

    /// <summary>The bytes decoded as UTF-8 (a leading byte-order mark is dropped).</summary>
    public string Text => text ??= Decode(Bytes);

    static string Decode(byte[] b)
    {
        var skip = b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? 3 : 0;
        return Encoding.UTF8.GetString(b, skip, b.Length - skip);
    }
}
