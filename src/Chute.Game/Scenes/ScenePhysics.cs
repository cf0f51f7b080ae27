using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Game.Scenes;

/// <summary>
/// Physics settings that belong to one scene: set when the scene starts, and the world's own put back when it ends,
/// so the next scene gets the physics it expects.
/// </summary>
public sealed class ScenePhysics : Component
{
    public Vector3 gravity = new(0f, -9.81f, 0f);
    public bool queriesHitTriggers = true;

    /// <summary>A layer whose colliders pass through one another in this scene; −1 for none.</summary>
    public int selfIgnoringLayer = -1;

    private Vector3 _gravityBefore;
    private bool _queriesHitTriggersBefore;
    private bool _ignoredBefore;

    protected override void Awake()
    {
        var physics = World.Physics;
        _gravityBefore = physics.gravity;
        _queriesHitTriggersBefore = physics.queriesHitTriggers;
        // Before the scene's first physics step.
        physics.gravity = gravity;
        physics.queriesHitTriggers = queriesHitTriggers;
        if (selfIgnoringLayer < 0) return;
        _ignoredBefore = physics.GetIgnoreLayerCollision(selfIgnoringLayer, selfIgnoringLayer);
        physics.IgnoreLayerCollision(selfIgnoringLayer, selfIgnoringLayer);
    }

    protected override void OnDestroy()
    {
        World.Physics.gravity = _gravityBefore;
        World.Physics.queriesHitTriggers = _queriesHitTriggersBefore;
        if (selfIgnoringLayer >= 0) World.Physics.IgnoreLayerCollision(selfIgnoringLayer, selfIgnoringLayer, _ignoredBefore);
    }
}
