using System.Numerics;
using Chute.Engine.Animation;
using Chute.Engine.Core;
using Chute.Game.Core;

namespace Chute.Game.Tracks;

/// <summary>
/// Rides one racer down a generated track: a point on the centre line (<see cref="posOnPath"/>) runs from path point
/// to path point, and every frame the racer settles onto the surface beside it (shifted by <see cref="deviation"/>)
/// and turns toward the current segment. Past <see cref="ejectionThresold"/> the racer is thrown off, flies forward
/// while falling and rejoins the path at its nearest point when it touches the track surface again. At the last
/// point it is parked and stops.
/// </summary>
public sealed partial class Movements : Component
{
    public const int TrackLayerMask = 1 << 9;
    private const float DirectionEpsilon = 0.00001f;

    public List<Vector3> totalPath = [];
    public int actualWaypoint;
    public Vector3 posOnPath;
    public float deviation;
    public bool deviationModifAuthorization = true;
    public float absDeviationAcceleration;
    public float speedMultiplicator = 1;
    public bool onPath = true;
    public float speed = 1;
    public float moveHardness = 1;
    public float rotationHardness = 1;
    public float tobogganWidth = 2;
    public float offsetFromGround;
    public float _lastDeviation;
    public float ejectionThresold;
    public float ejectionForce;
    public float flyingSpeed = 1;
    public float fallSpeed = 1;
    public float obstacleSpeedMultiplicator = 0.5f;
    public float obstacleReductionTime = 1;
    public Animator? _animator;

    private static readonly PerWorld<bool> s_moving = new(false);

    /// <summary>The shared go flag: while false no rider's point advances.</summary>
    public static bool Moving
    {
        get => s_moving.Value;
        set => s_moving.Value = value;
    }

    public int nextWaypoint => actualWaypoint + 1;

    /// <summary>Raised once, when the rider is parked at the end of the track.</summary>
    public event Action<Movements>? Parked;

    /// <summary>Raised at every take-off and landing (true: flying).</summary>
    public event Action<Movements, bool>? FlightChanged;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        totalPath = TobogganGenerator.TotalPath;
        Moving = true;
    }

    protected override void Update()
    {
        if (onPath) Ride();
        else Fly();
        absDeviationAcceleration = MathF.Abs(_lastDeviation - deviation);
        _lastDeviation = deviation;
    }

    private void Ride()
    {
        if (actualWaypoint + 1 >= totalPath.Count) return;
        float dt = Time.deltaTime;
        var from = totalPath[actualWaypoint];
        var seg = totalPath[actualWaypoint + 1] - from;
        var segDirection = Direction(seg);
        if (Moving)
        {
            var rel = posOnPath - from;
            float segSq = seg.LengthSquared();
            var proj = segSq < float.Epsilon ? Vector3.Zero : seg * (Vector3.Dot(rel, seg) / segSq);
            if (proj.Length() < seg.Length())
            {
                posOnPath += segDirection * (speed * speedMultiplicator * dt);
            }
            else
            {
                actualWaypoint++;
                if (actualWaypoint == totalPath.Count - 1) PlayEnd();
            }
        }

        var origin = posOnPath + Vector3.UnitY + transform.right * (deviation * tobogganWidth * 0.5f);
        if (World.Physics.Raycast(origin, -Vector3.UnitY, 10f, TrackLayerMask, out var hit))
            transform.position = Slerp(transform.position, hit.point + hit.normal * offsetFromGround, Mathf.Clamp01(dt * moveHardness));

        float t = Mathf.Clamp01(dt * rotationHardness);
        var forward = transform.forward;
        var heading = forward + (segDirection - forward) * t;
        if (heading.LengthSquared() > DirectionEpsilon * DirectionEpsilon) transform.forward = heading;

        if (MathF.Abs(deviation) > ejectionThresold) StartFly();
    }

    private void Fly()
    {
        float dt = Time.deltaTime;
        // The fall is a fixed drop per frame, as the rider's tuning was made for.
        transform.position += transform.forward * (flyingSpeed * dt) - transform.up * fallSpeed;
        if (!World.Physics.Raycast(transform.position, -Vector3.UnitY, 0.5f, TrackLayerMask, out _)) return;
        if (totalPath.Count == 0) return;
        var here = transform.position;
        int nearest = 0;
        float best = float.PositiveInfinity;
        for (int i = 0; i < totalPath.Count; i++)
        {
            float d = Vector3.DistanceSquared(totalPath[i], here);
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        var point = totalPath[nearest];
        actualWaypoint = totalPath.IndexOf(point);
        posOnPath = point;
        onPath = true;
        FlightChanged?.Invoke(this, false);
    }

    /// <summary>Throws the rider off: pitch dropped, then a jump sideways (toward the side it rode out on) and up.</summary>
    public void StartFly()
    {
        onPath = false;
        var e = transform.eulerAngles;
        transform.eulerAngles = new Vector3(0, e.Y, e.Z);
        float side = deviation >= 0 ? 1f : -1f;
        transform.position += (transform.right * side + Vector3.UnitY) * ejectionForce;
        FlightChanged?.Invoke(this, true);
    }

    /// <summary>Parks the rider under a new object at its place, a little stretched and turned, and stops its step.</summary>
    public void PlayEnd()
    {
        var park = World.CreateObject("Parked " + name, transform.parent);
        park.transform.position = transform.position;
        var s = park.transform.localScale;
        park.transform.localScale = new Vector3(s.X, s.Y, s.Z * World.Random.Range(1f, 1.2f));
        park.transform.localEulerAngles = new Vector3(0, transform.eulerAngles.Y + World.Random.Range(-5f, 5f), 0);
        transform.SetParent(park.transform, true);
        enabled = false;
        Parked?.Invoke(this);
    }

    private static Vector3 Direction(Vector3 v)
    {
        float length = v.Length();
        return length > DirectionEpsilon ? v / length : Vector3.Zero;
    }

    /// <summary>Seen from the world origin: the direction turns by a share <paramref name="t"/> of the angle, the length changes linearly.</summary>
    internal static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector3.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        float dot = Math.Clamp(Vector3.Dot(da, db), -1f, 1f);
        float angle = MathF.Acos(dot);
        float length = la + (lb - la) * t;
        float sin = MathF.Sin(angle);
        if (sin < 1e-5f) return Vector3.Lerp(a, b, t);
        var direction = da * (MathF.Sin((1 - t) * angle) / sin) + db * (MathF.Sin(t * angle) / sin);
        return direction * length;
    }
}
