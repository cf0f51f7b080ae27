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

        int rises = 0;
        var x = s.Samples;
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
        var env = new Envelope(attack: 0.01f, decay: 0.05f, sustain: 0.6f, release: 0.1f);

        Assert.Equal(expected, env.Level(t, gate: 0.2f), 3);
    }

    [Fact]
    public void Sound_past_the_end_is_cut_unless_the_buffer_wraps()
    {
        var cut = new Synth(0.1f, 1000);
        var wrapped = new Synth(0.1f, 1000) { Wrap = true };
        foreach (var s in new[] { cut, wrapped })
            s.AddTone(Waveform.Square, 0.08f, 0.04f, 100f, 1f, new Envelope(0f, 0f, 1f, 0f));

        Assert.Equal(0f, cut.Samples[5]);
        Assert.NotEqual(0f, wrapped.Samples[5]);
        Assert.Equal(cut.Samples[90], wrapped.Samples[90]);
    }

    [Fact]
    public void Noise_with_the_same_seed_repeats_and_stays_in_range()
    {
        var a = new Synth(0.2f);
        var b = new Synth(0.2f);
        a.AddNoise(0f, 0.2f, 1f, new Envelope(0f, 0f, 1f, 0f), seed: 5);
        b.AddNoise(0f, 0.2f, 1f, new Envelope(0f, 0f, 1f, 0f), seed: 5);

        Assert.True(a.Samples.SequenceEqual(b.Samples));
        foreach (float x in a.Samples) Assert.InRange(x, -1f, 1f);
    }

    [Fact]
    public void A_clip_holds_the_samples_clamped_and_ends_its_synth()
    {
        var s = new Synth(0.1f, 1000);
        s.AddTone(Waveform.Square, 0f, 0.1f, 50f, 3f, new Envelope(0f, 0f, 1f, 0f));
        var clip = s.ToClip("Loud");

        var samples = clip.Data.ToArray();
        Assert.Contains(1f, samples);
        Assert.Contains(-1f, samples);
        Assert.All(samples, x => Assert.InRange(x, -1f, 1f));
        Assert.Throws<InvalidOperationException>(() => s.AddNoise(0f, 0.1f, 1f, new Envelope(0f, 0f, 1f, 0f)));
        Assert.Throws<InvalidOperationException>(() => s.ToClip("Again"));
    }
}
