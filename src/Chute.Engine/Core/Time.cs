namespace Chute.Engine.Core;

/// <summary>The world's clock. Read by components through <see cref="Component.Time"/>; advanced only by the frame loop.</summary>
public sealed class Time
{
    private float _frameDelta;
    private float _timeScale = 1f;

    /// <summary>Seconds of game time for the current callback: the frame's scaled time, or the fixed step inside physics steps.</summary>
    public float deltaTime => inFixedStep ? fixedDeltaTime : _frameDelta;

    /// <summary>Real seconds of this frame after the clamp, not scaled.</summary>
    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Scaled game time since the world started.</summary>
    public float time { get; internal set; }

    /// <summary>Real time since the world started.</summary>
    public float unscaledTime { get; internal set; }

    /// <summary>Game time at the start of the current physics step.</summary>
    public float fixedTime { get; internal set; }

    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest real frame the simulation accepts; longer frames are cut to this.</summary>
    public float maximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>The most physics steps one frame may run; debt beyond that is dropped.</summary>
    public int maxStepsPerFrame { get; set; } = 8;

    public float timeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Frames the window should aim for; 0 or less means as fast as it can (the window honours it).</summary>
    public int targetFrameRate { get; set; } = 60;

    public int frameCount { get; internal set; }

    public bool inFixedStep { get; internal set; }

    internal void SetFrameDelta(float scaled) => _frameDelta = scaled;
}
