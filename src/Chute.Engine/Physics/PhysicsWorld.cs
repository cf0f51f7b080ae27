namespace Chute.Engine;

/// <summary>The world's physics: bodies, colliders, contacts and ray casts (Jitter2 underneath).</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly World _world;

    internal PhysicsWorld(World world) => _world = world;

    /// <summary>One fixed step: sync transforms to bodies, step, sync dynamic bodies back, deliver contacts.</summary>
    internal void Step(float dt)
    {
        _ = _world;
        _ = dt;
    }

    public void Dispose()
    {
    }
}
