namespace Chute.Engine.Rendering;

/// <summary>
/// What the player asked of the window: fullscreen, vsync, a frame-rate cap and smooth edges. The game writes these;
/// the window reads them every frame and applies what changed. Smooth edges are chosen when the window is made, so a
/// change waits for the next launch (<see cref="smoothEdgesNow"/> says what the running window got).
/// </summary>
public sealed class DisplaySettings
{
    public bool fullscreen { get; set; }
    public bool vsync { get; set; }

    /// <summary>Frames a second the window aims for; 0 means as many as it can, null follows the game's own target.</summary>
    public int? frameRateCap { get; set; }

    /// <summary>Whether the next window opens with smooth edges; null leaves it to the renderer (off on software GL).</summary>
    public bool? smoothEdges { get; set; }

    /// <summary>Whether the window on screen has smooth edges (set by the window when it opens).</summary>
    public bool smoothEdgesNow { get; set; }
}
