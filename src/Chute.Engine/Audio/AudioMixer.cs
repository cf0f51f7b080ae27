using Chute.Engine.Core;

namespace Chute.Engine.Audio;

/// <summary>Which volume control a source answers to.</summary>
public enum AudioChannel
{
    Effects,
    Music,
}

/// <summary>The world's volume controls, each 0 … 1. Sources apply them to their voices as they change.</summary>
public sealed class AudioMixer
{
    private float _master = 1f;
    private float _music = 1f;
    private float _effects = 1f;
    private float _musicDuck = 1f;

    public float masterVolume { get => _master; set => Set(ref _master, value); }
    public float musicVolume { get => _music; set => Set(ref _music, value); }
    public float effectsVolume { get => _effects; set => Set(ref _effects, value); }

    /// <summary>A passing cut of the music (a paused game ducks it) that leaves the player's music volume alone.</summary>
    public float musicDuck { get => _musicDuck; set => Set(ref _musicDuck, value); }

    /// <summary>Bumped on every change, so sources know to push new volumes to their voices.</summary>
    public int Version { get; private set; }

    /// <summary>The factor a source on <paramref name="channel"/> is played with: bus × master (× the duck, for music).</summary>
    public float VolumeOf(AudioChannel channel) => _master * (channel == AudioChannel.Music ? _music * _musicDuck : _effects);

    private void Set(ref float field, float value)
    {
        value = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
        if (field == value) return;
        field = value;
        Version++;
    }
}
