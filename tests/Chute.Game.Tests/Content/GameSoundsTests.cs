/*
 * Checks the game's synthesized sound catalogue by its 16-bit samples: loudness, clean starts and
 * ends, repeatable builds, a seamless music loop and scaling with the sample rate. The tests share
 * one catalogue built at the default rate and only read from it; those that compare builds or
 * rates make a second one.
 */
using Chute.Game.Content.Sounds;

namespace Chute.Game.Tests.Content;

public class GameSoundsTests
{
    private static readonly GameSounds Sounds = new();

    [Fact]
    public void Every_sound_is_audible_mono_within_full_scale_and_every_effect_starts_and_ends_at_rest()
    {
        Assert.Equal(14, Sounds.All.Count);
        foreach (var clip in Sounds.All)
        {
            Assert.Equal(1, clip.channels);
            Assert.Equal(Synth.DefaultSampleRate, clip.frequency);
            float peak = 0f;
            // Dividing by 32768 maps a 16-bit sample to -1 up to just under 1, the scale of the
            // limits below.
            foreach (short x in clip.Pcm16) peak = MathF.Max(peak, MathF.Abs(x / 32768f));
            Assert.True(peak > 0.3f, $"{clip.name} is too quiet");
            // Looping clips leave here, since the length and rest checks are for sounds that play
            // once and stop.
            if (clip.loop) continue;
            Assert.InRange(clip.length, 0.02f, 2f);
            // An effect that does not start and end at rest clicks as it starts or stops.
            Assert.True(MathF.Abs(clip.Pcm16[0] / 32768f) < 0.05f, $"{clip.name} starts with a click");
            Assert.True(MathF.Abs(clip.Pcm16[^1] / 32768f) < 0.01f, $"{clip.name} is cut off before it fades");
        }
    }

    [Fact]
    public void The_catalogue_is_the_same_on_every_build_and_no_two_sounds_are_alike()
    {
        var again = new GameSounds();
        for (int i = 0; i < Sounds.All.Count; i++)
        {
            Assert.True(Sounds.All[i].Pcm16.SequenceEqual(again.All[i].Pcm16), Sounds.All[i].name);
            // Starting at i + 1 compares each pair once and never a sound with itself.
            for (int j = i + 1; j < Sounds.All.Count; j++)
                Assert.False(Sounds.All[i].Pcm16.SequenceEqual(Sounds.All[j].Pcm16), $"{Sounds.All[i].name} = {Sounds.All[j].name}");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_music_is_whole_bars_long_and_loops_without_a_seam(bool menu)
    {
        var music = menu ? Sounds.MenuMusic : Sounds.Music;
        Assert.True(music.loop);
        Assert.Equal(8f, GameSounds.MusicSeconds);
        Assert.Equal(Synth.SampleCount(8f, Synth.DefaultSampleRate), music.samples);

        var x = music.Pcm16;
        float largestStep = 0f;
        for (int i = 1; i < x.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(x[i] - x[i - 1]) / 32768f);
        // On looping, the last sample is followed by the first, so this jump is heard like any
        // other step and is measured on the same scale.
        float seam = MathF.Abs(x[0] - x[^1]) / 32768f;

        Assert.True(largestStep < 0.2f, "the tune has no clicks");
        Assert.True(seam <= largestStep, "the jump from the last sample back to the first is no bigger than any step inside");
    }

    [Fact]
    public void A_higher_sample_rate_gives_proportionally_more_samples()
    {
        var hifi = new GameSounds(44100);

        // Twice the samples at 44100 puts the default rate at 22050, while the length in seconds
        // stays the same.
        Assert.Equal(2 * Sounds.Music.samples, hifi.Music.samples);
        Assert.Equal(Sounds.CoinPickup.length, hifi.CoinPickup.length, 3);
    }
}
