using System.Runtime.InteropServices;

namespace Chute.Desktop.Platform;

/// <summary>
/// Which OpenGL renderer the window got, read with the context current. Smooth edges cost a software renderer
/// several milliseconds a frame and a GPU next to nothing, so the window turns them on only where they are cheap.
/// </summary>
internal static unsafe class GlRenderer
{
    private const uint GlRendererName = 0x1F01;

    // Names software renderers give themselves: Mesa's, Google's and Microsoft's.
    private static readonly string[] SoftwareNames =
        ["llvmpipe", "softpipe", "swrast", "lavapipe", "swiftshader", "software", "basic render", "gdi generic"];

    /// <summary>The GL_RENDERER string of the current context, or null when the GL library cannot be asked.</summary>
    public static string? Name()
    {
        if (!TryLoadGl(out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, "glGetString", out var export)) return null;
        var getString = (delegate* unmanaged<uint, byte*>)export;
        var text = getString(GlRendererName);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>Whether <paramref name="renderer"/> draws on the CPU. An unknown renderer counts as a GPU.</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrWhiteSpace(renderer)) return false;
        foreach (var name in SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    private static bool TryLoadGl(out nint library)
    {
        string[] candidates = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var candidate in candidates)
            if (NativeLibrary.TryLoad(candidate, out library)) return true;
        library = 0;
        return false;
    }
}
