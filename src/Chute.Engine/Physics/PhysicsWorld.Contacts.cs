using System.Runtime.InteropServices;
using Chute.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Chute.Engine.Physics;

/// <summary>
/// Contacts, per pair of colliders. Jitter2 has no triggers and reports no kinematic-against-static contact, so after each
/// step the colliders on bodies look for overlaps themselves (tree query, then the narrow-phase overlap test); pairs with
/// a dynamic body and no trigger come from the bodies' arbiters (one per pair of shapes, folded into one pair of
/// colliders). Each step's set is compared with the last: new pairs enter, kept pairs stay, missing pairs exit.
/// Callbacks reach every component of both colliders' objects and, when a collider sits below its body, of the body's
/// object as well.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Room for a crowded race from the start: a field of racers sweeping rows of coins, ramps and bumpers reaches new
    // highs of touching pairs all race long, and each grew these in mid-race. The pairs keep the order they came in.
    private readonly Dictionary<PairKey, PairState> _pairs = new(256);
    private readonly List<ContactEvent> _events = new(128);
    private readonly List<IDynamicTreeProxy> _candidates = new(256);
    private int _stamp;
    private bool _delivering;
    private ContactCounts _counts;

    /// <summary>The overlap search's work and findings, summed over every step since the world began.</summary>
    public ContactCounts Counts => _counts;

    private void FindContacts()
    {
        _stamp++;
        FindOverlaps();
        FindArbiterContacts();
        foreach (var (key, state) in _pairs)
        {
            if (state.Seen == _stamp) continue;
            _events.Add(new ContactEvent(ContactPhase.Exit, key.Trigger, state));
            _pairs.Remove(key);
        }
    }

    private void FindOverlaps()
    {
        StaticLayers(out uint staticLayers, out uint meshLayers);
        BodyLayers(out uint solvedLayers, out uint carriedLayers);
        for (int i = 0; i < _colliders.Count; i++)
        {
            var mover = _colliders[i];
            if (mover.body == null || mover.host == null) continue;
            int moverLayer = mover.gameObject.layer;
            // A world is searched only when the mover meets one of the layers its colliders are on.
            uint meets = ~_ignored[moverLayer];
            bool meetsSolved = (solvedLayers & meets) != 0;
            bool meetsCarried = (carriedLayers & meets) != 0;
            bool meetsStatics = (staticLayers & meets) != 0;
            bool meetsMeshes = (meshLayers & meets) != 0;
            bool carried = mover.host == mover.body.carrier;
            for (int s = 0; s < mover.shapes.Count; s++)
            {
                var shape = mover.shapes[s];
                var box = shape.WorldBoundingBox;
                _candidates.Clear();
                if (meetsSolved) _jitter.DynamicTree.Query(_candidates, box);
                if (meetsCarried)
                {
                    if (carried) CarriedNearBody(mover.body, box, meets);
                    else _carried.Query(_candidates, box, meets);
                }
                if (meetsStatics) _statics.DynamicTree.Query(_candidates, box);
                if (meetsMeshes)
                {
                    ShapeSurfacesNear(box, moverLayer);
                    _meshes.DynamicTree.Query(_candidates, box);
                }
                _counts.Searches++;
                _counts.Candidates += _candidates.Count;
                for (int k = 0; k < _candidates.Count; k++) TryOverlap(mover, moverLayer, carried, shape, _candidates[k]);
            }
            mover.searchedStep = _stamp;
        }
        _candidates.Clear();
    }

    // The carried volumes near the body whose colliders are being searched: one grid search around all its carried
    // volumes serves each of them (a racer has four), filtered to each one's box and layers. It has room for every
    // carried volume as they come (see Carry), so the first crowd met in mid-race does not grow it.
    private readonly List<int> _nearBody = [];
    private Rigidbody? _nearBodyOf;
    private int _nearBodyStep;

    private void CarriedNearBody(Rigidbody body, in JBoundingBox box, uint meets)
    {
        if (_nearBodyOf != body || _nearBodyStep != _stamp)
        {
            _nearBodyOf = body;
            _nearBodyStep = _stamp;
            _nearBody.Clear();
            var around = JBoundingBox.SmallBox;
            uint layers = 0;
            bool any = false;
            foreach (var c in body.colliders)
            {
                if (c.host == null || c.host != body.carrier) continue;
                layers |= ~_ignored[c.gameObject.layer];
                foreach (var shape in c.shapes)
                {
                    around = any ? JBoundingBox.CreateMerged(around, shape.WorldBoundingBox) : shape.WorldBoundingBox;
                    any = true;
                }
            }
            if (any) _carried.QueryIndices(_nearBody, around, layers);
        }
        _carried.TakeMatching(_nearBody, _candidates, box, meets);
    }

    private void TryOverlap(Collider mover, int moverLayer, bool carried, RigidBodyShape shape, IDynamicTreeProxy candidate)
    {
        if (candidate is not IColliderShape { Collider: var other } || candidate is not RigidBodyShape otherShape) return;
        // Two carried volumes find each other in the grid from both sides (the layers that meet and the boxes that
        // touch are the same either way): once the other's search is done, this pair is settled, overlap or not.
        if (carried && other.searchedStep == _stamp && other.host != null && other.host == other.body?.carrier) return;
        // Colliders on one body never meet, whether they ride on it or on its carrier.
        if (other == mover || other.body == mover.body || !other.registered) return;
        if (LayersIgnore(moverLayer, other.gameObject.layer)) return;
        bool trigger = mover.isTrigger || other.isTrigger;
        // Solid pairs with a dynamic body are Jitter2's own contacts.
        if (!trigger && (!mover.body!.isKinematic || other.body is { isKinematic: false })) return;
        var key = new PairKey(mover, other, trigger);
        if (_pairs.TryGetValue(key, out var seen) && seen.Seen == _stamp) return;
        _counts.OverlapTests++;
        if (!Overlap(shape, otherShape)) return;
        _counts.Overlaps++;
        Touch(key, mover, other);
    }

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        var orientationA = bodyA.Orientation;
        var orientationB = bodyB.Orientation;
        var positionA = bodyA.Position;
        var positionB = bodyB.Position;
        return NarrowPhase.Overlap(a, b, orientationA, orientationB, positionA, positionB);
    }

    // A body's arbiters are listed in the order Jitter2 found them, and that follows the layout of its table of
    // touching pairs, which hangs on the process's random hash seed. Each body's solid pairs are put in order of their
    // colliders' ids before they are raised, so a step's events, and the order its new pairs later exit in, are the
    // same in every run. Room for more arbiters than a crate tumbling on the slide has at once (some 70 triangles).
    private readonly List<SolvedPair> _solved = new(PairsAtStart);

    private void FindArbiterContacts()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.isKinematic || rb.colliders.Count == 0) continue;
            _solved.Clear();
            foreach (var arbiter in rb.jbody!.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (data.UsageMask == 0) continue;
                if (!_byShapeId.TryGetValue(data.Key.Key1, out var a) || !_byShapeId.TryGetValue(data.Key.Key2, out var b)) continue;
                if (a == b || a.isTrigger || b.isTrigger) continue;
                _solved.Add(new SolvedPair(a, b));
            }
            var solved = CollectionsMarshal.AsSpan(_solved);
            SolvedPair.SortByIds(solved);
            for (int k = 0; k < solved.Length; k++)
            {
                var (a, b) = (solved[k].A, solved[k].B);
                var key = new PairKey(a, b, false);
                if (_pairs.TryGetValue(key, out var seen) && seen.Seen == _stamp) continue;
                _counts.SolvedContacts++;
                Touch(key, a, b);
            }
        }
        _solved.Clear();
    }

    /// <summary>Two colliders an arbiter found touching, in the arbiter's order.</summary>
    private readonly struct SolvedPair(Collider a, Collider b)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;

        /// <summary>
        /// By the pair's lower id, then its higher; one pair of colliders can have several arbiters (one per pair of
        /// shapes), seen from either side: the one seen from the lower id's side comes first, so it is the one raised.
        /// Pairs that compare equal are the same two colliders seen from the same side, so any sort gives the same
        /// list. In place, by insertion: a body has a handful of pairs, and the library's sort set up a helper of its
        /// own (88 B) the first time it ran, at the first crate knocked into two things at once in mid-race.
        /// </summary>
        public static void SortByIds(Span<SolvedPair> pairs)
        {
            for (int i = 1; i < pairs.Length; i++)
            {
                var item = pairs[i];
                int j = i - 1;
                for (; j >= 0 && Compare(pairs[j], item) > 0; j--) pairs[j + 1] = pairs[j];
                pairs[j + 1] = item;
            }
        }

        private static int Compare(in SolvedPair x, in SolvedPair y)
        {
            int c = x.Low.CompareTo(y.Low);
            if (c == 0) c = x.High.CompareTo(y.High);
            return c != 0 ? c : x.A.physicsId.CompareTo(y.A.physicsId);
        }

        private int Low => Math.Min(A.physicsId, B.physicsId);
        private int High => Math.Max(A.physicsId, B.physicsId);
    }

    private void Touch(PairKey key, Collider a, Collider b)
    {
        ref var state = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out bool existed);
        if (!existed) state = new PairState(a, b);
        state.Seen = _stamp;
        _events.Add(new ContactEvent(existed ? ContactPhase.Stay : ContactPhase.Enter, key.Trigger, state));
    }

    /// <summary>A collider left the simulation: its pairs exit now (delivered with this step's contacts, or the next step's).</summary>
    private void EndPairsOf(Collider c)
    {
        foreach (var (key, state) in _pairs)
        {
            if (state.A != c && state.B != c) continue;
            _events.Add(new ContactEvent(ContactPhase.Exit, key.Trigger, state));
            _pairs.Remove(key);
        }
    }

    private void DeliverContacts()
    {
        if (_delivering) return;
        _delivering = true;
        try
        {
            // Callbacks may disable colliders; the exits that raises are appended and delivered in this same pass.
            for (int i = 0; i < _events.Count; i++)
            {
                var e = _events[i];
                if (e.Phase != ContactPhase.Exit && (!e.A.registered || !e.B.registered)) continue;
                var callback = Callback(e.Phase, e.Trigger);
                Send(e.A, e.BodyA, e.B, callback);
                Send(e.B, e.BodyB, e.A, callback);
            }
        }
        finally
        {
            _events.Clear();
            _delivering = false;
        }
    }

    // One shared, static callback per kind of contact, the other collider passed alongside: no collider builds a
    // delegate of its own when it first touches something.
    private static readonly Action<Component, Collider> TriggerEnter = static (c, other) => c.OnTriggerEnter(other);
    private static readonly Action<Component, Collider> TriggerStay = static (c, other) => c.OnTriggerStay(other);
    private static readonly Action<Component, Collider> TriggerExit = static (c, other) => c.OnTriggerExit(other);
    private static readonly Action<Component, Collider> CollisionEnter = static (c, other) => c.OnCollisionEnter(other.AsCollision);
    private static readonly Action<Component, Collider> CollisionStay = static (c, other) => c.OnCollisionStay(other.AsCollision);
    private static readonly Action<Component, Collider> CollisionExit = static (c, other) => c.OnCollisionExit(other.AsCollision);

    private static Action<Component, Collider> Callback(ContactPhase phase, bool trigger) => (phase, trigger) switch
    {
        (ContactPhase.Enter, true) => TriggerEnter,
        (ContactPhase.Stay, true) => TriggerStay,
        (ContactPhase.Exit, true) => TriggerExit,
        (ContactPhase.Enter, false) => CollisionEnter,
        (ContactPhase.Stay, false) => CollisionStay,
        _ => CollisionExit,
    };

    private void Send(Collider receiver, SceneObject? bodyObject, Collider other, Action<Component, Collider> callback)
    {
        SendTo(receiver.gameObject, other, callback);
        if (bodyObject != null && bodyObject != receiver.gameObject) SendTo(bodyObject, other, callback);
    }

    private void SendTo(SceneObject obj, Collider other, Action<Component, Collider> callback)
    {
        if (obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Collider or Rigidbody) continue;
            _world.Objects.CallContact(c, other, callback);
        }
    }

    /// <summary>Keeps triggers out of Jitter2's contacts, and pairs that no dynamic body takes part in (nothing would move).</summary>
    private sealed class ContactFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            if (a.Collider.isTrigger || b.Collider.isTrigger) return false;
            if (physics.LayersIgnore(a.Collider.gameObject.layer, b.Collider.gameObject.layer)) return false;
            var bodyA = ((RigidBodyShape)proxyA).RigidBody;
            var bodyB = ((RigidBodyShape)proxyB).RigidBody;
            return bodyA.MotionType == MotionType.Dynamic || bodyB.MotionType == MotionType.Dynamic;
        }
    }

    private enum ContactPhase : byte
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>An unordered pair of colliders and whether it is a trigger pair (a collider switched to a trigger starts a new pair).</summary>
    private readonly struct PairKey : IEquatable<PairKey>
    {
        private readonly int _low;
        private readonly int _high;

        public PairKey(Collider a, Collider b, bool trigger)
        {
            _low = Math.Min(a.physicsId, b.physicsId);
            _high = Math.Max(a.physicsId, b.physicsId);
            Trigger = trigger;
        }

        public bool Trigger { get; }

        public bool Equals(PairKey other) => _low == other._low && _high == other._high && Trigger == other.Trigger;
        public override bool Equals(object? obj) => obj is PairKey other && Equals(other);
        public override int GetHashCode() => HashCode.Combine(_low, _high, Trigger);
    }

    private struct PairState(Collider a, Collider b)
    {
        public readonly Collider A = a;
        public readonly Collider B = b;

        // The bodies' objects as they were when the pair began, so an exit still reaches them after a collider left its body.
        public readonly SceneObject? BodyA = a.body?.gameObject;
        public readonly SceneObject? BodyB = b.body?.gameObject;
        public int Seen;
    }

    private readonly struct ContactEvent(ContactPhase phase, bool trigger, in PairState pair)
    {
        public readonly ContactPhase Phase = phase;
        public readonly bool Trigger = trigger;
        public readonly Collider A = pair.A;
        public readonly Collider B = pair.B;
        public readonly SceneObject? BodyA = pair.BodyA;
        public readonly SceneObject? BodyB = pair.BodyB;
    }
}
