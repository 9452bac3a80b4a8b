using System.Text;

/// <summary>The code page the ZIP reader decodes entry names with.</summary>
public static class ZipNameEncoding
{
    static ZipNameEncoding() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    public static int DefaultCodePage { get; set; } = 65001;

    public static Encoding Current => Encoding.GetEncoding(DefaultCodePage);
}
