using Chute.Engine;
using Raylib_cs;

namespace Chute.Desktop;

/// <summary>The sound device. A machine without one runs silent after a single warning; nothing else changes.</summary>
internal sealed class RaylibAudio : IAudioBackend, IDisposable
{
    public const string NoDeviceWarning = "No audio device could be opened; the game runs silent.";

    private RaylibAudio(bool hasDevice) => HasDevice = hasDevice;

    public bool HasDevice { get; private set; }

    public static RaylibAudio Open(Log log)
    {
        bool ready;
        try
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            ready = false;
        }
        if (!ready) log.Warning(NoDeviceWarning);
        return new RaylibAudio(ready);
    }

    public void Dispose()
    {
        if (!HasDevice) return;
        HasDevice = false;
        Raylib.CloseAudioDevice();
    }
}
