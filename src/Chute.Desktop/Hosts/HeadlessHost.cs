using System.Diagnostics;
using Chute.Engine.Core;
using Chute.Game.Race;

namespace Chute.Desktop.Hosts;

/// <summary>Runs the world without a window: fixed 1/60 s frames, as fast as the machine goes, no Raylib calls, nothing drawn.</summary>
internal static class HeadlessHost
{
    public const float FrameSeconds = 1f / 60f;

    public static RunOutcome Run(World world, LaunchOptions options)
    {
        int maxFrames = options.Frames ?? int.MaxValue;
        double maxSeconds = options.Seconds ?? (options.Frames == null ? LaunchOptions.DefaultHeadlessSeconds : double.PositiveInfinity);
        var times = new FrameTimes();
        int frames = 0;
        if (options.Autoplay) world.InputSource = new AutoPilot(null, world.Seed) { holdLane = options.Lane };
        world.Renderer = new HeadlessRenderer();
        // Count time from the frame number so a long run does not drift from summing 1/60.
        while (frames < maxFrames && frames / 60.0 < maxSeconds - 1e-9 && !world.QuitRequested)
        {
            long start = Stopwatch.GetTimestamp();
            if (frames == 0)
            {
                times.BeforeFirstFrame(world.Scenes.collectionsBetweenScenes);
                world.Scenes.sceneLoaded += scene => times.SceneLoaded(scene.name, world.Scenes.collectionsBetweenScenes);
            }
            world.Step(FrameSeconds);
            frames++;
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds, frames / 60.0);
        }
        world.Renderer = null;
        return new RunOutcome(0, frames, frames / 60.0, times);
    }
}

/// <summary>How a run ended: its exit code, how long it ran and its frame times.</summary>
internal sealed record RunOutcome(int ExitCode, int Frames, double Seconds, FrameTimes Times)
{
    /// <summary>What a window's renderer drew per frame; null for a headless run.</summary>
    public RenderCounts? Render { get; init; }

    /// <summary>Whether the window drew smooth (multisampled) edges; null for a headless run.</summary>
    public bool? SmoothEdges { get; init; }

    /// <summary>Seconds from the start of the process to the end of the first frame.</summary>
    public double? FirstFrameSeconds { get; init; }
}
