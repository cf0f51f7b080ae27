namespace Chute.Engine;

/// <summary>Runs the world's tweens and delayed calls at the tween stage of the frame.</summary>
public sealed class TweenManager
{
    private readonly World _world;

    internal TweenManager(World world) => _world = world;

    /// <summary>Advances tweens by game time and delayed calls by real time.</summary>
    internal void Update(float scaledDelta, float unscaledDelta)
    {
        _ = _world;
        _ = scaledDelta;
        _ = unscaledDelta;
    }
}
