namespace Chute.Engine.Audio;

/// <summary>
/// A sound as PCM samples in −1 … 1, interleaved by channel. The game's clips are made by its own synthesiser.
/// A backend may cache its upload of a clip by reference: a clip's samples do not change after it is built.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    public AudioClip(string name, float[] samples, int frequency, int channels = 1, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A sample rate is positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(samples));
        this.name = name;
        _samples = samples;
        this.frequency = frequency;
        this.channels = channels;
        this.loop = loop;
    }

    /// <summary>A clip from signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, short[] samples, int frequency, int channels = 1, bool loop = false)
    {
        var data = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++) data[i] = samples[i] / 32768f;
        return new AudioClip(name, data, frequency, channels, loop);
    }

    public string name { get; }

    /// <summary>Samples per second per channel.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>A hint that the clip is made to repeat without a seam (music); sources loop only when asked.</summary>
    public bool loop { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples => _samples.Length / channels;

    public float length => (float)samples / frequency;

    /// <summary>The interleaved samples, read-only.</summary>
    public ReadOnlySpan<float> Data => _samples;

    /// <summary>The samples as signed 16-bit values, clipped to range, for devices that want integers.</summary>
    public short[] ToPcm16()
    {
        var result = new short[_samples.Length];
        for (int i = 0; i < _samples.Length; i++)
            result[i] = (short)Math.Clamp(MathF.Round(_samples[i] * 32768f), -32768f, 32767f);
        return result;
    }

    public override string ToString() => $"{name} ({length:0.###} s, {frequency} Hz, {channels} ch)";
}
