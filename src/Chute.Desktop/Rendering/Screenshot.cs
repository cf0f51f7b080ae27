using Raylib_cs;

namespace Chute.Desktop.Rendering;

/// <summary>
/// Saves what has been drawn so far as a PNG at a path of the caller's choosing (absolute, or relative to the working
/// folder); Raylib's own screenshot call would put it beside the executable's working folder under a name it picks.
/// </summary>
internal static unsafe class Screenshot
{
    /// <summary>Writes the PNG; returns null on success or the reason it failed.</summary>
    public static string? Save(string path)
    {
        string full = Path.GetFullPath(path);
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return "the screen could not be read";
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0) return "the frame could not be encoded as PNG";
            try
            {
                string? dir = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                using var file = new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.None);
                file.Write(new ReadOnlySpan<byte>(png, size));
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return e.Message;
            }
            finally
            {
                Raylib.MemFree(png);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
