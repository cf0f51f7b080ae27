/*
 * Measures ray queries and physics steps on a triangle-mesh track. RaceTrackScene supplies the
 * mesh, the box helper and the Height formula; both benchmarks place their objects with that same
 * formula, so a change to it moves track, ray origins, racers, zones and obstacles together.
 * TrackRaycast casts prepared rays without moving anything, while RacePhysicsStep repositions its
 * racers and then advances physics alone, not the whole world frame. Both create their world in
 * Setup and dispose it in Cleanup.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Physics;
using Chute.Engine.Rendering;

namespace Chute.Bench.Engine;

/// <summary>A race-like physics scene: a 20,000-triangle track on layer 9, racers, trigger volumes and loose obstacles.</summary>
internal static class RaceTrackScene
{
    public const int TrackLayer = 9;
    public const float Length = 1000f;
    public const float Width = 20f;
    private const int Across = 20;
    private const int Along = 500;

    /// <summary>The track's height at (x, z): gentle hills and a banked cross-section, so rays meet sloped triangles.</summary>
    public static float Height(float x, float z) => 3f * MathF.Sin(z * 0.01f) + 0.02f * x * x;

    /// <summary>A strip of <c>Across × Along</c> quads (20,000 triangles), front side up.</summary>
    public static Mesh TrackMesh()
    {
        var mesh = new Mesh("track");
        // One more vertex than quads each way: 21 × 501 = 10,521 vertices. Indices are cast to
        // ushort below, so a finer grid must stay within 65,536 vertices or the indices would
        // wrap.
        int nx = Across + 1, nz = Along + 1;
        var vertices = new Vector3[nx * nz];
        for (int j = 0; j < nz; j++)
            for (int i = 0; i < nx; i++)
            {
                float x = -Width / 2 + Width * i / Across;
                float z = Length * j / Along;
                vertices[j * nx + i] = new Vector3(x, Height(x, z), z);
            }
        var triangles = new ushort[Across * Along * 6];
        int t = 0;
        for (int j = 0; j < Along; j++)
            for (int i = 0; i < Across; i++)
            {
                // The quad's corners: a, b one row further along z, c one column further along x,
                // d opposite a. The first quad has a=0, b=21, c=1, d=22 and gives triangles (0,
                // 21, 1) and (1, 21, 22). Going z first and then x turns the front upwards;
                // swapping two indices would flip it.
                int a = j * nx + i, b = a + nx, c = a + 1, d = b + 1;
                triangles[t++] = (ushort)a; triangles[t++] = (ushort)b; triangles[t++] = (ushort)c;
                triangles[t++] = (ushort)c; triangles[t++] = (ushort)b; triangles[t++] = (ushort)d;
            }
        mesh.vertices = vertices;
        mesh.triangles = triangles;
        // Comes after vertices and triangles are set, since the normals are computed from both.
        mesh.RecalculateNormals();
        return mesh;
    }

    public static void BuildTrack(World world)
    {
        var track = world.CreateObject("Track");
        track.layer = TrackLayer;
        track.AddComponent<MeshCollider>().sharedMesh = TrackMesh();
    }

    public static BoxCollider Box(World world, string name, Vector3 position, Vector3 size, bool trigger)
    {
        var obj = world.CreateObject(name);
        obj.transform.position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }
}

/// <summary>Downward ground probes (10 units, layer 9 only) against the track, as every racer casts each frame.</summary>
public sealed class TrackRaycast : Benchmark
{
    private const int Rays = 1000;
    private World _world = null!;
    private readonly Vector3[] _origins = new Vector3[Rays];
    private int _hits;

    public override string Name => "engine/physics ray, 20k-triangle track";
    public override int OperationsPerRun => Rays;

    public override void Setup()
    {
        _world = new World();
        RaceTrackScene.BuildTrack(_world);
        var random = new GameRandom(7);
        for (int i = 0; i < Rays; i++)
        {
            float x = random.Range(-9.5f, 9.5f);
            float z = random.Range(1f, RaceTrackScene.Length - 1f);
            // Starts 1 unit above the surface, so a 10-unit ray reaches it, and x stays half a
            // unit inside the track's edges.
            _origins[i] = new Vector3(x, RaceTrackScene.Height(x, z) + 1f, z);
        }
        _world.Step(0.02f);
        // A trial pass that checks the scene: if any ray missed, the timing would mix hits and
        // misses, so Setup throws instead.
        Run();
        if (_hits != Rays) throw new InvalidOperationException($"only {_hits} of {Rays} probes hit the track");
    }

    public override void Run()
    {
        var physics = _world.Physics;
        int hits = 0;
        // The mask holds only the track's layer bit, 1 << 9 = 512. The hit count is stored for the
        // check in Setup.
        for (int i = 0; i < _origins.Length; i++)
            if (physics.Raycast(_origins[i], -Vector3.UnitY, 10f, 1 << RaceTrackScene.TrackLayer, out _)) hits++;
        _hits = hits;
    }

    public override void Cleanup() => _world.Dispose();
}

/// <summary>One physics step of a race: the track, 6 kinematic racers riding it, 12 trigger volumes, 10 resting obstacles.</summary>
public sealed class RacePhysicsStep : Benchmark
{
    private const float Step = 0.02f;
    private const float Speed = 60f;
    private World _world = null!;
    private readonly Transform[] _racers = new Transform[6];
    private float _distance;

    public override string Name => "engine/physics step, race (6 racers, 12 triggers)";

    public override void Setup()
    {
        _world = new World();
        RaceTrackScene.BuildTrack(_world);
        for (int i = 0; i < _racers.Length; i++)
        {
            var racer = _world.CreateObject("Racer" + i);
            // Kinematic, because PlaceRacers sets the positions itself; the collider sits on a
            // child of the body.
            racer.AddComponent<Rigidbody>().isKinematic = true;
            var collider = racer.CreateChild("Collider");
            collider.tag = "Ai";
            collider.AddComponent<BoxCollider>().size = new Vector3(1f, 1f, 2f);
            _racers[i] = racer.transform;
        }
        for (int i = 0; i < 12; i++)
        {
            // Zones stand at z = 40, 120 and so on up to 920, within the racers' lap, and span the
            // full track width.
            float z = 40f + i * 80f;
            RaceTrackScene.Box(_world, "Zone" + i, new Vector3(0, RaceTrackScene.Height(0, z) + 2f, z), new Vector3(20f, 4f, 2f), trigger: true);
        }
        for (int i = 0; i < 10; i++)
        {
            // Obstacles alternate between x = -9 and 9. Racers keep to lanes from -6 to 6 with
            // boxes 1 wide, so they pass without touching them.
            float x = i % 2 == 0 ? -9f : 9f;
            float z = 60f + i * 90f;
            var box = RaceTrackScene.Box(_world, "Obstacle" + i, new Vector3(x, RaceTrackScene.Height(x, z) + 0.6f, z), Vector3.One, trigger: false);
            box.gameObject.AddComponent<Rigidbody>();
        }
        PlaceRacers();
        // Three laps, so every racer has met every zone once: first contacts build their callbacks and grow the pair table.
        for (int i = 0; i < 2500; i++) Run();
    }

    public override void Run()
    {
        // Each run moves the racers 60 × 0.02 = 1.2 units. They are placed before the step so that
        // it works with their new positions.
        _distance += Speed * Step;
        PlaceRacers();
        _world.Physics.Step(Step);
    }

    private void PlaceRacers()
    {
        for (int i = 0; i < _racers.Length; i++)
        {
            float x = -6f + 2.4f * i;
            // A lap is 980 units and z stays from 10 up to 990, clear of both track ends. Racer 5
            // starts at 35 + 10 = 45; when the sum reaches 980 it is back at 10.
            float z = (_distance + i * 7f) % (RaceTrackScene.Length - 20f) + 10f;
            // At 0.45 above the surface, a box 1 high reaches about 0.05 into the track.
            _racers[i].position = new Vector3(x, RaceTrackScene.Height(x, z) + 0.45f, z);
        }
    }

    public override void Cleanup() => _world.Dispose();
}
