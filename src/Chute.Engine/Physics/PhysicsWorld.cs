using System.Numerics;
using Chute.Engine.Core;
using JWorld = Jitter2.World;

namespace Chute.Engine.Physics;

/// <summary>
/// The world's physics over Jitter2: bodies, colliders, contacts and ray casts. Each fixed step syncs transforms to
/// bodies, steps the simulation on the calling thread, writes dynamic bodies back to their transforms, then finds the
/// contacts and delivers their callbacks. Split by concern: bodies and colliders (<c>PhysicsWorld.Bodies.cs</c>),
/// transform sync (<c>.Sync.cs</c>), contacts (<c>.Contacts.cs</c>), queries (<c>.Queries.cs</c>), wheels
/// (<c>.Wheels.cs</c>), static colliders and their mirrors (<c>.Statics.cs</c>), the triggers kinematic bodies carry
/// (<c>.Movers.cs</c>) and layers (<c>.Layers.cs</c>).
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly World _world;
    private readonly JWorld _jitter;
    private bool _stepping;
    private bool _disposed;

    internal PhysicsWorld(World world)
    {
        _world = world;
        _jitter = new JWorld
        {
            // The frame loop's fixed step (0.02 s) is longer than Jitter2 likes to solve in one go.
            SubstepCount = 2,
            // Jitter2 finds touching pairs in a table laid out by the process's random hash seed, and its regular
            // solver takes new contacts in the order they were found: the same race solved its crates' contacts in
            // a different order from one run to the next, and the rounding that followed now and then set a crate
            // against a different racer. The deterministic solver orders them by what they are, not where they lie.
            SolveMode = Jitter2.SolveMode.Deterministic,
            AllowDeactivation = true,
            Gravity = new Jitter2.LinearMath.JVector(0f, -9.81f, 0f),
            BroadPhaseFilter = new ContactFilter(this),
        };
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
        MakeSpareMirrors();
        JitterRoom.ForPairs(_jitter, PairsAtStart);
        JitterRoom.ForShapesMoving(_jitter.DynamicTree, PairsAtStart);
        JitterRehearsal.Once();
    }

    public Vector3 gravity
    {
        get => _jitter.Gravity.ToNumerics();
        set => _jitter.Gravity = value.ToJitter();
    }

    /// <summary>Whether ray casts hit trigger colliders (they do by default).</summary>
    public bool queriesHitTriggers { get; set; } = true;

    /// <summary>Colliders currently in the simulation.</summary>
    public int ColliderCount => _colliders.Count;

    /// <summary>Bodies currently in the simulation.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>One fixed step: sync transforms to bodies, step, sync dynamic bodies back, deliver contacts.</summary>
    internal void Step(float dt)
    {
        if (_disposed || !(dt > 0)) return;
        DropDead();
        ResolveAttachments();
        // Jitter2's step costs some 20 µs even for an empty world. Without a dynamic body there is nothing for it to
        // integrate or solve: kinematic bodies are placed, and the overlap pass below finds every contact.
        bool solve = HasDynamicBody();
        SyncToBodies(dt, placeKinematic: !solve);
        UpdateMirrors();
        if (solve)
        {
            StepWheels(dt);
            _stepping = true;
            try
            {
                _jitter.Step(dt, multiThread: false);
            }
            finally
            {
                _stepping = false;
            }
        }
        SyncFromBodies();
        SyncCarriers();
        FindContacts();
        DeliverContacts();
    }

    private bool HasDynamicBody()
    {
        for (int i = 0; i < _bodies.Count; i++)
            if (!_bodies[i].isKinematic) return true;
        return false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _jitter.Dispose();
        _statics.Dispose();
        _movers.Dispose();
        _meshes.Dispose();
    }
}
