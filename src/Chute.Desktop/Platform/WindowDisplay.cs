using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Game.Core;
using Raylib_cs;

namespace Chute.Desktop.Platform;

/// <summary>
/// Keeps the window as the player's display settings ask, checked once a frame: fullscreen (a borderless window
/// over the whole screen, so switching is quick and never changes the desktop's mode), vsync, and F11 flipping
/// fullscreen from any scene. The frame-rate cap is the host's pacing, read from the same settings.
/// </summary>
internal sealed class WindowDisplay
{
    private bool _fullscreen;
    private bool _vsync;

    /// <summary>The window's own keys, read once after each step (the frame's key edges last until the next one).</summary>
    public static void HandleKeys(World world)
    {
        if (!world.Input.GetKeyDown(Key.F11)) return;
        var settings = GameSettings.Of(world);
        settings.SetFullscreen(!settings.fullscreen);
    }

    public void Apply(World world)
    {
        var display = world.Display;
        if (display.fullscreen != _fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
            _fullscreen = display.fullscreen;
        }
        if (display.vsync != _vsync)
        {
            if (display.vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = display.vsync;
        }
    }

    /// <summary>Frames a second to pace to: the player's cap, else the game's own target; 0 or less is no cap.</summary>
    public static int FrameRate(World world) => world.Display.frameRateCap ?? world.Time.targetFrameRate;
}
