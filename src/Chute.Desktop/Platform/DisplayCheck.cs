namespace Chute.Desktop.Platform;

/// <summary>Opening a window without a display crashes inside the window library, so the game asks first.</summary>
internal static class DisplayCheck
{
    public const string MissingMessage = "no display found: set DISPLAY, run under xvfb-run, or use --headless";

    /// <summary>Windows and macOS always have a desktop to draw on; elsewhere an X or Wayland display must be named.</summary>
    public static bool IsAvailable(Func<string, string?>? getVariable = null)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        getVariable ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrWhiteSpace(getVariable("DISPLAY")) || !string.IsNullOrWhiteSpace(getVariable("WAYLAND_DISPLAY"));
    }
}
