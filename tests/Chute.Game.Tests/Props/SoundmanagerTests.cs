using Chute.Engine.Audio;
using Chute.Engine.Core;
using Chute.Game.Props;
using Chute.Game.Scenes;

namespace Chute.Game.Tests.Props;

[Collection(GameCollection.Name)]
public class SoundmanagerTests
{
    /// <summary>A world with the menu and two race-like scenes, each holding a sound service, the menu loaded first.</summary>
    private static World MenuThenScenes()
    {
        var world = TestWorld.Create();
        world.Scenes.AddToBuild(new SceneDefinition(Soundmanager.MenuSceneName, w => SoundAndEffects.PlaceSoundmanager(w)));
        world.Scenes.AddToBuild(new SceneDefinition("Level 1", w => SoundAndEffects.PlaceSoundmanager(w)));
        world.Scenes.AddToBuild(new SceneDefinition("Level 2", w => SoundAndEffects.PlaceSoundmanager(w)));
        world.Scenes.LoadScene(0);
        world.Step(TestWorld.Dt);
        return world;
    }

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
        var music = Soundmanager.Instance!.Background_As!;
        Assert.Equal(1, world.AudioPlays["MenuMusic"]);
        Assert.Equal("MenuMusic", music.clip!.name);

        Load(world, 1);
        Assert.Equal("Music", music.clip!.name);
        Load(world, 2);
        Load(world, 0);
        world.Step(60, TestWorld.Dt);

        Assert.Equal(1, world.AudioPlays["MenuMusic"]);
        Assert.Equal(1, world.AudioPlays["Music"]);
        Assert.Equal("Music", music.clip!.name);
        Assert.True(music.isPlaying, "the race music goes on under the menu");
    }

    [Fact]
    public void Effects_play_once_on_the_effects_source_and_the_volumes_are_the_mixers_channels()
    {
        using var world = MenuThenScenes();
        using var _ = world.MakeCurrent();
        var sound = Soundmanager.Instance!;

        sound.Playsound(sound.Coincollect);
        Soundmanager.PlayOnce(s => s.HitObstacleSound);
        sound.musicVolume = 0.25f;
        sound.effectsVolume = 2f;

        Assert.Equal(1, world.AudioPlays["CoinPickup"]);
        Assert.Equal(1, world.AudioPlays["ObstacleCrash"]);
        Assert.Equal(AudioChannel.Effects, sound.As!.channel);
        Assert.Equal(AudioChannel.Music, sound.Background_As!.channel);
        Assert.Equal(0.25f, world.AudioMixer.musicVolume);
        Assert.Equal(1f, world.AudioMixer.effectsVolume);
    }

    [Fact]
    public void A_new_world_starts_without_the_last_worlds_service_and_playing_without_one_is_silent()
    {
        using (var old = MenuThenScenes())
        using (old.MakeCurrent()) Assert.NotNull(Soundmanager.Instance);

        using var world = TestWorld.Create();
        using var _ = world.MakeCurrent();
        Assert.Null(Soundmanager.Instance);
        Soundmanager.PlayOnce(s => s.Coincollect);
        Assert.Equal(0, world.AudioPlays.Total);
    }
}
