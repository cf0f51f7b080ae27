namespace Chute.Engine.Audio;

/// <summary>
/// A sound as signed 16-bit PCM samples, interleaved by channel. The game's clips are made by its own synthesiser.
/// Sixteen bits is what the sound device is given, so a clip keeps exactly what is heard, at half the bytes of floats.
/// A backend may cache its upload of a clip by reference: a clip's samples do not change after it is built.
/// </summary>
public sealed class AudioClip
{
    private readonly short[] _samples;

    /// <summary>A clip from samples in −1 … 1, rounded to 16 bits (and clipped) as a device would.</summary>
    public AudioClip(string name, ReadOnlySpan<float> samples, int frequency, int channels = 1, bool loop = false)
        : this(name, ToPcm16(samples), frequency, channels, loop)
    {
    }

    private AudioClip(string name, short[] samples, int frequency, int channels, bool loop)
    {
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A sample rate is positive.");
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (samples.Length % channels != 0) throw new ArgumentException("The sample count is not a whole number of frames.", nameof(samples));
        this.name = name;
        _samples = samples;
        this.frequency = frequency;
        this.channels = channels;
        this.loop = loop;
    }

    /// <summary>A clip that keeps <paramref name="samples"/> itself: the caller hands the array over and no longer writes to it.</summary>
    public static AudioClip FromPcm16(string name, short[] samples, int frequency, int channels = 1, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        return new AudioClip(name, samples, frequency, channels, loop);
    }

    /// <summary>A sample in −1 … 1 as 16 bits: scaled by 32768, rounded to the nearest and clipped to range.</summary>
    public static short ToPcm16(float sample) => (short)Math.Clamp(MathF.Round(sample * 32768f), -32768f, 32767f);

    public string name { get; }

    /// <summary>Samples per second per channel.</summary>
    public int frequency { get; }

    public int channels { get; }

    /// <summary>A hint that the clip is made to repeat without a seam (music); sources loop only when asked.</summary>
    public bool loop { get; }

    /// <summary>Sample frames (one sample per channel each).</summary>
    public int samples => _samples.Length / channels;

    public float length => (float)samples / frequency;

    /// <summary>The interleaved samples as signed 16-bit values, read-only.</summary>
    public ReadOnlySpan<short> Pcm16 => _samples;

    public override string ToString() => $"{name} ({length:0.###} s, {frequency} Hz, {channels} ch)";

    private static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var result = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) result[i] = ToPcm16(samples[i]);
        return result;
    }
}
