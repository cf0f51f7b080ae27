using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Paths;
using Chute.Game.Tracks;

namespace Chute.Game.Scenes;

/// <summary>
/// Travels along the generated road, through every piece's markers in order and on over the gaps and drops between
/// them, then starts again from the top. With no road it looks down on where the road would start.
/// </summary>
public sealed class RoadBuilderCamera : Component
{
    public static readonly Vector3 IdlePosition = new(30f, 40f, -70f);

    public RoadGenerator? generator;
    public float speed = 26f;
    public float height = 15f;
    public float side = 7f;
    public float lookAhead = 45f;

    /// <summary>How far the camera drops back, per unit of the window's height beyond its width.</summary>
    public const float PortraitPullBack = 20f;

    private VertexPath? _route;
    private float _distance;
    private readonly List<Vector3> _points = [];

    /// <summary>How far along the road the camera is; 0 when there is no road.</summary>
    public float Distance => _distance;
    public float RouteLength => _route?.length ?? 0;

    protected override void Start()
    {
        if (generator == null) return;
        generator.Changed += Follow;
        Follow(generator);
    }

    private void Follow(RoadGenerator road)
    {
        _points.Clear();
        foreach (var piece in road.spawnedRoads)
        {
            if (piece.GetComponent<SEPoints>()?.waypoints is { } markers)
                foreach (var marker in markers) Add(marker.position);
            else
            {
                // The end piece: ride on to the finish plaza.
                Add(piece.transform.position);
                Add(piece.transform.position + piece.transform.forward * 30f);
            }
        }
        _route = _points.Count >= 2 ? new VertexPath(new BezierPath(_points)) : null;
        _distance = 0;
    }

    private void Add(Vector3 point)
    {
        // Pieces share their joints; anchors that close would kink the curve.
        if (_points.Count > 0 && Vector3.DistanceSquared(_points[^1], point) < 1f) return;
        _points.Add(point);
    }

    protected override void LateUpdate()
    {
        if (_route == null)
        {
            transform.position = IdlePosition;
            transform.LookAt(RoadGenerator.StartPosition);
            return;
        }
        _distance += speed * Time.deltaTime;
        if (_distance > _route.length) _distance = 0;
        // High and a little to the side, so drops and the far side of a gap show before the camera gets there. A tall
        // window sees a narrow slice across: there the camera climbs, drops back and moves in over the road, so the
        // road's width and what lies ahead still fit.
        float stretch = PortraitStretch();
        var along = _route.GetPointAtDistance(_distance, EndOfPathInstruction.Stop);
        var direction = _route.GetDirectionAtDistance(_distance, EndOfPathInstruction.Stop);
        var right = Vector3.Cross(Vector3.UnitY, direction);
        right = right.LengthSquared() > 1e-6f ? Vector3.Normalize(right) : Vector3.UnitX;
        var flat = new Vector3(direction.X, 0f, direction.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
        var at = along + Vector3.UnitY * (height * MathF.Pow(stretch, 0.7f)) + right * (side / stretch) - flat * ((stretch - 1f) * PortraitPullBack);
        var ahead = _route.GetPointAtDistance(_distance + lookAhead, EndOfPathInstruction.Stop);
        transform.position = at;
        if (Vector3.DistanceSquared(at, ahead) > 1e-4f) transform.LookAt(ahead);
    }

    /// <summary>1 in a wide or square window; the window's height over its width in a tall one.</summary>
    private float PortraitStretch()
    {
        var input = World.Input;
        float aspect = input.ScreenWidth / (float)Math.Max(1, input.ScreenHeight);
        return aspect >= 1f || aspect <= 0f ? 1f : 1f / aspect;
    }
}
