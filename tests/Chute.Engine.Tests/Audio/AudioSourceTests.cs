/*
 * Checks how audio sources start, time, count and mix their clips, with and without an output
 * device. Most tests build a world, add a source, start a clip, advance frames with Step and then
 * read isPlaying. Where no device is present the source itself works out when a clip is over, so
 * stepping the world is what ends it. Tests that need a device put a FakeBackend in world.Audio
 * before playing, and its dictionary and set show which calls reached it.
 */
using Chute.Engine.Audio;

namespace Chute.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// The samples are all zero because only the length matters: Tone(0.5f) holds 500 samples at
    /// 1000 per second, which is half a second.
    /// </summary>
    private static AudioClip Tone(float seconds, int rate = 1000) => new("tone", new float[(int)(seconds * rate)], rate);

    /// <summary>
    /// Stands in for a device and never ends a voice by itself, so a test ends one by removing its
    /// id from Playing.
    /// </summary>
    private sealed class FakeBackend : IAudioBackend
    {
        /// <summary>
        /// Entries stay after Stop, so an empty dictionary proves that no voice was ever started.
        /// </summary>
        public readonly Dictionary<int, float> Volumes = [];
        public readonly HashSet<int> Playing = [];
        private int _next;

        public bool HasDevice { get; init; } = true;

        public int Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            // Ids count up from 1, and the mixing test relies on that: the first voice started is
            // 1 and the second is 2.
            int id = ++_next;
            Volumes[id] = volume;
            Playing.Add(id);
            return id;
        }

        public void Stop(int voice) => Playing.Remove(voice);
        public bool IsPlaying(int voice) => Playing.Contains(voice);
        public void SetVolume(int voice, float volume) => Volumes[voice] = volume;
        public void SetPitch(int voice, float pitch) { }
    }

    [Fact]
    public void A_clip_knows_its_length_and_converts_to_16_bit()
    {
        // Eight values over two channels make 4 samples per channel, which at 4 per second last 1
        // second. Scaling is by 32768: 0.5 becomes 16384, and 0.00002 becomes about 0.66, which
        // rounds to 1 where truncation would give 0.
        var clip = new AudioClip("c", [0f, 0.5f, -1f, 1f, 1.5f, -2f, 0.00002f, -0.00002f], 4, channels: 2);

        Assert.Equal(4, clip.samples);
        Assert.Equal(1f, clip.length);
        // Rounded to the nearest step and clipped: full scale up is one step short of full scale down.
        Assert.Equal([0, 16384, -32768, 32767, 32767, -32768, 1, -1], clip.Pcm16.ToArray());
        Assert.Throws<ArgumentException>(() => new AudioClip("odd", new float[3], 100, channels: 2));
    }

    /// <summary>
    /// The 0.5 s clip lasts 0.5 s at pitch 1 and 0.25 s at pitch 2. With frames of about 1/60 s
    /// that is 30 and 15 frames, so the checks sit one frame to either side to leave room for
    /// rounding.
    /// </summary>
    [Theory]
    [InlineData(1f, 29, 31)]
    [InlineData(2f, 14, 16)]
    public void Without_a_device_a_source_plays_for_the_clips_length_over_its_pitch(float pitch, int stillPlaying, int finished)
    {
        using var world = TestWorld.Create();
        var source = world.AddObject<AudioSource>("sfx");
        source.clip = Tone(0.5f);
        source.pitch = pitch;

        source.Play();
        Assert.True(source.isPlaying);
        world.Step(stillPlaying, TestWorld.Dt);
        Assert.True(source.isPlaying);
        world.Step(finished - stillPlaying, TestWorld.Dt);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Sound_keeps_real_time_while_the_game_is_paused()
    {
        using var world = TestWorld.Create();
        var source = world.AddObject<AudioSource>("sfx");
        // A time scale of zero stops game time, yet 40 frames still outlast the half-second clip,
        // so the source must count unscaled time.
        world.Time.timeScale = 0f;

        source.PlayOneShot(Tone(0.5f));
        world.Step(40, TestWorld.Dt);

        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped_and_stop_also_ends_one_shots()
    {
        using var world = TestWorld.Create();
        var source = world.AddObject<AudioSource>("music");
        source.clip = Tone(0.5f);
        source.loop = true;
        source.Play();
        // Ten seconds is far longer than the 120 frames stepped, so this one-shot is still running
        // when Stop is called and has to be ended by it.
        source.PlayOneShot(Tone(10f));
        world.Step(120, TestWorld.Dt);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0f, 0.5f);

        source.Stop();

        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Hiding_the_source_stops_it_and_a_hidden_source_does_not_start()
    {
        using var world = TestWorld.Create();
        var source = world.AddObject<AudioSource>("sfx");
        // Five seconds is long enough that only hiding can end the clip here, as no frame is
        // stepped.
        source.clip = Tone(5f);
        source.Play();

        source.gameObject.SetActive(false);
        Assert.False(source.isPlaying);
        source.Play();
        source.PlayOneShot(source.clip);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void The_world_counts_every_started_clip_by_name_but_not_a_refused_play()
    {
        using var world = TestWorld.Create();
        var source = world.AddObject<AudioSource>("sfx");
        var coin = new AudioClip("Coin", new float[10], 1000);
        source.clip = new AudioClip("Music", new float[10], 1000);
        source.loop = true;

        // One Music and two Coin plays make the total of 3. The null clip and the play on the
        // hidden source add nothing, and a name that was never played reads as 0.
        source.Play();
        source.PlayOneShot(coin);
        source.PlayOneShot(coin);
        source.PlayOneShot(null);
        source.gameObject.SetActive(false);
        source.PlayOneShot(coin);

        Assert.Equal(3, world.AudioPlays.Total);
        Assert.Equal(2, world.AudioPlays["Coin"]);
        Assert.Equal(0, world.AudioPlays["Boost"]);
        // Coin comes first although Music was started first, so the listing does not follow the
        // order of play.
        Assert.Equal(["Coin", "Music"], world.AudioPlays.ByName().Select(p => p.Key));
    }

    [Fact]
    public void With_a_device_voices_get_mixed_volumes_and_follow_the_mixer()
    {
        using var world = TestWorld.Create();
        var backend = new FakeBackend();
        world.Audio = backend;
        world.AudioMixer.masterVolume = 0.5f;
        world.AudioMixer.musicVolume = 0.5f;
        var music = world.AddObject<AudioSource>("music");
        music.channel = AudioChannel.Music;
        music.volume = 0.8f;
        music.clip = Tone(1f);
        music.Play();
        var sfx = world.AddObject<AudioSource>("sfx");
        sfx.PlayOneShot(Tone(1f), 0.5f);

        // Music gets source 0.8 × master 0.5 × music 0.5 = 0.2. The effect gets its one-shot scale
        // 0.5 × master 0.5 = 0.25, with the source and effects volumes left at their defaults.
        Assert.Equal(0.2f, backend.Volumes[1], 5);
        Assert.Equal(0.25f, backend.Volumes[2], 5);

        world.AudioMixer.musicVolume = 0f;
        // A voice already playing takes on a changed mixer volume during a step, so the new value
        // is read only after this one.
        world.Step(TestWorld.Dt);
        Assert.Equal(0f, backend.Volumes[1]);
        Assert.Equal(0.25f, backend.Volumes[2], 5);

        // The device decides when a voice has finished.
        backend.Playing.Remove(2);
        Assert.False(sfx.isPlaying);
        Assert.True(music.isPlaying);
        music.Stop();
        Assert.Empty(backend.Playing);
    }

    [Fact]
    public void A_backend_without_a_device_is_not_asked_to_play()
    {
        using var world = TestWorld.Create();
        var backend = new FakeBackend { HasDevice = false };
        world.Audio = backend;
        var source = world.AddObject<AudioSource>("sfx");

        source.PlayOneShot(Tone(0.5f));

        // Play would have added an entry, so an empty dictionary shows the backend was passed over
        // while the source still keeps its own time.
        Assert.Empty(backend.Volumes);
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Mixer_volumes_stay_within_zero_and_one()
    {
        // NaN needs handling of its own, since Math.Clamp would hand it back unchanged; here it
        // has to end up as 0.
        var mixer = new AudioMixer { masterVolume = 2f, musicVolume = -1f, effectsVolume = float.NaN };

        Assert.Equal(1f, mixer.masterVolume);
        Assert.Equal(0f, mixer.musicVolume);
        Assert.Equal(0f, mixer.effectsVolume);
    }
}
