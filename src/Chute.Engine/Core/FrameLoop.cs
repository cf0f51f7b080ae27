namespace Chute.Engine.Core;

/// <summary>The stages of one frame, in the order <see cref="FrameLoop.RunFrame"/> runs them.</summary>
public enum FrameStage
{
    Time,
    SceneLoad,
    PhysicsStep,
    Input,
    Start,
    Update,
    Routines,
    Tweens,
    LateUpdate,
    Cameras,
    Render,
    EndOfFrameRoutines,
    Destruction,
    PreferencesFlush,
}

/// <summary>
/// The one place that fixes the order of a frame:
/// 1. time (real elapsed, clamped, scaled); 2. a requested scene load; 3. whole physics steps from the accumulator
/// (physics-step callbacks, the physics world, contacts, routines waiting for the step); 4. input, then the UI's
/// layout and pointer routing (so a press on a button is marked consumed before any every-frame callback);
/// 5. first-frame callbacks; 6. every-frame callbacks; 7. routines waiting for the next frame or for seconds;
/// 8. tweens and delayed calls; 9. after-update callbacks; 10. cameras; 11. render, routines waiting for the end
/// of the frame, deferred destruction, and the preference store's flush.
/// </summary>
public sealed class FrameLoop
{
    private readonly World _world;
    private float _accumulator;

    internal FrameLoop(World world) => _world = world;

    /// <summary>Called as each stage begins; tests use it to pin the order.</summary>
    public Action<FrameStage>? StageTrace { get; set; }

    /// <summary>Physics steps the last frame ran.</summary>
    public int LastPhysicsSteps { get; private set; }

    public void RunFrame(float realDeltaSeconds)
    {
        using var scope = _world.MakeCurrent();
        var time = _world.Time;
        var trace = StageTrace;

        // 1. Time
        trace?.Invoke(FrameStage.Time);
        float real = float.IsFinite(realDeltaSeconds) ? Math.Clamp(realDeltaSeconds, 0f, time.maximumDeltaTime) : 0f;
        float scaled = real * time.timeScale;
        time.frameCount++;
        time.unscaledDeltaTime = real;
        time.unscaledTime += real;
        time.SetFrameDelta(scaled);
        time.time += scaled;

        // 2. Scene load
        trace?.Invoke(FrameStage.SceneLoad);
        _world.Scenes.ProcessPending();

        // 3. Physics steps
        trace?.Invoke(FrameStage.PhysicsStep);
        RunPhysics(scaled);

        // 4. Input
        trace?.Invoke(FrameStage.Input);
        _world.Input.BeginFrame();
        _world.Gui.BeginFrame();
        _world.InputSource?.Poll(_world.Input);
        _world.UI.ProcessInput();

        // 5. First-frame callbacks
        trace?.Invoke(FrameStage.Start);
        _world.Objects.RunStarts();

        // 6. Every-frame callbacks
        trace?.Invoke(FrameStage.Update);
        _world.Objects.RunUpdates();

        // 7. Routines
        trace?.Invoke(FrameStage.Routines);
        _world.Routines.RunFrameStage();
        _world.Objects.RunDelayedDestroys();

        // 8. Tweens and delayed calls
        trace?.Invoke(FrameStage.Tweens);
        _world.Tweens.Update(scaled, real);

        // 9. After-update callbacks
        trace?.Invoke(FrameStage.LateUpdate);
        _world.Objects.RunLateUpdates();

        // 10. Cameras
        trace?.Invoke(FrameStage.Cameras);
        _world.Cameras.Update(scaled);

        // 11. Render, end-of-frame routines, destruction, store
        trace?.Invoke(FrameStage.Render);
        _world.Renderer?.Render(_world);
        trace?.Invoke(FrameStage.EndOfFrameRoutines);
        _world.Routines.RunEndOfFrameStage();
        trace?.Invoke(FrameStage.Destruction);
        _world.Objects.FlushDestroyed();
        trace?.Invoke(FrameStage.PreferencesFlush);
        _world.Prefs.Flush();
    }

    private void RunPhysics(float scaled)
    {
        var time = _world.Time;
        float step = time.fixedDeltaTime;
        _accumulator += scaled;
        int steps = 0;
        while (_accumulator >= step && steps < time.maxStepsPerFrame)
        {
            _accumulator -= step;
            steps++;
            time.inFixedStep = true;
            time.fixedTime += step;
            try
            {
                _world.Objects.RunFixedUpdates();
                _world.Physics.Step(step);
                _world.Routines.RunFixedStage();
            }
            finally
            {
                time.inFixedStep = false;
            }
        }
        // Debt beyond the cap is dropped rather than carried into a spiral of ever longer frames.
        if (steps == time.maxStepsPerFrame && _accumulator >= step) _accumulator %= step;
        LastPhysicsSteps = steps;
    }
}
