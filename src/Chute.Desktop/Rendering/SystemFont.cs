using System.Diagnostics;
using Chute.Engine.Logging;
using Raylib_cs;

namespace Chute.Desktop.Rendering;

/// <summary>
/// Finds a bold sans-serif font installed on the machine and loads it large, with mipmaps and trilinear filtering, so
/// text stays smooth from small labels to big titles. Without one, Raylib's built-in font is used.
/// </summary>
internal static class SystemFont
{
    public const int LoadSize = 64;

    private static readonly string[] WindowsFonts = ["segoeuib.ttf", "arialbd.ttf", "segoeui.ttf", "arial.ttf"];

    private static readonly string[] MacFonts =
    [
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    ];

    /// <summary>The font and whether it came from a file (and so must be unloaded).</summary>
    public static (Font font, bool loaded) Load(Log log)
    {
        string? path = Find();
        if (path != null)
        {
            var font = Raylib.LoadFontEx(path, LoadSize, Codepoints(), Codepoints().Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return (font, true);
            }
            log.Info($"The font {path} could not be loaded; using the built-in font.");
        }
        else
        {
            log.Info("No system font found; using the built-in font.");
        }
        return (Raylib.GetFontDefault(), false);
    }

    /// <summary>Printable ASCII, Latin-1 and a few typographic marks.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>(200);
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC]);
        return [.. list];
    }

    public static string? Find()
    {
        if (OperatingSystem.IsWindows())
        {
            string dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            return FirstExisting(WindowsFonts.Select(f => Path.Combine(dir, f)));
        }
        if (OperatingSystem.IsMacOS()) return FirstExisting(MacFonts);
        return AskFontconfig();
    }

    // Fixed arguments only: nothing from outside reaches the command line.
    private static string? AskFontconfig()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("sans-serif:bold");
            using var process = Process.Start(start);
            if (process == null) return null;
            string output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 && IsLoadable(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static string? FirstExisting(IEnumerable<string> candidates) => candidates.FirstOrDefault(IsLoadable);

    // Raylib reads TrueType and OpenType files only (no collections).
    private static bool IsLoadable(string path) =>
        path.Length > 0 && File.Exists(path) &&
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
