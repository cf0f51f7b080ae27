using Chute.Engine.Audio;
using Chute.Engine.Core;

namespace Chute.Game.Content.Sounds;

public enum Waveform
{
    Sine,
    Square,
    Triangle,
    Saw,
}

/// <summary>
/// Attack, decay, sustain, release: seconds to rise to full level, seconds to fall to <see cref="sustain"/> (a level
/// 0 … 1) while the note is held, and seconds to fade to silence once it is let go.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>A short pluck: instant rise, quick fall, no hold.</summary>
    public static readonly Envelope Pluck = new(0.003f, 0.12f, 0f, 0.05f);

    /// <summary>A held note that starts and stops without clicks.</summary>
    public static readonly Envelope Organ = new(0.005f, 0.05f, 0.8f, 0.06f);

    /// <summary>Level at <paramref name="t"/> seconds into a note held for <paramref name="gate"/> seconds.</summary>
    public float Level(float t, float gate)
    {
        if (t < 0f) return 0f;
        if (t < gate) return Held(t);
        if (release <= 0f) return 0f;
        return Held(gate) * MathF.Max(0f, 1f - (t - gate) / release);
    }

    private float Held(float t)
    {
        if (t < attack) return t / attack;
        float afterAttack = t - attack;
        if (afterAttack < decay) return 1f - (1f - sustain) * afterAttack / decay;
        return sustain;
    }
}

/// <summary>
/// A mono buffer that notes and noise are mixed into, then turned into an <see cref="AudioClip"/>. Everything is
/// deterministic: the same calls give the same samples on every run. With <see cref="Wrap"/> set, sound that runs
/// past the end continues at the start, so a loop has no seam.
/// </summary>
public sealed class Synth
{
    public const int DefaultSampleRate = 22050;

    private readonly float[] _buffer;
    private bool _finished;

    public Synth(float seconds, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is positive.");
        SampleRate = sampleRate;
        _buffer = new float[SampleCount(seconds, sampleRate)];
    }

    public int SampleRate { get; }

    public int Length => _buffer.Length;

    public bool Wrap { get; init; }

    public ReadOnlySpan<float> Samples => _buffer;

    /// <summary>Samples in <paramref name="seconds"/> at <paramref name="sampleRate"/>, rounded to the nearest.</summary>
    public static int SampleCount(float seconds, int sampleRate) =>
        seconds <= 0f ? 0 : (int)Math.Round((double)seconds * sampleRate, MidpointRounding.AwayFromZero);

    /// <summary>Equal temperament, A4 (note 69) = 440 Hz.</summary>
    public static float NoteFrequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>
    /// A note held for <paramref name="gate"/> seconds from <paramref name="start"/> (then its release), gliding from
    /// <paramref name="frequency"/> to <paramref name="endFrequency"/> over the gate, with optional vibrato.
    /// </summary>
    public void AddTone(Waveform wave, float start, float gate, float frequency, float volume, Envelope envelope,
        float endFrequency = 0f, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        Unfinished();
        if (endFrequency <= 0f) endFrequency = frequency;
        int first = SampleCount(start, SampleRate);
        int count = SampleCount(gate + envelope.release, SampleRate);
        float ratio = endFrequency / frequency;
        double phase = 0;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float glide = gate > 0f ? MathF.Min(t / gate, 1f) : 1f;
            float f = ratio == 1f ? frequency : frequency * MathF.Pow(ratio, glide);
            if (vibratoDepth != 0f) f *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            phase += f / SampleRate;
            Mix(first + i, Oscillator(wave, phase) * envelope.Level(t, gate) * volume);
        }
    }

    /// <summary>
    /// Noise through a one-pole low-pass whose brightness (0 dark … 1 full hiss) moves from
    /// <paramref name="brightness"/> to <paramref name="endBrightness"/> over the burst.
    /// </summary>
    public void AddNoise(float start, float gate, float volume, Envelope envelope, float brightness = 1f,
        float endBrightness = -1f, int seed = 1)
    {
        Unfinished();
        if (endBrightness < 0f) endBrightness = brightness;
        var random = new GameRandom(seed);
        int first = SampleCount(start, SampleRate);
        int count = SampleCount(gate + envelope.release, SampleRate);
        float filtered = 0f;
        for (int i = 0; i < count; i++)
        {
            float t = (float)i / SampleRate;
            float k = count > 1 ? (float)i / (count - 1) : 0f;
            float a = Mathf.Clamp(brightness + (endBrightness - brightness) * k, 0.001f, 1f);
            filtered += a * (random.Range(-1f, 1f) - filtered);
            Mix(first + i, filtered * envelope.Level(t, gate) * volume);
        }
    }

    /// <summary>Scales the whole buffer so its loudest sample is <paramref name="peak"/> (silence stays silent).</summary>
    public void Normalize(float peak)
    {
        Unfinished();
        float max = 0f;
        foreach (float s in _buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float k = Mathf.Clamp(peak, 0f, 1f) / max;
        for (int i = 0; i < _buffer.Length; i++) _buffer[i] *= k;
    }

    /// <summary>
    /// The samples as a clip, clamped to ±1. The clip takes the buffer itself (the race tunes run to megabytes, made
    /// while the first level loads), so this ends the synth: nothing more can be mixed in.
    /// </summary>
    public AudioClip ToClip(string name, bool loop = false)
    {
        Unfinished();
        for (int i = 0; i < _buffer.Length; i++) _buffer[i] = Math.Clamp(_buffer[i], -1f, 1f);
        _finished = true;
        return new AudioClip(name, _buffer, SampleRate, 1, loop);
    }

    private void Unfinished()
    {
        if (_finished) throw new InvalidOperationException("This synth has made its clip; start a new one for more sound.");
    }

    private void Mix(int index, float value)
    {
        if (_buffer.Length == 0) return;
        if (Wrap) index %= _buffer.Length;
        else if (index >= _buffer.Length) return;
        _buffer[index] += value;
    }

    private static float Oscillator(Waveform wave, double phase)
    {
        float p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Waveform.Square => p < 0.5f ? 1f : -1f,
            Waveform.Triangle => p < 0.5f ? 4f * p - 1f : 3f - 4f * p,
            Waveform.Saw => 2f * p - 1f,
            _ => MathF.Sin(2f * MathF.PI * p),
        };
    }
}
