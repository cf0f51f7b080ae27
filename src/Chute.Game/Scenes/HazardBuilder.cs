using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Paths;
using Chute.Engine.Physics;
using Chute.Engine.Rendering;
using Chute.Game.Content.Levels;
using Chute.Game.Props;
using Chute.Game.Race;
using Chute.Game.Rivals;
using Chute.Game.Tracks;

namespace Chute.Game.Scenes;

/// <summary>
/// Puts a level's hazards and coins on its slide, each at its distance along the race curve and its lane across the
/// slide, and gives every racer its three bumpers.
/// </summary>
public static class HazardBuilder
{
    /// <summary>The layers the racers' contact colliders share the world with.</summary>
    public static void ConfigureLayers(PhysicsWorld physics) =>
        HazardLayers.Configure(physics, [0, TrackBuilder.TrackLayer, TrackBuilder.GroundLayer]);

    /// <summary>A place on the slide's surface: its distance along the curve, its lane, and a height above the surface.</summary>
    public static Pose OnSlide(VertexPath curve, SlideProfile profile, float distance, float lane, float height = 0)
    {
        var f = SlideMeshes.Frame(curve, distance);
        var surface = SlideMeshes.SurfacePoint(f, profile, lane * profile.HalfWidth);
        var dir = curve.GetDirectionAtDistance(distance, EndOfPathInstruction.Stop);
        return new Pose(surface + Vector3.UnitY * height, Transform.LookRotation(dir, Vector3.UnitY), f.right);
    }

    public readonly record struct Pose(Vector3 position, Quaternion rotation, Vector3 right);

    /// <summary>Bumper boxes beside and behind a racer's contact box (1.3 wide, 2.2 long): reached within about half a unit.</summary>
    private static readonly (Vector3 center, Vector3 size)[] BumperBoxes =
    [
        (new Vector3(-0.9f, 1f, 0), new Vector3(0.5f, 1f, 2f)),
        (new Vector3(0.9f, 1f, 0), new Vector3(0.5f, 1f, 2f)),
        (new Vector3(0, 1f, -1.4f), new Vector3(1.2f, 1f, 0.6f)),
    ];

    private static readonly string[] BumperNames = ["LeftBumper", "RightBumper", "BackBumper"];

    /// <summary>The player's three bumpers, on its contact collider (so they ride on its body and never meet it).</summary>
    public static void AddBumpers(PathFollower player)
    {
        var holder = ContactCollider(player.Car, "Player");
        var tally = player.GetComponent<ContactTally>();
        for (int i = 0; i < 3; i++)
        {
            var bumper = Bumper(holder, i, tally).AddComponent<PlayerBumper>();
            bumper.type = (PlayerBumper.BumperType)i;
            bumper.movementsComponent = player;
        }
    }

    /// <summary>A rival's three bumpers.</summary>
    public static void AddBumpers(AIPathFollower rival)
    {
        var holder = ContactCollider(rival.Car, "Ai");
        var tally = rival.GetComponent<ContactTally>();
        for (int i = 0; i < 3; i++)
        {
            var bumper = Bumper(holder, i, tally).AddComponent<Bumper>();
            bumper.type = (Bumper.BumperType)i;
            bumper.movementsComponent = rival;
        }
    }

    private static SceneObject ContactCollider(Transform body, string tag)
    {
        foreach (var c in body.gameObject.GetComponentsInChildren<BoxCollider>())
            if (c.CompareTag(tag)) return c.gameObject;
        throw new InvalidOperationException($"The racer's body '{body.name}' has no collider tagged '{tag}'.");
    }

    private static SceneObject Bumper(SceneObject holder, int side, ContactTally? owner)
    {
        var o = holder.CreateChild(BumperNames[side]);
        o.layer = HazardLayers.Bumpers;
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = BumperBoxes[side].center;
        box.size = BumperBoxes[side].size;
        var tally = o.AddComponent<HazardTally>();
        tally.kind = ContactKind.Bumper;
        // Side bumpers meet in pairs (each racer touches the other's), so each side counts its own toucher; a rear bump
        // has one bumper, and counts for both.
        if (side == 2) tally.owner = owner;
        return o;
    }

    public static void BuildHazards(World world, LevelFile level, VertexPath curve, SlideProfile profile)
    {
        if (level.hazards.Count == 0) return;
        var holder = world.CreateObject("Hazards");
        var kit = new HazardKit();
        for (int i = 0; i < level.hazards.Count; i++)
        {
            var h = level.hazards[i];
            var name = $"{h.kind} {i}";
            switch (h.kind)
            {
                case HazardEntry.Ramp: BuildRamp(holder, name, h, curve, profile, kit); break;
                case HazardEntry.NoFly: BuildNoFly(holder, name, h, curve, profile, kit); break;
                case HazardEntry.Obstacle: BuildObstacle(holder, name, h, curve, profile, kit); break;
                case HazardEntry.Tunnel: BuildTunnel(holder, name, h, curve, profile, kit); break;
                case HazardEntry.RoadBlocker: BuildRoadBlocker(holder, h, i, curve, profile, kit); break;
                case HazardEntry.RoadObstacle: BuildRoadObstacle(holder, name, h, curve, profile, kit); break;
            }
        }
    }

    private static SceneObject Place(SceneObject holder, string name, Pose pose)
    {
        var o = holder.CreateChild(name);
        o.transform.SetPositionAndRotation(pose.position, pose.rotation);
        return o;
    }

    private static MeshRenderer Show(SceneObject parent, string name, Mesh mesh, Material material, Vector3 at, Vector3 euler = default)
    {
        var o = parent.CreateChild(name);
        o.transform.localPosition = at;
        o.transform.localEulerAngles = euler;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        r.cullDistance = CullDistance;
        return r;
    }

    private const float CullDistance = 320f;

    private static void Tally(SceneObject o, ContactKind kind) => o.AddComponent<HazardTally>().kind = kind;

    /// <summary>A yellow and black kicker across part of the slide; the trigger sits over its lip.</summary>
    private static void BuildRamp(SceneObject holder, string name, HazardEntry h, VertexPath curve, SlideProfile profile, HazardKit kit)
    {
        var o = Place(holder, name, OnSlide(curve, profile, h.distance, h.lane));
        var deck = Show(o, "Deck", kit.RampDeck, kit.Ramp, new Vector3(0, 0.55f, 0), new Vector3(-12, 0, 0)).gameObject;
        // The deck is part of the track: the racers' ground probes carry them up it to the lip.
        deck.layer = TrackBuilder.TrackLayer;
        deck.AddComponent<BoxCollider>().size = new Vector3(RampWidth, 0.3f, 7f);
        Show(o, "Lip", kit.RampLip, kit.Stripe, new Vector3(0, 1.25f, 3.35f), new Vector3(-12, 0, 0));
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 1.2f, 2.5f);
        box.size = new Vector3(RampWidth, 2.4f, 2.5f);
        var jump = o.AddComponent<PlayerJump>();
        jump.canPlayerJump = h.player;
        jump.canAiJump = h.ai;
        Tally(o, ContactKind.Ramp);
    }

    public const float RampWidth = 3.4f;

    /// <summary>A zone over the whole slide where nobody is thrown off, marked by red posts on both lips.</summary>
    private static void BuildNoFly(SceneObject holder, string name, HazardEntry h, VertexPath curve, SlideProfile profile, HazardKit kit)
    {
        float middle = h.distance + h.length * 0.5f;
        var o = Place(holder, name, OnSlide(curve, profile, middle, 0));
        var box = o.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, profile.RimRise * 0.5f + 2f, 0);
        box.size = new Vector3(profile.tobogganWidth * SlideProfile.LipReach + 2f, profile.RimRise + 8f, h.length);
        o.AddComponent<NoFlyManager>();
        Tally(o, ContactKind.NoFlyZone);
        float lip = profile.HalfWidth * SlideProfile.LipReach + 0.4f;
        for (float d = h.distance; d <= h.distance + h.length + 0.01f; d += NoFlyPostSpacing)
        {
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var f = SlideMeshes.Frame(curve, d);
                var post = holder.CreateChild(name + " post");
                post.transform.position = SlideMeshes.SurfacePoint(f, profile, side * lip) + Vector3.UnitY * 1.2f;
                var r = post.AddComponent<MeshRenderer>();
                r.mesh = kit.Post;
                r.sharedMaterial = kit.NoFly;
                r.cullDistance = CullDistance;
            }
        }
    }

    private const float NoFlyPostSpacing = 12f;

    /// <summary>A crate that rests on the slide until a racer knocks it away.</summary>
    private static void BuildObstacle(SceneObject holder, string name, HazardEntry h, VertexPath curve, SlideProfile profile, HazardKit kit)
    {
        var o = Place(holder, name, OnSlide(curve, profile, h.distance, h.lane, ObstacleSize * 0.5f + 0.05f));
        o.layer = HazardLayers.Resting;
        Show(o, "Crate", kit.Crate, kit.Wood, Vector3.Zero);
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(ObstacleSize);
        var body = o.AddComponent<Rigidbody>();
        body.mass = 2f;
        body.drag = 0.6f;
        body.angularDrag = 0.8f;
        body.isKinematic = true;
        o.AddComponent<ObstacleControl>();
        o.AddComponent<RestingBody>();
        Tally(o, ContactKind.Obstacle);
        // A knocked crate slides on down the slide, often a hundred metres: the slide it can reach gets its physics
        // triangles as the level loads, not in mid-race.
        for (float d = CrateReachStep; d <= CrateReach; d += CrateReachStep)
            holder.World.Physics.ShapeSurfacesAround(OnSlide(curve, profile, h.distance + d, h.lane).position, CrateReachStep);
    }

    public const float ObstacleSize = 1.4f;

    /// <summary>How far down the slide a knocked crate may come to rest, and the steps its way is looked at in.</summary>
    private const float CrateReach = 120f;
    private const float CrateReachStep = 10f;

    /// <summary>A tunnel over the slide: arches along its length and a wall on each side.</summary>
    private static void BuildTunnel(SceneObject holder, string name, HazardEntry h, VertexPath curve, SlideProfile profile, HazardKit kit)
    {
        var o = holder.CreateChild(name);
        float lip = profile.HalfWidth * SlideProfile.LipReach;
        float height = profile.RimRise + 7f;
        for (float d = h.distance; d <= h.distance + h.length + 0.01f; d += TunnelRibSpacing)
        {
            var pose = OnSlide(curve, profile, d, 0);
            var rib = o.CreateChild("Rib");
            rib.transform.SetPositionAndRotation(pose.position, pose.rotation);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                Show(rib, "Pillar", kit.Pillar, kit.Tunnel, new Vector3(side * (lip + 0.5f), height * 0.5f - 1f, 0));
            Show(rib, "Roof", kit.Roof, kit.Tunnel, new Vector3(0, height - 0.5f, 0));
        }
        // The walls stand on the lips, just beyond the riding rim: solid to the player, open to rivals.
        for (float d = h.distance; d < h.distance + h.length - 0.01f; d += TunnelWallLength)
        {
            float piece = MathF.Min(TunnelWallLength, h.distance + h.length - d);
            var pose = OnSlide(curve, profile, d + piece * 0.5f, 0);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                var wall = o.CreateChild("Wall");
                wall.transform.SetPositionAndRotation(pose.position + pose.right * (side * lip), pose.rotation);
                var box = wall.AddComponent<BoxCollider>();
                box.center = new Vector3(0, height * 0.5f - 1f, 0);
                box.size = new Vector3(0.6f, height, piece);
                wall.AddComponent<tunnelsidecolliders>();
            }
        }
    }

    private const float TunnelWallLength = 10f;

    private const float TunnelRibSpacing = 8f;

    /// <summary>
    /// A striped barrier across a lane, in three pieces that fall apart when a rival breaks through (a centre barrier
    /// holds). The player's racer that runs into it stops dead and the barrier vanishes.
    /// </summary>
    private static void BuildRoadBlocker(SceneObject holder, HazardEntry h, int index, VertexPath curve, SlideProfile profile, HazardKit kit)
    {
        var o = Place(holder, $"{h.side}RoadBlocker {index}", OnSlide(curve, profile, h.distance, h.lane, BlockerSize.Y * 0.5f));
        o.tag = h.side + "RoadBlocker";
        o.layer = HazardLayers.Resting;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = kit.Blocker;
        r.sharedMaterial = kit.NoFly;
        r.cullDistance = CullDistance;
        o.AddComponent<BoxCollider>().size = BlockerSize;
        o.AddComponent<RoadBlocker>();
        Tally(o, ContactKind.RoadBlocker);
        for (int k = 0; k < 3; k++)
        {
            // The pieces show only once the whole barrier has gone.
            var piece = o.CreateChild("Piece " + k);
            piece.layer = HazardLayers.Resting;
            piece.transform.localPosition = new Vector3((k - 1) * BlockerSize.X / 3f, 0, 0);
            var body = piece.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.mass = 0.5f;
            piece.AddComponent<BoxCollider>().size = new Vector3(BlockerSize.X / 3f - 0.05f, BlockerSize.Y, BlockerSize.Z);
            piece.AddComponent<RestingBody>();
            var pr = piece.AddComponent<MeshRenderer>();
            pr.mesh = kit.BlockerPiece;
            pr.sharedMaterial = k == 1 ? kit.Stripe : kit.NoFly;
            pr.cullDistance = CullDistance;
        }
    }

    public static readonly Vector3 BlockerSize = new(3.3f, 1.3f, 0.5f);

    /// <summary>A spiked roller in a lane: the player's racer that runs into it spins out, as often as it runs into it.</summary>
    private static void BuildRoadObstacle(SceneObject holder, string name, HazardEntry h, VertexPath curve, SlideProfile profile, HazardKit kit)
    {
        var o = Place(holder, name, OnSlide(curve, profile, h.distance, h.lane, 0.7f));
        Show(o, "Roller", kit.Roller, kit.Stripe, Vector3.Zero, new Vector3(0, 0, 90));
        Show(o, "Band", kit.RollerBand, kit.Ramp, Vector3.Zero, new Vector3(0, 0, 90));
        o.AddComponent<BoxCollider>().size = new Vector3(2.6f, 1.4f, 1.4f);
        o.AddComponent<Roadobstacle>();
        Tally(o, ContactKind.RoadBlocker);
    }

    /// <summary>Every coin of the level: rows and arcs, each coin a static trigger that only moving racers test against.</summary>
    public static int BuildCoins(World world, LevelFile level, VertexPath curve, SlideProfile profile)
    {
        if (level.coins.Count == 0) return 0;
        var holder = world.CreateObject("Coins");
        var mesh = CoinMesh(16, "Coin");
        // A coin a few pixels across shows no difference between sixteen sides and eight.
        var farMesh = CoinMesh(8, "Coin far");
        // Self-lit, so a coin reads as gold whichever way its spin turns it from the sun.
        var gold = new Material(Color.White) { unlit = true };
        int made = 0;
        for (int i = 0; i < level.coins.Count; i++)
        {
            var c = level.coins[i];
            for (int k = 0; k < c.count; k++)
            {
                float t = c.count > 1 ? k / (float)(c.count - 1) : 0;
                // An arc eases from its first lane to its last, so a run up the wall curves as a rider would.
                float lane = c.toLane is { } to ? c.lane + (to - c.lane) * (0.5f - 0.5f * MathF.Cos(MathF.PI * t)) : c.lane;
                var pose = OnSlide(curve, profile, c.distance + k * c.spacing, lane, c.height);
                var coin = holder.CreateChild($"Coin {i}.{k}");
                coin.layer = HazardLayers.Coins;
                coin.transform.SetPositionAndRotation(pose.position, pose.rotation);
                var face = coin.CreateChild("Face");
                // The disc stands on its rim, facing down the slide.
                face.transform.localEulerAngles = new Vector3(90, 0, 0);
                var r = face.AddComponent<MeshRenderer>();
                r.mesh = mesh;
                r.farMesh = farMesh;
                r.farDistance = CoinFarDistance;
                r.sharedMaterial = gold;
                r.cullDistance = CullDistance;
                var trigger = coin.AddComponent<SphereCollider>();
                trigger.isTrigger = true;
                trigger.radius = CoinRadius + 0.35f;
                coin.AddComponent<COINS>();
                made++;
            }
        }
        return made;
    }

    public const float CoinRadius = 0.55f;

    /// <summary>A coin: bright faces that glow towards their centre and a darker rim, so its edge shows while it spins.</summary>
    /// <summary>Coins this far from the camera and further are drawn with fewer sides.</summary>
    private const float CoinFarDistance = 60f;

    private static Mesh CoinMesh(int segments, string name)
    {
        var mesh = MeshBuilder.Cylinder(CoinRadius, 0.14f, Color.White, segments, name);
        var rim = Color32.From(new Color(0.78f, 0.5f, 0.08f));
        var face = Color32.From(new Color(1f, 0.8f, 0.2f));
        var centre = Color32.From(new Color(1f, 0.93f, 0.55f));
        int side = (segments + 1) * 2;
        for (int i = 0; i < mesh.colors.Length; i++)
        {
            // The side comes first, then each cap: its centre, then its ring.
            if (i < side) mesh.colors[i] = rim;
            else mesh.colors[i] = (i - side) % (segments + 2) == 0 ? centre : face;
        }
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>Meshes and materials shared by every hazard of a level.</summary>
    private sealed class HazardKit
    {
        public readonly Mesh RampDeck = MeshBuilder.Box(new Vector3(RampWidth, 0.3f, 7f), Color.White, "RampDeck");
        public readonly Mesh RampLip = MeshBuilder.Box(new Vector3(RampWidth, 0.32f, 0.5f), Color.White, "RampLip");
        public readonly Mesh Post = MeshBuilder.Cylinder(0.18f, 2.4f, Color.White, 8, "NoFlyPost");
        public readonly Mesh Crate = MeshBuilder.Box(new Vector3(ObstacleSize), Color.White, "Crate");
        public readonly Mesh Pillar = MeshBuilder.Box(new Vector3(1f, 1f, 1.2f), Color.White, "TunnelPillar");
        public readonly Mesh Roof = MeshBuilder.Box(new Vector3(1f, 1f, 1.2f), Color.White, "TunnelRoof");
        public readonly Mesh Blocker = MeshBuilder.Box(BlockerSize, Color.White, "RoadBlocker");
        public readonly Mesh BlockerPiece = MeshBuilder.Box(new Vector3(BlockerSize.X / 3f - 0.05f, BlockerSize.Y, BlockerSize.Z), Color.White, "RoadBlockerPiece");
        public readonly Mesh Roller = MeshBuilder.Cylinder(0.6f, 2.6f, Color.White, 12, "Roller");
        public readonly Mesh RollerBand = MeshBuilder.Cylinder(0.65f, 0.5f, Color.White, 12, "RollerBand");
        public readonly Material Ramp = new(new Color(1f, 0.8f, 0.1f));
        public readonly Material Stripe = new(new Color(0.12f, 0.12f, 0.14f));
        public readonly Material NoFly = new(new Color(0.95f, 0.2f, 0.25f));
        public readonly Material Wood = new(new Color(0.72f, 0.46f, 0.22f));
        public readonly Material Tunnel = new(new Color(0.55f, 0.55f, 0.6f));
    }
}
