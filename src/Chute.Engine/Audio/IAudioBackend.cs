namespace Chute.Engine.Audio;

/// <summary>
/// Plays sounds for a world; the desktop backend uses the sound device, a headless world has none.
/// A voice is one playing instance of a clip, named by a positive id; 0 means "not playing". Volumes arrive already
/// mixed (source × one-shot scale × bus × master, 0 … 1), so the backend needs no mixer of its own.
/// </summary>
public interface IAudioBackend
{
    /// <summary>False when no sound device could be opened: sources then keep time by the clock and stay silent.</summary>
    bool HasDevice { get; }

    /// <summary>Starts a voice of <paramref name="clip"/>; returns its id, or 0 if it could not be played.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    /// <summary>Stops a voice; unknown or finished voices are ignored.</summary>
    void Stop(int voice);

    /// <summary>Whether the voice is still sounding (a looping voice until stopped).</summary>
    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    void SetPitch(int voice, float pitch);
}
