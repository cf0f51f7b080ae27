using System.Runtime.CompilerServices;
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
/// <para>
/// The notes are kept as they are added and mixed into the clip's 16-bit samples a stretch at a time, through a
/// small window of floats on the stack: the sounds are made while a launch's first level loads, and a buffer of
/// floats as long as each clip (the race tune alone is 0.7 MB) was garbage as soon as the clip was made. Every
/// sample is the same sum, in the same order, as mixing the whole buffer at once would give; <see cref="Normalize"/>
/// mixes the clip twice, once for its loudest sample and once to write it.
/// </para>
/// </summary>
public sealed class Synth
{
    public const int DefaultSampleRate = 22050;

    private const int Window = 4096;

    private readonly List<Voice> _voices = [];
    private float _peak = -1f;
    private bool _finished;

    public Synth(float seconds, int sampleRate = DefaultSampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate is positive.");
        SampleRate = sampleRate;
        Length = SampleCount(seconds, sampleRate);
    }

    public int SampleRate { get; }

    public int Length { get; }

    public bool Wrap { get; init; }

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
        Mixing();
        if (endFrequency <= 0f) endFrequency = frequency;
        _voices.Add(new Voice(false, wave, SampleCount(start, SampleRate), SampleCount(gate + envelope.release, SampleRate), gate,
            volume, envelope, frequency, endFrequency, vibratoHz, vibratoDepth, 0f, 0f, 0));
    }

    /// <summary>
    /// Noise through a one-pole low-pass whose brightness (0 dark … 1 full hiss) moves from
    /// <paramref name="brightness"/> to <paramref name="endBrightness"/> over the burst.
    /// </summary>
    public void AddNoise(float start, float gate, float volume, Envelope envelope, float brightness = 1f,
        float endBrightness = -1f, int seed = 1)
    {
        Mixing();
        if (endBrightness < 0f) endBrightness = brightness;
        _voices.Add(new Voice(true, Waveform.Sine, SampleCount(start, SampleRate), SampleCount(gate + envelope.release, SampleRate), gate,
            volume, envelope, 0f, 0f, 0f, 0f, brightness, endBrightness, seed));
    }

    /// <summary>
    /// Scales the whole buffer so its loudest sample is <paramref name="peak"/> (silence stays silent). It scales what
    /// is mixed in by then, so it comes last: nothing more can be added after it.
    /// </summary>
    public void Normalize(float peak)
    {
        Mixing();
        _peak = Mathf.Clamp(peak, 0f, 1f);
    }

    /// <summary>The whole buffer as floats, as <see cref="Normalize"/> leaves it and before the clip clamps it (for tests and tools).</summary>
    public float[] ToSamples()
    {
        var samples = new float[Length];
        Mix(0, samples, new Cursor[_voices.Count]);
        float k = Scale();
        if (k != 1f)
            for (int i = 0; i < samples.Length; i++) samples[i] *= k;
        return samples;
    }

    /// <summary>The samples as a clip, clamped to ±1 and rounded to 16 bits. This ends the synth.</summary>
    public AudioClip ToClip(string name, bool loop = false)
    {
        Unfinished();
        _finished = true;
        float k = Scale();
        var pcm = new short[Length];
        var cursors = new Cursor[_voices.Count];
        Span<float> window = stackalloc float[Window];
        for (int from = 0; from < Length; from += Window)
        {
            var part = window[..Math.Min(Window, Length - from)];
            Mix(from, part, cursors);
            for (int i = 0; i < part.Length; i++)
            {
                float x = part[i];
                if (k != 1f) x *= k;
                pcm[from + i] = AudioClip.ToPcm16(Math.Clamp(x, -1f, 1f));
            }
        }
        return AudioClip.FromPcm16(name, pcm, SampleRate, 1, loop);
    }

    /// <summary>The factor <see cref="Normalize"/> asked for: 1 without it or for silence.</summary>
    private float Scale()
    {
        if (_peak < 0f) return 1f;
        float max = 0f;
        var cursors = new Cursor[_voices.Count];
        Span<float> window = stackalloc float[Window];
        for (int from = 0; from < Length; from += Window)
        {
            var part = window[..Math.Min(Window, Length - from)];
            Mix(from, part, cursors);
            foreach (float s in part) max = MathF.Max(max, MathF.Abs(s));
        }
        return max <= 0f ? 1f : _peak / max;
    }

    /// <summary>
    /// The samples from <paramref name="from"/> on, as many as <paramref name="window"/> holds, each voice added in
    /// turn. Windows come in order; a voice's cursor carries it from one window to the next.
    /// </summary>
    private void Mix(int from, Span<float> window, Cursor[] cursors)
    {
        window.Clear();
        for (int n = 0; n < _voices.Count; n++)
        {
            var voice = _voices[n];
            bool wraps = Wrap && voice.First + voice.Count > Length;
            if (!Reaches(voice, wraps, from, window.Length)) continue;
            // A voice that wraps lands at the start from its end: it is run from its first sample for each window.
            ref var cursor = ref cursors[n];
            if (wraps) cursor = default;
            if (voice.Noise) MixNoise(voice, ref cursor, wraps, from, window);
            else MixTone(voice, ref cursor, wraps, from, window);
        }
    }

    /// <summary>Whether any of the voice's samples land in the window (wrapped round the end when the buffer wraps).</summary>
    private bool Reaches(in Voice voice, bool wraps, int from, int count)
    {
        if (Length == 0) return false;
        int end = voice.First + voice.Count;
        if (wraps) return voice.Count >= Length || voice.First < from + count || end - Length > from;
        return voice.First < from + count && end > from && voice.First < Length;
    }

    /// <summary>How far into the voice to run for this window: to the window's end, or all of it once it wraps.</summary>
    private int Until(in Voice v, bool wraps, int from, int count) =>
        wraps ? v.Count : Math.Min(v.Count, Math.Min(from + count, Length) - v.First);

    // The mixing runs once per process, as the first level loads, in many short calls: compiled for speed at once,
    // as it would otherwise run mostly as first compiled, several times slower.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MixTone(in Voice v, ref Cursor c, bool wraps, int from, Span<float> window)
    {
        float ratio = v.EndFrequency / v.Frequency;
        double phase = c.Phase;
        int until = Until(v, wraps, from, window.Length);
        for (int i = c.Next; i < until; i++)
        {
            float t = (float)i / SampleRate;
            float glide = v.Gate > 0f ? MathF.Min(t / v.Gate, 1f) : 1f;
            float f = ratio == 1f ? v.Frequency : v.Frequency * MathF.Pow(ratio, glide);
            if (v.VibratoDepth != 0f) f *= 1f + v.VibratoDepth * MathF.Sin(2f * MathF.PI * v.VibratoHz * t);
            // The phase runs on through samples outside the window: the ones inside depend on all before them.
            phase += f / SampleRate;
            int slot = (v.First + i) % Length - from;
            if ((uint)slot < (uint)window.Length) window[slot] += Oscillator(v.Wave, phase) * v.Envelope.Level(t, v.Gate) * v.Volume;
        }
        c.Next = until;
        c.Phase = phase;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MixNoise(in Voice v, ref Cursor c, bool wraps, int from, Span<float> window)
    {
        var random = c.Random ??= new GameRandom(v.Seed);
        float filtered = c.Filtered;
        int until = Until(v, wraps, from, window.Length);
        for (int i = c.Next; i < until; i++)
        {
            float t = (float)i / SampleRate;
            float k = v.Count > 1 ? (float)i / (v.Count - 1) : 0f;
            float a = Mathf.Clamp(v.Brightness + (v.EndBrightness - v.Brightness) * k, 0.001f, 1f);
            filtered += a * (random.Range(-1f, 1f) - filtered);
            int slot = (v.First + i) % Length - from;
            if ((uint)slot < (uint)window.Length) window[slot] += filtered * v.Envelope.Level(t, v.Gate) * v.Volume;
        }
        c.Next = until;
        c.Filtered = filtered;
    }

    private void Mixing()
    {
        Unfinished();
        if (_peak >= 0f) throw new InvalidOperationException("The buffer is normalized; normalizing comes after everything is mixed in.");
    }

    private void Unfinished()
    {
        if (_finished) throw new InvalidOperationException("This synth has made its clip; start a new one for more sound.");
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

    /// <summary>Where a voice left off: its next sample and the running state that sample depends on.</summary>
    private struct Cursor
    {
        public int Next;
        public double Phase;
        public float Filtered;
        public GameRandom? Random;
    }

    private readonly record struct Voice(bool Noise, Waveform Wave, int First, int Count, float Gate, float Volume, Envelope Envelope,
        float Frequency, float EndFrequency, float VibratoHz, float VibratoDepth, float Brightness, float EndBrightness, int Seed);
}
