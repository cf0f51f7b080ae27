using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Chute.Desktop.Platform;

/// <summary>
/// On Linux the sound library's ALSA back end prints its own error lines to standard error while it probes for a
/// device (a few dozen on a machine without one). The game says what matters in one warning of its own, so ALSA's
/// error handler is replaced by one that drops the lines.
/// </summary>
internal static unsafe partial class AlsaErrorSilencer
{
    private static bool s_installed;

    public static void Install()
    {
        if (s_installed || !OperatingSystem.IsLinux()) return;
        s_installed = true;
        try
        {
            _ = SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this machine: nothing to silence.
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    // ALSA's handler is variadic; the extra arguments are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
