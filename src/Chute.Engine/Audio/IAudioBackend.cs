namespace Chute.Engine;

/// <summary>Plays sounds for a world; the desktop backend uses the sound device, a headless world has none.</summary>
public interface IAudioBackend
{
    bool HasDevice { get; }
}
