using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Game.Tracks;

namespace Chute.Game.Scenes;

/// <summary>
/// The road generator at work: a road laid out from the road pieces at start, Enter (or the button) lays out another,
/// Backspace clears it, and a camera travels along it over the ramps, gaps, drops and tunnels. Blimps drift back over the
/// road on their road movers.
/// </summary>
public static class RoadBuilderScene
{
    public const string Name = "RoadBuilder";
    public const int RoadCount = 14;
    public const float GroundHeight = -90f;

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static readonly Lazy<Templates> s_templates = new(() => new Templates());

    /// <summary>The piece templates, made once per run and shared by every road built from them.</summary>
    public sealed class Templates
    {
        public readonly List<Prefab> ordinary = [.. RoadPieces.OrdinaryKinds.Select(RoadPieces.Template)];
        public readonly Prefab ramp = RoadPieces.Template(RoadPieces.Ramp);
        public readonly Prefab tunnel = RoadPieces.Template(RoadPieces.Tunnel);
        public readonly Prefab start = RoadPieces.Template(RoadPieces.Start);
        public readonly Prefab link = RoadPieces.Template(RoadPieces.Link);
        public readonly Prefab end = RoadPieces.EndTemplate();
        public readonly Prefab blimp = BlimpTemplate();
    }

    public static void Build(World world) => Build(world, s_templates.Value);

    public static RoadGenerator Build(World world, Templates templates)
    {
        var rs = world.RenderSettings;
        rs.skyTop = new Color(0.22f, 0.42f, 0.82f);
        rs.skyHorizon = new Color(0.86f, 0.9f, 0.97f);
        rs.fogColor = new Color(0.8f, 0.86f, 0.95f);
        rs.fogStartDistance = 140f;
        rs.fogEndDistance = 430f;
        rs.ambientLight = new Color(0.55f, 0.58f, 0.64f);

        var sun = world.CreateObject("Sun");
        sun.transform.eulerAngles = new Vector3(48, -30, 0);
        sun.AddComponent<Light>();

        var ground = world.CreateObject("Ground").AddComponent<MeshRenderer>();
        ground.mesh = CheckeredGround(3000f, 30);
        ground.sharedMaterial = new Material(Color.White);
        ground.transform.position = new Vector3(0, GroundHeight, 0);

        var root = world.CreateObject("Road");
        var generator = world.CreateObject("Road Generator").AddComponent<RoadGenerator>();
        generator.roadPrefabs = templates.ordinary;
        generator.jumpPrefabs = [templates.ramp];
        generator.tunnelPrefab = templates.tunnel;
        generator.startRoadPrefab = templates.start;
        generator.fixedMiddlePrefab = templates.link;
        generator.endRoadPrefab = templates.end;
        generator.roadCount = RoadCount;
        generator.rootParent = root.transform;

        var cameraObject = world.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 64;
        camera.farClipPlane = 450;
        camera.backgroundColor = rs.skyHorizon;
        var travel = cameraObject.AddComponent<RoadBuilderCamera>();
        travel.generator = generator;

        var status = ExtrasSceneUi.Build(world, "Road builder", "Enter: lay out a new road \u00b7 Backspace: clear it \u00b7 Esc: back",
            new ExtrasSceneUi.Action("Generate", "Generate", generator.GenerateRoad),
            new ExtrasSceneUi.Action("Clear", "Clear", generator.ClearRoad));
        var control = world.CreateObject("Road Builder Control").AddComponent<RoadBuilderControl>();
        control.generator = generator;
        control.status = status;
        control.blimp = templates.blimp;
        return generator;
    }

    /// <summary>A small blimp that drifts backwards (its own −z) on a road mover; the hull faces the way it goes.</summary>
    public static Prefab BlimpTemplate()
    {
        var hull = MeshBuilder.Sphere(1f, new Color(0.95f, 0.5f, 0.2f), 12, 8, "Blimp Hull");
        var fin = MeshBuilder.Box(new Vector3(0.3f, 2.6f, 2.2f), new Color(0.95f, 0.95f, 0.95f), "Blimp Fin");
        var gondola = MeshBuilder.Box(new Vector3(1.4f, 1f, 3f), new Color(0.3f, 0.3f, 0.35f), "Blimp Gondola");
        var material = new Material(Color.White);
        return new Prefab("Blimp", root =>
        {
            root.AddComponent<RoadMove>();
            var body = root.CreateChild("Body");
            body.transform.localEulerAngles = new Vector3(0, 180, 0);
            Part(body, hull, material, Vector3.Zero, new Vector3(3.2f, 3.2f, 8f));
            Part(body, fin, material, new Vector3(0, 1.8f, -6.6f), Vector3.One);
            Part(body, gondola, material, new Vector3(0, -3.6f, 0.5f), Vector3.One);
        });
    }

    private static void Part(SceneObject parent, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var part = parent.CreateChild(mesh.Name);
        part.transform.localPosition = position;
        part.transform.localScale = scale;
        var r = part.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
    }

    /// <summary>
    /// The meadow far below the road, in big checks like the race's ground: a plain plane that far down fogs to the
    /// sky's colour and gives no sense of how high the road runs.
    /// </summary>
    private static Mesh CheckeredGround(float size, int cells)
    {
        var m = new MeshAccumulator();
        float cell = size / cells, half = size * 0.5f;
        var light = Color.Lerp(ModuleTrackGround.Meadow, Color.White, 0.12f);
        var dark = Color.Lerp(ModuleTrackGround.Meadow, Color.Black, 0.08f);
        for (int x = 0; x < cells; x++)
            for (int z = 0; z < cells; z++)
            {
                float x0 = -half + x * cell, z0 = -half + z * cell;
                m.Quad(new Vector3(x0, 0, z0), new Vector3(x0 + cell, 0, z0), new Vector3(x0 + cell, 0, z0 + cell), new Vector3(x0, 0, z0 + cell),
                    ((x + z) & 1) == 0 ? light : dark);
            }
        return m.ToMesh("Ground");
    }
}
