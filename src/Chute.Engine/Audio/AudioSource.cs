using Chute.Engine.Core;

namespace Chute.Engine.Audio;

/// <summary>
/// Plays clips: <see cref="Play"/> the assigned <see cref="clip"/> (restarting it), or <see cref="PlayOneShot"/> any
/// clip on top of whatever sounds. With a sound device the world's backend plays the voices; without one (headless,
/// or no device found) the source keeps time by the real clock, so <see cref="isPlaying"/> reads the same either way:
/// true for the clip's length (divided by pitch), or until <see cref="Stop"/> for a looping clip.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>One-shots that may overlap on one source; a further one cuts the oldest.</summary>
    public const int MaxVoices = 8;

    private readonly Voice[] _voices = new Voice[MaxVoices];
    private float _pushedVolume = -1f;
    private float _pushedPitch = -1f;
    private int _pushedMixerVersion = -1;

    public AudioClip? clip;
    public float volume = 1f;
    public float pitch = 1f;
    public bool loop;
    public bool mute;
    public AudioChannel channel = AudioChannel.Effects;

    /// <summary>Plays <see cref="clip"/> before the first frame (set the clip when building the object).</summary>
    public bool playOnAwake;

    /// <summary>Whether <see cref="Play"/>'s clip or any one-shot is still sounding.</summary>
    public bool isPlaying
    {
        get
        {
            for (int i = 0; i < _voices.Length; i++)
                if (IsSounding(ref _voices[i])) return true;
            return false;
        }
    }

    /// <summary>Seconds into <see cref="Play"/>'s clip (wrapped for a loop); 0 when it is not playing.</summary>
    public float time
    {
        get
        {
            ref var main = ref _voices[0];
            if (!IsSounding(ref main)) return 0f;
            float elapsed = (Time.unscaledTime - main.startTime) * main.pitch;
            return main.loop && main.clip!.length > 0f ? elapsed % main.clip.length : elapsed;
        }
    }

    protected internal override void Start()
    {
        if (playOnAwake && clip != null) Play();
    }

    /// <summary>Plays <see cref="clip"/> from its start, cutting a previous <see cref="Play"/> (one-shots go on).</summary>
    public void Play()
    {
        StopVoice(ref _voices[0]);
        if (clip == null || !isActiveAndEnabled) return;
        StartVoice(ref _voices[0], clip, 1f, loop);
    }

    /// <summary>Plays <paramref name="oneShot"/> once at <paramref name="volumeScale"/> of this source's volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null || !isActiveAndEnabled) return;
        int slot = -1;
        float oldest = float.MaxValue;
        for (int i = 1; i < _voices.Length; i++)
        {
            if (!IsSounding(ref _voices[i])) { slot = i; break; }
            if (_voices[i].startTime < oldest) { oldest = _voices[i].startTime; slot = i; }
        }
        StopVoice(ref _voices[slot]);
        StartVoice(ref _voices[slot], oneShot, volumeScale, false);
    }

    /// <summary>Stops every sound of this source, one-shots included.</summary>
    public void Stop()
    {
        for (int i = 0; i < _voices.Length; i++) StopVoice(ref _voices[i]);
    }

    protected internal override void Update()
    {
        var backend = Backend;
        if (backend == null) return;
        float effective = EffectiveVolume(1f);
        int mixerVersion = World.AudioMixer.Version;
        if (effective == _pushedVolume && pitch == _pushedPitch && mixerVersion == _pushedMixerVersion) return;
        _pushedVolume = effective;
        _pushedPitch = pitch;
        _pushedMixerVersion = mixerVersion;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.id == 0 || !IsSounding(ref v)) continue;
            backend.SetVolume(v.id, EffectiveVolume(v.volumeScale));
            backend.SetPitch(v.id, ClampedPitch);
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private IAudioBackend? Backend => World.Audio is { HasDevice: true } backend ? backend : null;

    private float ClampedPitch => Mathf.Clamp(pitch, 0.05f, 3f);

    private float EffectiveVolume(float scale) =>
        mute ? 0f : Mathf.Clamp01(volume) * MathF.Max(scale, 0f) * World.AudioMixer.VolumeOf(channel);

    private void StartVoice(ref Voice v, AudioClip played, float volumeScale, bool looping)
    {
        float p = ClampedPitch;
        v.clip = played;
        v.startTime = Time.unscaledTime;
        v.pitch = p;
        v.duration = played.length / p;
        v.loop = looping;
        v.volumeScale = volumeScale;
        v.active = true;
        v.id = Backend?.Play(played, EffectiveVolume(volumeScale), p, looping) ?? 0;
        World.AudioPlays.Count(played);
    }

    private void StopVoice(ref Voice v)
    {
        if (v.active && v.id != 0) Backend?.Stop(v.id);
        v = default;
    }

    private bool IsSounding(ref Voice v)
    {
        if (!v.active) return false;
        var backend = Backend;
        bool sounding = v.id != 0 && backend != null
            ? backend.IsPlaying(v.id)
            : v.loop || Time.unscaledTime - v.startTime < v.duration;
        if (!sounding) v = default;
        return sounding;
    }

    private struct Voice
    {
        public bool active;
        public int id;
        public AudioClip? clip;
        public float startTime;
        public float duration;
        public float pitch;
        public float volumeScale;
        public bool loop;
    }
}
