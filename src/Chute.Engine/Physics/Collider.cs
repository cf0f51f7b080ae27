namespace Chute.Engine;

/// <summary>The base of every collider shape.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool isTrigger { get; set; }
}

/// <summary>What a collision callback receives.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public SceneObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}
