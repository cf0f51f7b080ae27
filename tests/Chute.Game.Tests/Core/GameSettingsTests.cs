/*
 * Checks how the player's settings travel between the preference store and the world.
 * GameSettings.Of(world) reads the store the world was made with and applies the values to its
 * mixer, display and cameras; the setters change both the world and the store. The Force methods
 * change the world alone. Each test uses a fresh in-memory store, and where a stored value matters
 * it is written before the world's settings are first asked for.
 */
using Chute.Engine.Core;
using Chute.Engine.Persistence;
using Chute.Game.Core;

namespace Chute.Game.Tests.Core;

public class GameSettingsTests
{
    private static World WorldOn(IPreferenceStore prefs) => new(new WorldOptions { Preferences = prefs });

    [Fact]
    public void Every_setting_is_kept_under_its_own_key_and_read_back_by_the_next_run()
    {
        var prefs = new MemoryPreferenceStore();
        // The first world is disposed before the second is made, so the store is all that carries
        // the values over.
        using (var world = WorldOn(prefs))
        {
            var s = GameSettings.Of(world);
            s.SetMusicVolume(0.25f);
            s.SetEffectsVolume(0.5f);
            s.SetFullscreen(true);
            Assert.True(s.SetFrameRateCap(120));
            s.SetVsync(true);
            s.SetCameraShake(false);
            s.SetSpeedLines(false);
            s.SetSmoothEdges(true);
        }
        // The keys are spelled out here because renaming one would lose the values players have
        // already saved.
        Assert.Equal(0.25f, prefs.GetFloat("settings.musicVolume"));
        Assert.Equal(120, prefs.GetInt("settings.frameRateCap"));

        using var next = WorldOn(prefs);
        var read = GameSettings.Of(next);
        Assert.Equal((0.25f, 0.5f, true, 120, true, false, false, (bool?)true),
            (read.musicVolume, read.effectsVolume, read.fullscreen, read.frameRateCap, read.vsync, read.cameraShake, read.speedLines, read.smoothEdges));
        // Read settings are on the world at once: the mixer, the window's choices, the camera switches.
        Assert.Equal((0.25f, 0.5f), (next.AudioMixer.musicVolume, next.AudioMixer.effectsVolume));
        Assert.Equal((true, true, (int?)120, (bool?)true), (next.Display.fullscreen, next.Display.vsync, next.Display.frameRateCap, next.Display.smoothEdges));
        // Camera shake and speed lines were stored as off; speed lines drive the camera's motion
        // blur, whose intensity must then be 0.
        Assert.False(next.Cameras.shakeEnabled);
        Assert.False(next.Cameras.motionBlurEnabled);
        Assert.Equal(0f, next.Cameras.MotionBlurIntensity);
    }

    [Fact]
    public void A_fresh_profile_gets_the_defaults_and_leaves_smooth_edges_to_the_window()
    {
        var prefs = new MemoryPreferenceStore();
        using var world = WorldOn(prefs);
        var s = GameSettings.Of(world);
        Assert.Equal((1f, 1f, false, 60, false, true, true), (s.musicVolume, s.effectsVolume, s.fullscreen, s.frameRateCap, s.vsync, s.cameraShake, s.speedLines));
        // Null means that no choice was made: it is passed to the display as it is, and no key is
        // written for it.
        Assert.Null(s.smoothEdges);
        Assert.Null(world.Display.smoothEdges);
        Assert.False(prefs.HasKey(GameSettings.SmoothEdgesKey));
    }

    /// <summary>
    /// The caps on offer are 30, 60, 120 and 0 for unlimited. So 0 is kept as a real choice, while
    /// 45 and -1 become 60.
    /// </summary>
    [Theory]
    [InlineData(GameSettings.FrameRateCapKey, 45, 60)]
    [InlineData(GameSettings.FrameRateCapKey, -1, 60)]
    [InlineData(GameSettings.FrameRateCapKey, 0, 0)]
    [InlineData(GameSettings.FrameRateCapKey, 30, 30)]
    public void A_stored_cap_that_is_not_offered_falls_back_to_60(string key, int stored, int expected)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(key, stored);
        using var world = WorldOn(prefs);
        Assert.Equal(expected, GameSettings.Of(world).frameRateCap);
        // Setting an unoffered cap behaves differently from loading one: it returns false and
        // keeps the current cap instead of falling back to 60.
        Assert.False(GameSettings.Of(world).SetFrameRateCap(45));
        Assert.Equal(expected, GameSettings.Of(world).frameRateCap);
    }

    /// <summary>
    /// Values outside the range go to the nearer end. NaN compares false with everything and would
    /// slip through a plain range comparison, so it has its own case and becomes full volume.
    /// </summary>
    [Theory]
    [InlineData(7f, 1f)]
    [InlineData(-2f, 0f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(0.4f, 0.4f)]
    public void Stored_volumes_are_held_to_0_to_1(float stored, float expected)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetFloat(GameSettings.MusicVolumeKey, stored);
        using var world = WorldOn(prefs);
        Assert.Equal(expected, GameSettings.Of(world).musicVolume);
        Assert.Equal(expected, world.AudioMixer.musicVolume);
    }

    [Fact]
    public void A_value_forced_for_the_run_is_applied_but_never_stored_until_the_player_changes_it_by_hand()
    {
        var prefs = new MemoryPreferenceStore();
        using var world = WorldOn(prefs);
        var s = GameSettings.Of(world);
        // Forced values reach the display at once, but the store must not learn of them, or a
        // choice for one run would become permanent.
        s.ForceFullscreen(true);
        s.ForceSmoothEdges(false);
        Assert.True(world.Display.fullscreen);
        Assert.Equal(false, world.Display.smoothEdges);

        // Another change is stored; the forced ones stay out of the store.
        s.SetMusicVolume(0.3f);
        Assert.True(prefs.HasKey(GameSettings.MusicVolumeKey));
        Assert.False(prefs.HasKey(GameSettings.FullscreenKey));
        Assert.False(prefs.HasKey(GameSettings.SmoothEdgesKey));

        // F11 or the popup's switch is the player's own choice: that is kept.
        s.SetFullscreen(false);
        // A change by hand ends the forcing of that key, so from here on it is stored like any
        // other setting.
        Assert.False(s.IsForced(GameSettings.FullscreenKey));
        // The default of -1 tells a stored 0, meaning off, from a key that was never written.
        Assert.Equal(0, prefs.GetInt(GameSettings.FullscreenKey, -1));
    }

    [Fact]
    public void The_cap_switch_steps_through_30_60_120_and_unlimited_and_wraps()
    {
        using var world = WorldOn(new MemoryPreferenceStore());
        var s = GameSettings.Of(world);
        var seen = new List<int>();
        // A fresh profile starts at 60, so four steps give 120, 0, 30 and 60 again, a full round.
        for (int i = 0; i < 4; i++)
        {
            s.SetFrameRateCap(s.NextFrameRateCap());
            seen.Add(s.frameRateCap);
        }
        Assert.Equal([120, 0, 30, 60], seen);
        Assert.Equal(60, world.Display.frameRateCap);
    }
}
