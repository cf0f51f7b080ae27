/*
 * Checks in process, without starting the executable, how the window's settings are settled from
 * the command line and the stored preferences. DesktopApp.ApplySettings takes a world and the
 * parsed options and returns the options to open the window with, and WindowDisplay.HandleKeys
 * changes fullscreen while the game runs. Each world reads and writes a MemoryPreferenceStore that
 * the test keeps hold of, so the test can see what was stored.
 */
using Chute.Desktop.Platform;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.Persistence;
using Chute.Game.Core;

namespace Chute.Desktop.Tests;

public sealed class LaunchSettingsTests
{
    [Fact]
    public void Fullscreen_and_msaa_on_the_command_line_hold_for_the_run_and_are_not_stored()
    {
        var prefs = new MemoryPreferenceStore();
        // The stored value is the opposite of --msaa off, so writing the option back would turn
        // this 1 into 0 and show below. Fullscreen starts with no key at all for the same reason.
        prefs.SetInt(GameSettings.SmoothEdgesKey, 1);
        using var world = new World(new WorldOptions { Preferences = prefs });
        var options = DesktopApp.ApplySettings(world, CommandLine.Parse(["--fullscreen", "--msaa", "off"]).Options!);

        Assert.True(options.Fullscreen);
        Assert.False(options.Msaa);
        Assert.True(world.Display.fullscreen);
        Assert.False(prefs.HasKey(GameSettings.FullscreenKey));
        Assert.Equal(1, prefs.GetInt(GameSettings.SmoothEdgesKey));
    }

    [Fact]
    public void Without_options_the_stored_choices_open_the_window_and_none_stored_leaves_smooth_edges_to_the_renderer()
    {
        var prefs = new MemoryPreferenceStore();
        // Msaa has three states: true, false and null for no choice made. This world is disposed
        // before the store is filled, so the second one starts from the stored values.
        using (var fresh = new World(new WorldOptions { Preferences = prefs }))
            Assert.Null(DesktopApp.ApplySettings(fresh, CommandLine.Parse([]).Options!).Msaa);

        prefs.SetInt(GameSettings.SmoothEdgesKey, 0);
        prefs.SetInt(GameSettings.FullscreenKey, 1);
        using var world = new World(new WorldOptions { Preferences = prefs });
        var options = DesktopApp.ApplySettings(world, CommandLine.Parse([]).Options!);
        Assert.Equal((false, true), (options.Msaa, options.Fullscreen));
    }

    [Theory]
    [InlineData("pause", "pause", null)]
    [InlineData("settings", "settings", null)]
    [InlineData("shop", null, "--open expects pause or settings, not 'shop'")]
    public void The_open_option_names_a_menu(string value, string? menu, string? error)
    {
        // A result carries either options or an error, so a refused value leaves Options null and
        // the expected menu is null too.
        var result = CommandLine.Parse(["--open", value]);
        Assert.Equal(menu, result.Options?.OpenMenu);
        Assert.Equal(error, result.Error);
    }

    [Fact]
    public void F11_flips_fullscreen_once_a_press_and_keeps_the_choice()
    {
        var prefs = new MemoryPreferenceStore();
        using var world = new World(new WorldOptions { Preferences = prefs });
        var keys = new ScriptedInput();
        world.InputSource = keys;
        keys.HoldKey(Key.F11);
        // The key stays down through all five steps, with HandleKeys called after each step as in
        // a frame loop.
        for (int i = 0; i < 5; i++)
        {
            world.Step(1f / 60f);
            WindowDisplay.HandleKeys(world);
        }
        Assert.True(world.Display.fullscreen);
        Assert.Equal(1, prefs.GetInt(GameSettings.FullscreenKey));
        keys.ReleaseKey(Key.F11);
        // A step with the key up has to pass before the next hold, so that the world sees a new
        // press and not the old one going on.
        world.Step(1f / 60f);
        keys.HoldKey(Key.F11);
        world.Step(1f / 60f);
        WindowDisplay.HandleKeys(world);
        Assert.False(world.Display.fullscreen);
    }
}
