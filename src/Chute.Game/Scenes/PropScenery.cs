using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Paths;
using Chute.Engine.Rendering;
using Chute.Game.Content.Levels;
using Chute.Game.Props;
using Chute.Game.Tracks;

namespace Chute.Game.Scenes;

/// <summary>
/// The moving scenery beside the slide, at the racers' height: pinwheels spinning on masts, flags waving toward the
/// slide from their stands, and boulders rolling to and fro on ledges. A level's props follow from its seed and take
/// its colours. None of them has a collider: a racer flying wide passes through them as through the trees.
/// The masts and ledges of each stretch of slide are one mesh; each moving part is a draw of its own, and the
/// props stand far enough apart that only a few are in view at once.
/// </summary>
public static class PropScenery
{
    public const string HolderName = "Props";

    /// <summary>Metres along the slide from one prop to the next, before jitter.</summary>
    public const float Spacing = 85f;

    /// <summary>The least clear gap between a prop and the outer lip of any stretch of slide.</summary>
    public const float Clearance = 9f;

    private const float StoneRadius = 1.3f;
    private const float StoneTravel = 5f;

    /// <summary>
    /// The props along <paramref name="path"/>. Their stands go into <paramref name="geometry"/>'s pieces to be merged
    /// into stretches; once it is complete its stretches hold them, and they are left out.
    /// </summary>
    public static SceneObject Build(World world, VertexPath path, SlideProfile profile, LevelLook look, int seed, float drawDistance, TrackGeometry geometry)
    {
        var holder = world.CreateObject(HolderName);
        var random = new GameRandom(seed);
        var colors = new Palette(Color.FromHex(look.trackColor), Color.FromHex(look.stripeColor), Color.FromHex(look.ground));
        var stands = new Dictionary<int, List<StandPart>>();
        var shapes = new Shapes(profile);
        float lip = profile.HalfWidth * SlideProfile.LipReach;

        int kind = random.Range(0, 3);
        for (float d = 60f; d < path.length - 40f; d += Spacing + random.Range(-15f, 15f))
        {
            var f = SlideMeshes.Frame(path, d);
            float side = random.value < 0.5f ? -1f : 1f;
            // How far the prop reaches round its mast: the blades' span, the flag leaning over, the ledge's length.
            float reach = kind switch { 0 => 3f, 1 => 5f, _ => StoneTravel + StoneRadius + 1.5f };
            float offset = lip + Clearance + reach + 0.5f + random.Range(0f, 6f);
            var foot = f.point + f.right * (side * offset);
            if (!ClearOfSlide(path, foot, reach, lip + Clearance)) continue;

            var stand = geometry.Complete ? null : Stand(stands, d);
            var toSlide = -side * f.right;
            switch (kind)
            {
                case 0: Pinwheel(holder, stand, shapes, colors, foot, f.point.Y + 3f, f.forward, drawDistance); break;
                case 1: Flag(holder, stand, shapes, colors, foot, f.point.Y + profile.LipHeight, toSlide, drawDistance); break;
                default: StoneLedge(holder, stand, shapes, colors, foot, f.point.Y - 2.5f, drawDistance); break;
            }
            kind = (kind + 1) % 3;
        }

        // Kept as the parts they are made of, and made as their stretches merge: the stands have no plainer far version.
        foreach (var parts in stands.Values) geometry.Pieces.AddRemade(parts, static (m, part, _) => m.Append(part.Shape, part.Place, part.Tint), withFar: false);
        return holder;
    }

    /// <summary>
    /// Whether a prop standing at <paramref name="foot"/> and reaching <paramref name="reach"/> around it keeps
    /// <paramref name="clear"/> from the race curve: a slide that doubles back must not run through a prop of an earlier stretch.
    /// </summary>
    public static bool ClearOfSlide(VertexPath path, Vector3 foot, float reach, float clear)
    {
        for (int i = 0; i < path.NumPoints; i++)
        {
            var p = path.GetPoint(i);
            float dx = p.X - foot.X, dz = p.Z - foot.Z;
            float limit = clear + reach;
            if (dx * dx + dz * dz < limit * limit) return false;
        }
        return true;
    }

    private static List<StandPart> Stand(Dictionary<int, List<StandPart>> stands, float distance)
    {
        int key = (int)(distance / SlideMeshes.ChunkLength);
        if (!stands.TryGetValue(key, out var parts)) stands[key] = parts = [];
        return parts;
    }

    /// <summary>One shape of a stretch's stands where it stands, and its tint.</summary>
    private readonly record struct StandPart(Mesh Shape, Matrix4x4 Place, Color Tint);

    /// <summary>A mast from the ground to <paramref name="top"/>, and four blades at its head turning to face the racers.</summary>
    private static void Pinwheel(SceneObject holder, List<StandPart>? stand, Shapes shapes, Palette colors,
        Vector3 foot, float top, Vector3 forward, float drawDistance)
    {
        Mast(stand, shapes, foot, top, 0.35f, colors.Mast);
        var hub = holder.CreateChild("Pinwheel");
        // Face the racers coming down the slide; the wheel turns about its own facing.
        var facing = Transform.LookRotation(-forward, Vector3.UnitY);
        hub.transform.SetPositionAndRotation(new Vector3(foot.X, top, foot.Z) - forward * 0.5f, facing);
        hub.AddComponent<Rotate>();
        Draw(hub, shapes.Blades(colors), drawDistance);
    }

    /// <summary>A stand on a mast, and a flag on a hinged pole that leans toward the slide and back up again.</summary>
    private static void Flag(SceneObject holder, List<StandPart>? stand, Shapes shapes, Palette colors,
        Vector3 foot, float top, Vector3 toSlide, float drawDistance)
    {
        Mast(stand, shapes, foot, top, 0.4f, colors.Mast);
        stand?.Add(new(shapes.Platform, Matrix4x4.CreateTranslation(foot.X, top, foot.Z), colors.Stand));
        var hinge = holder.CreateChild("Flag");
        hinge.transform.SetPositionAndRotation(new Vector3(foot.X, top + 0.2f, foot.Z), Transform.LookRotation(toSlide, Vector3.UnitY));
        var wave = hinge.AddComponent<PingPongRotateX>();
        wave.maxAngle = 40f;
        wave.baseSpeed = 35f;
        Draw(hinge, shapes.FlagPole(colors), drawDistance);
    }

    /// <summary>A ledge along x on a mast, with a boulder rolling from end to end on it.</summary>
    private static void StoneLedge(SceneObject holder, List<StandPart>? stand, Shapes shapes, Palette colors,
        Vector3 foot, float top, float drawDistance)
    {
        Mast(stand, shapes, foot, top, 0.6f, colors.Mast);
        stand?.Add(new(shapes.Ledge, Matrix4x4.CreateTranslation(foot.X, top - Shapes.LedgeThickness * 0.5f, foot.Z), colors.Ledge));
        var stone = holder.CreateChild("Rolling Stone");
        stone.transform.position = new Vector3(foot.X, top + StoneRadius, foot.Z);
        var roll = stone.AddComponent<RollingStoneFollower>();
        roll.moveDistance = StoneTravel;
        roll.speed = 0.9f;
        roll.rockRadius = StoneRadius;
        Draw(stone, shapes.Stone(colors), drawDistance);
    }

    private static void Mast(List<StandPart>? stand, Shapes shapes, Vector3 foot, float top, float radius, Color color)
    {
        if (stand == null || top <= 0f) return;
        var scale = Matrix4x4.CreateScale(radius, top, radius);
        stand.Add(new(shapes.UnitMast, scale * Matrix4x4.CreateTranslation(foot.X, top * 0.5f, foot.Z), color));
    }

    private static void Draw(SceneObject obj, Mesh mesh, float drawDistance)
    {
        var r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = new Material(Color.White);
        r.cullDistance = drawDistance;
    }

    private readonly record struct Palette(Color Track, Color Stripe, Color Ground)
    {
        public Color Mast => new(0.9f, 0.9f, 0.93f);
        public Color Stand => Color.Lerp(Track, Color.Black, 0.25f);
        public Color Ledge => Color.Lerp(Ground, Color.Black, 0.1f);
        public Color Accent => Color.Lerp(Track, new Color(1f, 0.78f, 0.2f), 0.7f);
        public Color Rock => new(0.58f, 0.56f, 0.54f);
    }

    /// <summary>The props' meshes, made once per level.</summary>
    private sealed class Shapes(SlideProfile profile)
    {
        public const float LedgeThickness = 0.8f;

        public Mesh UnitMast { get; } = MeshBuilder.Cylinder(1f, 1f, Color.White, 8, "Mast");
        public Mesh Platform { get; } = MeshBuilder.Box(new Vector3(2.4f, 0.4f, 2.4f), Color.White, "Flag stand");
        public Mesh Ledge { get; } = MeshBuilder.Box(new Vector3(2f * (StoneTravel + StoneRadius) + 2f, LedgeThickness, 4.5f), Color.White, "Ledge");

        private Mesh? _blades, _flag, _stone;

        /// <summary>Four blades in the hub's x-y plane, in the level's colours, round a golden hub.</summary>
        public Mesh Blades(Palette c) => _blades ??= BuildBlades(c);

        /// <summary>A pole up the hinge's y with a two-coloured flag flying out behind it, away from the slide.</summary>
        public Mesh FlagPole(Palette c) => _flag ??= BuildFlag(c);

        /// <summary>A faceted boulder with a dark band round it, so its roll shows.</summary>
        public Mesh Stone(Palette c) => _stone ??= BuildStone(c);

        private static Mesh BuildBlades(Palette c)
        {
            var m = new MeshAccumulator();
            var blade = MeshBuilder.Box(new Vector3(0.9f, 3.4f, 0.12f), Color.White, "Blade");
            for (int i = 0; i < 4; i++)
            {
                var turn = Matrix4x4.CreateRotationZ(i * MathF.PI / 2f);
                // Each blade sits off its spoke's centre line, as a pinwheel's folded sails do.
                var place = Matrix4x4.CreateTranslation(0.35f, 1.9f, 0) * turn;
                m.Append(blade, place, i % 2 == 0 ? c.Track : c.Stripe);
            }
            m.Append(MeshBuilder.Sphere(0.45f, Color.White, 10, 6, "Hub"), Matrix4x4.Identity, c.Accent);
            return m.ToMesh("Pinwheel");
        }

        private Mesh BuildFlag(Palette c)
        {
            var m = new MeshAccumulator();
            float pole = 6f + profile.HalfWidth * 0.3f;
            m.Append(MeshBuilder.Cylinder(0.14f, pole, Color.White, 6, "Pole"), Matrix4x4.CreateTranslation(0, pole * 0.5f, 0), c.Mast);
            var half = MeshBuilder.Box(new Vector3(0.08f, 1f, 3.2f), Color.White, "Flag half");
            m.Append(half, Matrix4x4.CreateTranslation(0, pole - 0.5f, -1.7f), c.Track);
            m.Append(half, Matrix4x4.CreateTranslation(0, pole - 1.5f, -1.7f), c.Stripe);
            m.Append(MeshBuilder.Sphere(0.28f, Color.White, 8, 5, "Knob"), Matrix4x4.CreateTranslation(0, pole + 0.15f, 0), c.Accent);
            return m.ToMesh("Flag");
        }

        private static Mesh BuildStone(Palette c)
        {
            var m = new MeshAccumulator();
            m.Append(MeshBuilder.Sphere(StoneRadius, Color.White, 9, 6, "Boulder"), Matrix4x4.Identity, c.Rock);
            // The band's axis lies along x, so turning about z tumbles it end over end.
            var band = MeshBuilder.Cylinder(StoneRadius * 1.03f, 0.45f, Color.White, 12, "Band");
            m.Append(band, Matrix4x4.CreateRotationZ(MathF.PI / 2f), Color.Lerp(c.Rock, Color.Black, 0.45f));
            return m.ToMesh("Stone");
        }
    }
}
