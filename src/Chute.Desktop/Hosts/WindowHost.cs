/*
 * Opens the window, attaches the renderer, input and audio to the world, then steps it until the
 * window is closed, the world asks to quit, or a frame or time limit is reached. Run holds the
 * window, Loop holds the renderer and audio inside it, and Frames holds the frame loop. Teardown
 * therefore runs inside out: the world is detached, audio and renderer are disposed, and the
 * window closes last.
 */
using System.Diagnostics;
using Chute.Desktop.Platform;
using Chute.Desktop.Rendering;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Game.Core;
using Chute.Game.Race;
using Raylib_cs;

namespace Chute.Desktop.Hosts;

/// <summary>
/// Runs the world in a window. Each frame steps the world with the real time since the last one; the renderer draws
/// inside the step. The host paces frames to the world's target frame rate itself (read every frame, so a change takes
/// effect at once), which also lets it time each frame's own work apart from the wait.
/// </summary>
internal static class WindowHost
{
    private const int MinWidth = 320;
    private const int MinHeight = 240;

    public static RunOutcome Run(World world, LaunchOptions options)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool smooth = options.Msaa ?? false;
        if (!Open(options, smooth))
        {
            world.Log.Error("The window could not be opened.");
            return new RunOutcome(1, 0, 0, new FrameTimes());
        }
        if (options.Msaa == null)
        {
            // Smooth edges are a window setting, so a GPU's window is opened again with them once the renderer is known.
            string? renderer = GlRenderer.Name();
            // A null or blank name counts as a GPU, so the window is reopened smooth then too; a
            // software renderer keeps the first, unsmoothed window.
            if (!GlRenderer.IsSoftware(renderer))
            {
                Raylib.CloseWindow();
                smooth = true;
                if (!Open(options, smooth))
                {
                    world.Log.Error("The window could not be opened.");
                    return new RunOutcome(1, 0, 0, new FrameTimes());
                }
            }
        }
        try
        {
            Raylib.SetWindowMinSize(MinWidth, MinHeight);
            // Raylib's default exit key is Escape, which would make WindowShouldClose true and end
            // the run.
            Raylib.SetExitKey(KeyboardKey.Null);
            // Zero turns off Raylib's own limiter, whose wait would otherwise fall inside the
            // step, where drawing ends, and be counted as frame work.
            Raylib.SetTargetFPS(0);
            world.Display.smoothEdgesNow = smooth;
            return Loop(world, options) with { SmoothEdges = smooth };
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static bool Open(LaunchOptions options, bool smooth)
    {
        // Raylib reads these flags when the window is created, so they must be set before
        // InitWindow.
        Raylib.SetConfigFlags(smooth ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
        Raylib.InitWindow(options.Width, options.Height, GameInfo.Title);
        return Raylib.IsWindowReady();
    }

    private static RunOutcome Loop(World world, LaunchOptions options)
    {
        using var renderer = new SceneRenderer(world.Log);
        using var audio = RaylibAudio.Open(world.Log);
        world.Renderer = renderer;
        IInputSource input = new RaylibInput();
        world.InputSource = options.Autoplay ? new AutoPilot(input, world.Seed) { holdLane = options.Lane } : input;
        world.Audio = audio;
        try
        {
            return Frames(world, options, renderer, audio);
        }
        finally
        {
            // The world outlives the window (the report is read from it), so it lets go of these
            // before the using declarations dispose them.
            world.Renderer = null;
            world.InputSource = null;
            world.Audio = null;
        }
    }

    private static RunOutcome Frames(World world, LaunchOptions options, SceneRenderer renderer, RaylibAudio audio)
    {
        int maxFrames = options.Frames ?? int.MaxValue;
        double maxSeconds = options.Seconds ?? double.PositiveInfinity;
        string? screenshot = options.ScreenshotPath;
        var times = new FrameTimes();
        var counts = new RenderCounts();
        double? firstFrame = null;
        int frames = 0;
        double elapsed = 0;
        long previousStart = 0;
        var display = new WindowDisplay();

        while (!Raylib.WindowShouldClose() && !world.QuitRequested)
        {
            display.Apply(world);
            long start = Stopwatch.GetTimestamp();
            // The first frame has no predecessor and gets a nominal 1/60 s; later ones include the
            // previous frame's wait in Pace.
            double dt = frames == 0 ? 1.0 / 60.0 : Stopwatch.GetElapsedTime(previousStart, start).TotalSeconds;
            previousStart = start;
            elapsed += dt;
            // Decided before the step because the renderer draws, and captures, inside it. A limit
            // of one frame gives 0 + 1 >= 1, so the first frame is already the last.
            bool last = frames + 1 >= maxFrames || elapsed >= maxSeconds;
            if (last && screenshot != null) renderer.CapturePath = screenshot;

            if (frames == 0)
            {
                times.BeforeFirstFrame(world.Scenes.collectionsBetweenScenes);
                world.Scenes.sceneLoaded += scene => times.SceneLoaded(scene.name, world.Scenes.collectionsBetweenScenes);
            }
            world.Step((float)dt);
            audio.Pump();
            frames++;
            // Taken before Pace, so the time covers the step and the audio pump but not the wait.
            times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds, elapsed, renderer.CaptureBytes);
            counts.Add(renderer.DrawCalls, renderer.Triangles, renderer.UiDrawCalls);
            firstFrame ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

            if (last)
            {
                if (screenshot != null && renderer.CaptureError != null)
                {
                    Console.Error.WriteLine($"chute: could not save the screenshot to {screenshot}: {renderer.CaptureError}");
                    return new RunOutcome(1, frames, elapsed, times) { Render = counts, FirstFrameSeconds = firstFrame };
                }
                break;
            }
            if (world.QuitRequested) break;
            WindowDisplay.HandleKeys(world);
            display.Apply(world);
            Pace(WindowDisplay.FrameRate(world), start);
        }
        return new RunOutcome(0, frames, elapsed, times) { Render = counts, FirstFrameSeconds = firstFrame };
    }

    private static void Pace(int targetFrameRate, long frameStart)
    {
        if (targetFrameRate <= 0) return;
        // At 60 frames per second the budget is about 16.7 ms: 5 ms of work leaves an 11.7 ms
        // wait, while 20 ms leaves none and the overrun is not carried over.
        double remaining = 1.0 / targetFrameRate - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
        if (remaining > 0) Raylib.WaitTime(remaining);
    }
}
