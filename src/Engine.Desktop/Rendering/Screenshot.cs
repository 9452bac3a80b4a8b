using Raylib_cs;

namespace Engine.Desktop;

/// <summary>Reads back the frame being drawn and writes it as a PNG.</summary>
internal static unsafe class Screenshot
{
    /// <summary>
    /// Call after the passes have drawn and before the frame is shown (the back buffer is read).
    /// Reports on the console where the file went or why it did not; false when nothing was written.
    /// </summary>
    public static bool Write(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            EngineConsole.Error($"Screenshot not written: '{path}' is not a usable path ({e.Message}).");
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data is null || image.Width <= 0 || image.Height <= 0)
            {
                EngineConsole.Error($"Screenshot not written to {full}: the frame could not be read back.");
                return false;
            }

            // Encoded in memory so the file is a PNG whatever its name ends in.
            var size = 0;
            sbyte* type = stackalloc sbyte[] { (sbyte)'.', (sbyte)'p', (sbyte)'n', (sbyte)'g', 0 };
            var png = Raylib.ExportImageToMemory(image, type, &size);
            if (png is null || size <= 0)
            {
                EngineConsole.Error($"Screenshot not written to {full}: the frame could not be encoded as PNG.");
                return false;
            }

            byte[] bytes;
            try
            {
                bytes = new ReadOnlySpan<byte>(png, size).ToArray();
            }
            finally
            {
                Raylib.MemFree(png);
            }

            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            // Through a temporary file so a reader never sees half a picture.
            var temp = full + ".part";
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, full, overwrite: true);
            EngineConsole.Log($"Screenshot written to {full} ({image.Width}x{image.Height}).");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineConsole.Error($"Screenshot not written to {full}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
