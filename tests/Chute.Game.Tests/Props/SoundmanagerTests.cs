/*
 * Runs the sound service inside small test worlds and checks which music plays, how often it
 * starts and how loud it is as scenes change. A test builds a world, loads a scene by its build
 * index, makes the world current and then reads Soundmanager.Instance. Results come from
 * world.AudioPlays, which counts starts by clip name, or from VolumeBackend, a fake device that
 * keeps the last volume given to a voice. Scene loads and volume changes are followed by a world
 * step before they are checked, so a new test has to keep that order.
 */
using Chute.Engine.Audio;
using Chute.Engine.Core;
using Chute.Engine.UI.Widgets;
using Chute.Game.Content.Sounds;
using Chute.Game.Core;
using Chute.Game.Props;
using Chute.Game.Scenes;

namespace Chute.Game.Tests.Props;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters here because the tests
/// go through the static Soundmanager.Instance and the current world.
/// </summary>
[Collection(GameCollection.Name)]
public class SoundmanagerTests
{
    /// <summary>A world with the menu and two race-like scenes, each holding a sound service, the menu loaded first.</summary>
    private static World MenuThenScenes()
    {
        var world = TestWorld.Create();
        // The order of these calls sets the index that Load takes: 0 is the menu, 1 is Level 1, 2
        // is Level 2. The caller owns the returned world and has to dispose it.
        world.Scenes.AddToBuild(new SceneDefinition(Soundmanager.MenuSceneName, w => SoundAndEffects.PlaceSoundmanager(w)));
        world.Scenes.AddToBuild(new SceneDefinition("Level 1", w => SoundAndEffects.PlaceSoundmanager(w)));
        world.Scenes.AddToBuild(new SceneDefinition("Level 2", w => SoundAndEffects.PlaceSoundmanager(w)));
        world.Scenes.LoadScene(0);
        world.Step(TestWorld.Dt);
        return world;
    }

    /// <summary>
    /// Requests the scene and runs two frames before returning, so the caller's checks see the
    /// world after the change and not in the moment of the request.
    /// </summary>
    private static void Load(World world, int index)
    {
        world.Scenes.LoadScene(index);
        world.Step(2, TestWorld.Dt);
    }

    [Fact]
    public void A_second_service_in_a_later_scene_removes_its_component_and_the_first_keeps_playing()
    {
        using var world = MenuThenScenes();
        using var _ = world.MakeCurrent();
        var first = Soundmanager.Instance!;

        Load(world, 1);

        Assert.Same(first, Soundmanager.Instance);
        Assert.True(first.Background_As!.isPlaying);
        var services = world.FindObjectsOfType<Soundmanager>();
        Assert.Same(first, Assert.Single(services));
        // The copy's object stays in its scene; only its component went.
        Assert.Equal(2, world.FindObjectsOfType<AudioSource>().Select(a => a.gameObject).Distinct().Count());
    }

    [Fact]
    public void The_menu_music_plays_once_the_next_scene_swaps_in_the_race_music_once_and_the_menu_again_adds_nothing()
    {
        using var world = MenuThenScenes();
        using var _ = world.MakeCurrent();
        // Held across the loads below. Since a later scene's own service is removed, this one
        // source has to carry both tunes.
        var music = Soundmanager.Instance!.Background_As!;
        Assert.Equal(1, world.AudioPlays["MenuMusic"]);
        Assert.Equal("MenuMusic", music.clip!.name);

        Load(world, 1);
        Assert.Equal("Music", music.clip!.name);
        Load(world, 2);
        Load(world, 0);
        // One more second of frames gives an extra start time to show up in the counts.
        world.Step(60, TestWorld.Dt);

        // The route is menu, Level 1, Level 2, menu. The race music starts on entering Level 1 and
        // goes on through Level 2, and the return to the menu starts neither tune, which leaves
        // both counts at 1.
        Assert.Equal(1, world.AudioPlays["MenuMusic"]);
        Assert.Equal(1, world.AudioPlays["Music"]);
        Assert.Equal("Music", music.clip!.name);
        Assert.True(music.isPlaying, "the race music goes on under the menu");
    }

    /// <summary>A sound device that only remembers the volume each voice was last given.</summary>
    private sealed class VolumeBackend : IAudioBackend
    {
        /// <summary>
        /// Incremented before use, so the first voice is 1, and an id is not handed out again after
        /// Stop removes its voice.
        /// </summary>
        private int _next;
        public Dictionary<int, (string Clip, float Volume)> Voices { get; } = [];
        public bool HasDevice => true;
        public int Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            Voices[++_next] = (clip.name, volume);
            return _next;
        }
        public void Stop(int voice) => Voices.Remove(voice);
        /// <summary>
        /// A voice counts as playing until Stop is called, because nothing here ends it when its
        /// clip runs out. That lets a test still read the volume of a short effect after later
        /// steps.
        /// </summary>
        public bool IsPlaying(int voice) => Voices.ContainsKey(voice);
        /// <summary>
        /// Reading the old entry throws for a voice that was not started or has been stopped, so
        /// the voice must exist.
        /// </summary>
        public void SetVolume(int voice, float volume) => Voices[voice] = (Voices[voice].Clip, volume);
        public void SetPitch(int voice, float pitch) { }
        /// <summary>
        /// Single throws unless exactly one voice has the clip, so a test must start a clip just
        /// once before asking for its volume.
        /// </summary>
        public float VolumeOf(string clip) => Voices.Values.Single(v => v.Clip == clip).Volume;
    }

    [Fact]
    public void The_music_answers_the_mixers_music_channel_and_the_effects_its_effects_channel()
    {
        var device = new VolumeBackend();
        using var world = TestWorld.Create();
        // The device has to be in place before the scene loads, because the music starts during
        // the load and its voice must be recorded here.
        world.Audio = device;
        world.Scenes.AddToBuild(new SceneDefinition("Level 1", w => SoundAndEffects.PlaceSoundmanager(w)));
        world.Scenes.LoadScene(0);
        world.Step(TestWorld.Dt);
        using var _ = world.MakeCurrent();
        var sound = Soundmanager.Instance!;
        // The baseline for the ratios below: a channel at 0.25 gives a quarter of it, and a
        // channel set to 2 gives the baseline itself, so the setting is capped at 1.
        float musicLevel = device.VolumeOf("Music");
        sound.Play(SoundCue.CoinPickup);

        sound.musicVolume = 0.25f;
        world.Step(TestWorld.Dt);
        Assert.Equal(musicLevel * 0.25f, device.VolumeOf("Music"), 5);
        // The effect keeps its full volume while the music channel is at 0.25, so turning one down
        // leaves the other alone.
        Assert.Equal(1f, device.VolumeOf("CoinPickup"), 5);

        sound.effectsVolume = 0.5f;
        sound.musicVolume = 2f;
        world.Step(TestWorld.Dt);
        Assert.Equal(musicLevel, device.VolumeOf("Music"), 5);
        Assert.Equal(0.5f, device.VolumeOf("CoinPickup"), 5);
        Assert.Equal(0.5f, world.AudioMixer.effectsVolume);
    }

    [Fact]
    public void A_cue_plays_its_clip_once_a_frame_however_often_it_is_called_and_other_cues_sound_beside_it()
    {
        using var world = MenuThenScenes();
        using var _ = world.MakeCurrent();

        SoundCues.Play(world, SoundCue.CoinPickup);
        SoundCues.Play(world, SoundCue.CoinPickup);
        // This cue's clip has another name, BumperBoing, and plays are counted by clip name, not
        // by cue.
        SoundCues.Play(world, SoundCue.BumperHit);
        Assert.Equal(1, world.AudioPlays["CoinPickup"]);
        Assert.Equal(1, world.AudioPlays["BumperBoing"]);

        // The step ends the frame, so the next CoinPickup is let through and its count goes from 1
        // to 2.
        world.Step(TestWorld.Dt);
        SoundCues.Play(world, SoundCue.CoinPickup);
        Assert.Equal(2, world.AudioPlays["CoinPickup"]);
    }

    [Fact]
    public void A_pressed_button_clicks_and_one_that_cannot_be_pressed_stays_silent()
    {
        using var world = MenuThenScenes();
        using var _ = world.MakeCurrent();
        var live = world.CreateObject("Play").AddComponent<Button>();
        var greyed = world.CreateObject("Locked").AddComponent<Button>();
        // This button gets no listener, so its press is judged by sound: ButtonClick stays at the
        // one play made by the live button.
        greyed.interactable = false;
        int clicks = 0;
        live.onClick.AddListener(() => clicks++);

        live.Press();
        greyed.Press();

        Assert.Equal(1, clicks);
        Assert.Equal(1, world.AudioPlays["ButtonClick"]);
    }

    [Fact]
    public void Every_cue_has_its_own_clip()
    {
        using var world = MenuThenScenes();
        using var _ = world.MakeCurrent();
        var sound = Soundmanager.Instance!;
        // Enum.GetValues picks up cues added later: one without a clip appears as null, and one
        // that shares a clip name makes the distinct count smaller.
        var clips = Enum.GetValues<SoundCue>().Select(c => sound.ClipOf(c)?.name).ToList();
        Assert.DoesNotContain(null, clips);
        Assert.Equal(clips.Count, clips.Distinct().Count());
    }

    [Fact]
    public void A_race_leaves_the_menu_tune_unmade_until_the_menu_opens()
    {
        // Both scenes share this object, which lets the test ask whether the menu tune has been
        // made. The build order is the reverse of MenuThenScenes: 0 is the race, 1 the menu.
        var sounds = new GameSounds();
        using var world = TestWorld.Create();
        using var _ = world.MakeCurrent();
        world.Scenes.AddToBuild(new SceneDefinition("Level 1", w => SoundAndEffects.PlaceSoundmanager(w, sounds)));
        world.Scenes.AddToBuild(new SceneDefinition(Soundmanager.MenuSceneName, w => SoundAndEffects.PlaceSoundmanager(w, sounds)));
        Load(world, 0);
        Assert.Equal(1, world.AudioPlays["Music"]);
        Assert.False(sounds.MenuMusicMade);

        // The menu is opened for the first time here and its tune replaces the race music, unlike
        // a return to the menu after its tune has already played.
        Load(world, 1);
        Assert.Equal(1, world.AudioPlays["MenuMusic"]);
        Assert.Same(sounds.MenuMusic, Soundmanager.Instance!.Background_As!.clip);
    }

    [Fact]
    public void A_new_world_starts_without_the_last_worlds_service_and_playing_without_one_is_silent()
    {
        // The inner scope ends before its world does, and both are gone before the new world is
        // made, so a service left over in static state would show as non-null below.
        using (var old = MenuThenScenes())
        using (old.MakeCurrent()) Assert.NotNull(Soundmanager.Instance);

        using var world = TestWorld.Create();
        using var _ = world.MakeCurrent();
        Assert.Null(Soundmanager.Instance);
        SoundCues.Play(world, SoundCue.CoinPickup);
        Assert.Equal(0, world.AudioPlays.Total);
    }
}
