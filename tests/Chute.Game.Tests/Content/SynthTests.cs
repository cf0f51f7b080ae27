/*
 * Tests the sound synthesizer from buffer length to finished clip. A Synth is made for a duration
 * and rate, tones and noise are mixed in, Normalize may set the peak, and ToClip turns the result
 * into 16-bit samples. The order matters: mixing is refused after Normalize or ToClip, and a
 * second ToClip is refused too. Many tests use Envelope(0, 0, 1, 0), which holds full level, so
 * that only the feature under test shapes the samples.
 */
using Chute.Engine.Audio;
using Chute.Game.Content.Sounds;

namespace Chute.Game.Tests.Content;

public class SynthTests
{
    [Theory]
    [InlineData(0.5f, 22050, 11025)]
    [InlineData(1f, 44100, 44100)]
    [InlineData(0.25f, 22050, 5513)]
    [InlineData(0f, 22050, 0)]
    public void A_buffer_holds_the_samples_of_its_duration(float seconds, int rate, int expected)
    {
        // The 0.25 s row falls on a half: 0.25 × 22050 = 5512.5 must give 5513, where rounding
        // halves to even would give 5512.
        Assert.Equal(expected, new Synth(seconds, rate).Length);
        Assert.Equal(expected, Synth.SampleCount(seconds, rate));
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Saw)]
    public void A_tone_sounds_at_its_frequency(Waveform wave)
    {
        var s = new Synth(1f, 44100);
        s.AddTone(wave, 0f, 1f, 441f, 0.5f, new Envelope(0f, 0f, 1f, 0f));

        // Each cycle crosses zero upward once, so one second at 441 Hz gives about 441 rises. The
        // range allows for crossings lost or gained at the ends.
        int rises = 0;
        var x = s.ToSamples();
        for (int i = 1; i < x.Length; i++)
            if (x[i - 1] < 0f && x[i] >= 0f) rises++;

        Assert.InRange(rises, 439, 442);
    }

    [Theory]
    [InlineData(0.005f, 0.5f)]
    [InlineData(0.01f, 1f)]
    [InlineData(0.06f, 0.6f)]
    [InlineData(0.2f, 0.6f)]
    [InlineData(0.25f, 0.3f)]
    [InlineData(0.31f, 0f)]
    public void The_envelope_rises_falls_holds_and_releases(float t, float expected)
    {
        // The rows walk through the stages: halfway up the attack at 0.005, the peak at 0.01, down
        // to 0.6 at 0.06, held until the gate at 0.2. Release takes 0.1 s from there, so 0.25 is
        // halfway at 0.3, and 0.31 is past the end.
        var env = new Envelope(attack: 0.01f, decay: 0.05f, sustain: 0.6f, release: 0.1f);

        Assert.Equal(expected, env.Level(t, gate: 0.2f), 3);
    }

    [Fact]
    public void Sound_past_the_end_is_cut_unless_the_buffer_wraps()
    {
        // The buffer has 100 samples and the tone covers 80 to 119, so 20 samples run over.
        // Wrapped, they land on 0 to 19, which is why sample 5 tells the two apart and sample 90
        // does not.
        var cut = new Synth(0.1f, 1000);
        var wrapped = new Synth(0.1f, 1000) { Wrap = true };
        foreach (var s in new[] { cut, wrapped })
            s.AddTone(Waveform.Square, 0.08f, 0.04f, 100f, 1f, new Envelope(0f, 0f, 1f, 0f));

        float[] c = cut.ToSamples(), w = wrapped.ToSamples();
        Assert.Equal(0f, c[5]);
        Assert.NotEqual(0f, w[5]);
        Assert.Equal(c[90], w[90]);
    }

    [Fact]
    public void Noise_with_the_same_seed_repeats_and_stays_in_range()
    {
        var a = new Synth(0.2f);
        var b = new Synth(0.2f);
        a.AddNoise(0f, 0.2f, 1f, new Envelope(0f, 0f, 1f, 0f), seed: 5);
        b.AddNoise(0f, 0.2f, 1f, new Envelope(0f, 0f, 1f, 0f), seed: 5);

        Assert.Equal(a.ToSamples(), b.ToSamples());
        Assert.All(a.ToSamples(), x => Assert.InRange(x, -1f, 1f));
    }

    [Fact]
    public void A_clip_holds_the_samples_clamped_and_ends_its_synth()
    {
        var s = new Synth(0.1f, 1000);
        // An amplitude of 3 drives the square wave past full scale both ways, so clamping must
        // yield both extremes of a short.
        s.AddTone(Waveform.Square, 0f, 0.1f, 50f, 3f, new Envelope(0f, 0f, 1f, 0f));
        var clip = s.ToClip("Loud");

        var samples = clip.Pcm16.ToArray();
        Assert.Contains(short.MaxValue, samples);
        Assert.Contains(short.MinValue, samples);
        Assert.Throws<InvalidOperationException>(() => s.AddNoise(0f, 0.1f, 1f, new Envelope(0f, 0f, 1f, 0f)));
        Assert.Throws<InvalidOperationException>(() => s.ToClip("Again"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clip_mixed_a_stretch_at_a_time_has_the_samples_of_the_whole_buffer(bool wrap)
    {
        // Long enough for many stretches, with notes across their edges and, wrapped, round the end to the start.
        var s = new Synth(1.5f, 22050) { Wrap = wrap };
        // The last note starts at 11 × 0.13 = 1.43 s and lasts 0.2 s, past the 1.5 s end. The
        // index also cycles the four waveforms and gives only odd notes vibrato.
        for (int i = 0; i < 12; i++)
            s.AddTone((Waveform)(i % 4), i * 0.13f, 0.2f, 200f + 37f * i, 0.3f, new Envelope(0.01f, 0.05f, 0.6f, 0.1f),
                endFrequency: 150f + 50f * i, vibratoHz: 5f, vibratoDepth: 0.01f * (i % 2));
        s.AddNoise(0.2f, 0.5f, 0.4f, new Envelope(0.05f, 0.1f, 0.5f, 0.2f), brightness: 0.1f, endBrightness: 0.7f, seed: 3);
        s.AddNoise(1.3f, 0.6f, 0.4f, new Envelope(0.05f, 0.1f, 0.5f, 0.2f), seed: 4);
        s.Normalize(0.8f);

        // The reference is taken before ToClip, which ends the synth.
        var whole = s.ToSamples();
        var clip = s.ToClip("Mixed");

        Assert.Equal(whole.Length, clip.Pcm16.Length);
        for (int i = 0; i < whole.Length; i++)
            Assert.Equal(AudioClip.ToPcm16(Math.Clamp(whole[i], -1f, 1f)), clip.Pcm16[i]);
        Assert.Equal(0.8f, whole.Max(MathF.Abs), 6);
    }

    [Fact]
    public void Nothing_is_mixed_in_after_normalizing()
    {
        var s = new Synth(0.1f, 1000);
        s.AddTone(Waveform.Sine, 0f, 0.1f, 50f, 0.5f, Envelope.Organ);
        s.Normalize(0.5f);

        Assert.Throws<InvalidOperationException>(() => s.AddTone(Waveform.Sine, 0f, 0.1f, 50f, 0.5f, Envelope.Organ));
    }
}
