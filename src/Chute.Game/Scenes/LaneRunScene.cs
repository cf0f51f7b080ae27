using System.Numerics;
using Chute.Engine.Animation;
using Chute.Engine.Core;
using Chute.Engine.Physics;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Game.Props;
using Chute.Game.Tracks;

namespace Chute.Game.Scenes;

/// <summary>
/// A lane race on foot: the player's runner and four rivals down a straight three-lane road to a finish wall. Road
/// blockers stand in the lanes (the rivals charge the side ones and smash them; the centre ones never break), speed
/// pads in the side lanes send the rivals on a dash, and walls along the edges and jutting into the side lanes throw a
/// runner up and across the road. The player steers with the race's controls; the first touch starts everyone.
/// </summary>
public static class LaneRunScene
{
    public const string Name = "LaneRun";
    public const float LaneSpacing = 6f;
    public const float RoadHalfWidth = 10f;
    public const float RoadStart = -20f;
    public const float FinishZ = 360f;
    public const float RunnerHeight = 1.8f;

    /// <summary>
    /// Gravity in this scene. A wall throws a runner up at 30 and across at 10; under this pull it is in the air about
    /// 1.2 s and lands one or two lanes over, still on the road, before it gets up 2 s after the knock.
    /// </summary>
    public static readonly Vector3 Gravity = new(0f, -50f, 0f);

    public static readonly float[] Lanes = [-LaneSpacing, 0f, LaneSpacing];

    /// <summary>
    /// The runners' layer, the one the default ray mask leaves out: a runner's look-ahead sees the blockers past the runners in front,
    /// and in this scene runners pass through one another, so none is held up behind another at the finish wall.
    /// </summary>
    public const int RunnerLayer = 2;

    private static readonly (string tag, int lane, float z)[] Blockers =
    [
        ("CenterRoadBlocker", 1, 60f), ("LeftRoadBlocker", 0, 75f), ("RightRoadBlocker", 2, 95f),
        ("CenterRoadBlocker", 1, 135f), ("RightRoadBlocker", 2, 185f), ("LeftRoadBlocker", 0, 205f),
        ("CenterRoadBlocker", 1, 225f), ("CenterRoadBlocker", 1, 290f), ("LeftRoadBlocker", 0, 305f),
        ("RightRoadBlocker", 2, 320f),
    ];

    private static readonly (string tag, int lane, float z)[] Pads =
    [
        ("LeftTrigger", 0, 35f), ("RightTrigger", 2, 45f), ("RightTrigger", 0, 260f), ("LeftTrigger", 2, 270f),
    ];

    /// <summary>Walls jutting into a side lane: a "leftwall" throws a runner to the right, a "rightwall" to the left.</summary>
    private static readonly (string tag, float z)[] JuttingWalls = [("leftwall", 155f), ("rightwall", 245f)];

    private static readonly Color Asphalt = new(0.36f, 0.37f, 0.41f);
    private static readonly Color Paint = new(0.96f, 0.96f, 0.9f);

    public static void Build(World world)
    {
        OpenAirLight.Apply(world, new Color(0.3f, 0.55f, 0.92f), new Color(0.88f, 0.93f, 1f), new Color(0.52f, 0.55f, 0.62f), 70f, 240f,
            new Vector3(55f, -25f, 0f));

        var physics = world.CreateObject("Lane Run Physics").AddComponent<ScenePhysics>();
        physics.gravity = Gravity;
        // The runners look ahead for blockers; the lane pads and wall volumes must not hide them.
        physics.queriesHitTriggers = false;
        physics.selfIgnoringLayer = RunnerLayer;

        var decor = new Decor();
        BuildRoad(world, decor);
        var pilot = world.CreateObject("Lane Run Pilot").AddComponent<LaneRunPilot>();
        pilot.lanes = Lanes;
        for (int i = 0; i < Blockers.Length; i++)
        {
            var (tag, lane, z) = Blockers[i];
            BuildBlocker(world, tag + " " + i, tag, new Vector3(Lanes[lane], 0f, z));
            pilot.obstacles.Add(new Vector3(Lanes[lane], 2.6f, z));
        }
        foreach (var (tag, lane, z) in Pads) BuildPad(world, decor, tag, new Vector3(Lanes[lane], 0f, z));
        BuildSideWalls(world, decor);
        foreach (var (tag, z) in JuttingWalls)
        {
            float side = tag == "leftwall" ? -1f : 1f;
            // From the road's edge to the centre lane's edge: it fills the side lane.
            float inner = LaneSpacing * 0.5f + 0.2f;
            float centre = side * (RoadHalfWidth + inner) * 0.5f;
            BuildWall(world, decor, "Jutting " + tag, tag, new Vector3(centre, 0f, z), new Vector3(RoadHalfWidth - inner, 1.4f, 1.2f));
            pilot.obstacles.Add(new Vector3(centre, (RoadHalfWidth - inner) * 0.5f, z));
        }
        var race = BuildFinish(world, decor);
        decor.Place(world);

        var figures = new[]
        {
            (new Color(0.95f, 0.55f, 0.1f), new Color(0.93f, 0.76f, 0.62f)),
            (new Color(0.55f, 0.25f, 0.85f), new Color(0.62f, 0.45f, 0.32f)),
            (new Color(0.1f, 0.7f, 0.45f), new Color(0.96f, 0.82f, 0.7f)),
            (new Color(0.9f, 0.2f, 0.45f), new Color(0.45f, 0.3f, 0.2f)),
        };
        LaneRunnerController[] rivals =
        [
            BuildRival<AiController>(world, "Rival 1", new Vector3(Lanes[0], 0f, 4f), 15.5f, figures[0]),
            BuildRival<Ai_2Controller>(world, "Rival 2", new Vector3(Lanes[0], 0f, -4f), 16.5f, figures[1]),
            BuildRival<Ai_2Controller>(world, "Rival 3", new Vector3(Lanes[2], 0f, 2f), 16f, figures[2]),
            BuildRival<AiController>(world, "Rival 4", new Vector3(Lanes[2], 0f, -6f), 15f, figures[3]),
        ];
        var player = BuildPlayer(world, new Vector3(Lanes[1], 0f, -2f));
        player.race = race;
        pilot.runner = player;

        var camera = world.CreateObject("Main Camera");
        camera.tag = "MainCamera";
        camera.transform.SetPositionAndRotation(player.transform.position + new Vector3(0f, 5f, -10f), EulerAngles.ToQuaternion(16f, 0f, 0f));
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 320f;
        var follow = camera.AddComponent<SmoothFollow>();
        follow.target = player.transform;
        follow.distance = 10f;
        follow.height = 5f;
        camera.AddComponent<PortraitFraming>().follow = follow;

        var status = ExtrasSceneUi.Build(world, "Lane run",
            "Drag, A/D or Left/Right to change lanes \u00b7 dodge the blockers\nPress to start \u00b7 Esc: back",
            new ExtrasSceneUi.Action("Again", "Run again", () => world.Scenes.LoadScene(Name)));
        var hud = world.CreateObject("Lane Run HUD").AddComponent<LaneRunHud>();
        hud.status = status;
        hud.race = race;
        hud.player = player;
        hud.rivals = rivals;
    }

    /// <summary>Road, lines, walls, pads and the finish gate never move: they share one mesh and one draw.</summary>
    private sealed class Decor
    {
        private readonly MeshAccumulator _mesh = new();

        public void Box(Vector3 centre, Vector3 size, Color color) =>
            _mesh.Append(MeshBuilder.Box(size, color), Matrix4x4.CreateTranslation(centre), Color.White);

        public void Place(World world)
        {
            var decor = world.CreateObject("Road Decor");
            decor.AddComponent<MeshRenderer>().mesh = _mesh.ToMesh("Lane Run Decor");
        }
    }

    private static void BuildRoad(World world, Decor decor)
    {
        float length = FinishZ + 40f - RoadStart;
        float middle = RoadStart + length * 0.5f;
        var ground = world.CreateObject("Ground");
        ground.tag = "Ground";
        ground.transform.position = new Vector3(0f, -0.5f, middle);
        // Wider than the road, so a runner thrown past a wall still lands on something.
        ground.AddComponent<BoxCollider>().size = new Vector3(80f, 1f, length);
        var grass = ground.CreateChild("Grass");
        grass.transform.localPosition = new Vector3(0f, 0.49f, 0f);
        grass.AddComponent<MeshRenderer>().mesh = MeshBuilder.Plane(400f, length + 200f, new Color(0.45f, 0.68f, 0.36f), 16);

        decor.Box(new Vector3(0f, 0.02f, middle), new Vector3(RoadHalfWidth * 2f, 0.04f, length), Asphalt);
        for (int side = -1; side <= 1; side += 2)
        {
            decor.Box(new Vector3(side * (RoadHalfWidth - 0.5f), 0.045f, middle), new Vector3(0.3f, 0.01f, length), Paint);
            // Dashed lines between the lanes.
            for (float z = RoadStart + 4f; z < FinishZ; z += 8f)
                decor.Box(new Vector3(side * LaneSpacing * 0.5f, 0.045f, z), new Vector3(0.22f, 0.01f, 3f), Paint);
        }
    }

    private static void BuildSideWalls(World world, Decor decor)
    {
        float length = FinishZ + 40f - RoadStart;
        float middle = RoadStart + length * 0.5f;
        BuildWall(world, decor, "Left Wall", "leftwall", new Vector3(-RoadHalfWidth - 0.5f, 0f, middle), new Vector3(1f, 1.1f, length));
        BuildWall(world, decor, "Right Wall", "rightwall", new Vector3(RoadHalfWidth + 0.5f, 0f, middle), new Vector3(1f, 1.1f, length));
    }

    /// <summary>A padded barrier whose volume is a trigger tagged <paramref name="tag"/>: runners go in and are thrown out.</summary>
    private static void BuildWall(World world, Decor decor, string name, string tag, Vector3 foot, Vector3 size)
    {
        var wall = world.CreateObject(name);
        wall.tag = tag;
        var centre = foot + new Vector3(0f, size.Y * 0.5f, 0f);
        wall.transform.position = centre;
        var volume = wall.AddComponent<BoxCollider>();
        // Taller than it looks, so a runner cannot hop over it.
        volume.size = size + new Vector3(0f, 2f, 0f);
        volume.center = new Vector3(0f, 1f, 0f);
        volume.isTrigger = true;
        decor.Box(centre, size, new Color(0.9f, 0.25f, 0.2f));
        decor.Box(centre + new Vector3(0f, size.Y * 0.1f, 0f), new Vector3(size.X + 0.02f, size.Y * 0.3f, size.Z + 0.02f), new Color(0.98f, 0.96f, 0.92f));
    }

    /// <summary>
    /// A road blocker: a striped board over three crates, drawn whole as the blocker's own mesh. Its box is the
    /// blocker's collider (a little deeper than the crates, so a runner's look-ahead meets it first); when a rival
    /// breaks it the whole vanishes and the crates, until then unseen, fall loose.
    /// </summary>
    private static void BuildBlocker(World world, string name, string tag, Vector3 foot)
    {
        const float width = 4.8f, height = 1.7f, depth = 0.9f, board = 0.45f;
        var block = world.CreateObject(name);
        block.tag = tag;
        block.transform.position = foot;
        var box = block.AddComponent<BoxCollider>();
        box.size = new Vector3(width, height, depth + 0.2f);
        box.center = new Vector3(0f, height * 0.5f, 0f);
        block.AddComponent<Rigidbody>().isKinematic = true;
        var stripe = tag == "CenterRoadBlocker" ? new Color(0.15f, 0.35f, 0.9f) : new Color(1f, 0.75f, 0.1f);
        var whole = new MeshAccumulator();
        whole.Append(MeshBuilder.Box(new Vector3(width, board, 0.3f), stripe), Matrix4x4.CreateTranslation(0f, height - board * 0.5f, 0f), Color.White);
        var crateSize = new Vector3(width / 3f - 0.08f, height - board, depth);
        var crate = MeshBuilder.Box(crateSize, new Color(0.72f, 0.5f, 0.28f), "Crate");
        for (int i = 0; i < 3; i++)
        {
            var at = new Vector3((i - 1) * width / 3f, crateSize.Y * 0.5f, 0f);
            whole.Append(crate, Matrix4x4.CreateTranslation(at), Color.White);
            var piece = block.CreateChild("Crate " + i);
            piece.transform.localPosition = at;
            piece.AddComponent<MeshRenderer>().mesh = crate;
            piece.GetComponent<MeshRenderer>()!.enabled = false;
            piece.AddComponent<BoxCollider>().size = crateSize;
            var body = piece.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.mass = 20f;
        }
        block.AddComponent<MeshRenderer>().mesh = whole.ToMesh("Blocker");
        block.AddComponent<RoadBlocker>();
        block.AddComponent<BlockerPieces>();
    }

    private static void BuildPad(World world, Decor decor, string tag, Vector3 foot)
    {
        var pad = world.CreateObject(tag + " Pad");
        pad.tag = tag;
        pad.transform.position = foot;
        var volume = pad.AddComponent<BoxCollider>();
        volume.size = new Vector3(4f, 2.5f, 2f);
        volume.center = new Vector3(0f, 1.25f, 0f);
        volume.isTrigger = true;
        var glow = new Color(0.2f, 0.95f, 0.85f);
        decor.Box(foot + new Vector3(0f, 0.05f, 0f), new Vector3(4f, 0.03f, 2.4f), new Color(0.1f, 0.3f, 0.35f));
        for (int i = 0; i < 3; i++)
            decor.Box(foot + new Vector3(0f, 0.07f, -0.8f + i * 0.8f), new Vector3(3f - i * 0.8f, 0.02f, 0.3f), glow);
    }

    private static LaneRace BuildFinish(World world, Decor decor)
    {
        var post = new Vector3(0.6f, 8.4f, 0.6f);
        var postColor = new Color(0.92f, 0.92f, 0.95f);
        decor.Box(new Vector3(-RoadHalfWidth - 0.6f, 4.2f, FinishZ), post, postColor);
        decor.Box(new Vector3(RoadHalfWidth + 0.6f, 4.2f, FinishZ), post, postColor);
        const int squares = 16;
        float w = RoadHalfWidth * 2f / squares;
        for (int i = 0; i < squares; i++)
        {
            float x = -RoadHalfWidth + w * (i + 0.5f);
            decor.Box(new Vector3(x, 0.06f, FinishZ), new Vector3(w, 0.02f, 1f), i % 2 == 0 ? Color.Black : Color.White);
            // High enough that the follow camera passes under it when the player stops at the wall.
            decor.Box(new Vector3(x, 7.8f, FinishZ), new Vector3(w, 0.9f, 0.2f), i % 2 == 0 ? Color.White : Color.Black);
        }

        // The finish wall: a soft cushion a few steps past the line that every runner runs into and stops at.
        var wall = world.CreateObject("Finish Wall");
        wall.tag = "Finishcollider";
        wall.transform.position = new Vector3(0f, 1.5f, FinishZ + 5f);
        wall.AddComponent<BoxCollider>().size = new Vector3(80f, 3f, 1.5f);
        decor.Box(wall.transform.position, new Vector3(RoadHalfWidth * 2f + 2f, 3f, 1.5f), new Color(0.98f, 0.82f, 0.2f));
        return wall.AddComponent<LaneRace>();
    }

    private static T BuildRival<T>(World world, string name, Vector3 foot, float speed, (Color clothes, Color skin) look)
        where T : LaneRunnerController, new()
    {
        var (root, animation, figure) = BuildRunner(world, name, foot, look.clothes, look.skin, separateFigure: true);
        root.tag = "Ai";
        var runner = root.AddComponent<T>();
        runner.SpeedofAi = speed;
        if (runner is AiController one) one.mycharacter = figure;
        else if (runner is Ai_2Controller two) two.Ai_2mycharacter = figure;
        root.AddComponent<RunnerAirPose>();
        animation.animator = figure.GetComponent<Animator>();
        return runner;
    }

    private static PlayerRunner BuildPlayer(World world, Vector3 foot)
    {
        var (root, animation, figure) = BuildRunner(world, "Player Runner", foot, new Color(0.15f, 0.45f, 1f), new Color(0.96f, 0.8f, 0.66f), separateFigure: false);
        root.tag = "Player";
        animation.animator = figure.GetComponent<Animator>();
        var player = root.AddComponent<PlayerRunner>();
        player.roadHalfWidth = RoadHalfWidth;
        return player;
    }

    /// <summary>
    /// A runner: a capsule body whose origin is at its middle (the look-ahead ray starts there, clear of the ground), a
    /// procedural figure standing on its feet, and the animation trigger component. A rival's figure is an object of its
    /// own that follows the body (its controller turns both); the player's rides on the body.
    /// </summary>
    private static (SceneObject root, AnimationController animation, SceneObject figure) BuildRunner(World world, string name, Vector3 foot,
        Color clothes, Color skin, bool separateFigure)
    {
        var root = world.CreateObject(name);
        root.layer = RunnerLayer;
        root.transform.position = foot + new Vector3(0f, RunnerHeight * 0.5f + 0.02f, 0f);
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = 0.45f;
        capsule.height = RunnerHeight;
        var body = root.AddComponent<Rigidbody>();
        body.mass = 70f;
        // The controllers turn the runner themselves; contacts must not tip it over.
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var animation = root.AddComponent<AnimationController>();
        var feet = new Vector3(0f, -RunnerHeight * 0.5f + FigureFootHeight * FigureScale, 0f);
        var figure = RiderFigure.Build(world, separateFigure ? null : root.transform, clothes, skin, new RunnerAnimation(), separateFigure ? name + " Figure" : "Figure");
        figure.transform.localScale = new Vector3(FigureScale);
        if (separateFigure)
        {
            figure.transform.position = root.transform.position + feet;
            var follow = figure.gameObject.AddComponent<RunnerCharacter>();
            follow.body = root.transform;
            follow.offset = feet;
        }
        else figure.transform.localPosition = feet;
        return (root, animation, figure.gameObject);
    }

    /// <summary>The figure's root stands this far above its feet, at scale 1.</summary>
    private const float FigureFootHeight = 0.33f;
    private const float FigureScale = 1.6f;
}

/// <summary>The lane race's status line: the start prompt, the player's place while running, the result at the finish.</summary>
public sealed class LaneRunHud : Component
{
    public Text? status;
    public LaneRace? race;
    public PlayerRunner? player;
    public LaneRunnerController[] rivals = [];

    private static readonly string[] Running = ["Place 1st", "Place 2nd", "Place 3rd", "Place 4th", "Place 5th", "Place 6th"];
    private static readonly string[] Finished = ["You won!", "Finished 2nd", "Finished 3rd", "Finished 4th", "Finished 5th", "Finished 6th"];
    private const string Prompt = "Press or any key to start";
    private string? _shown;

    protected override void Update()
    {
        if (status == null || player == null) return;
        string text;
        if (!player.Started) text = Prompt;
        else if (race is { PlayerFinished: true }) text = Finished[Math.Min(race.playerPlace, Finished.Length) - 1];
        else text = Running[Math.Min(PlaceNow(), Running.Length) - 1];
        if (ReferenceEquals(text, _shown)) return;
        _shown = text;
        status.text = text;
    }

    /// <summary>1 + the runners ahead of the player: those that have finished, and those further along the road.</summary>
    private int PlaceNow()
    {
        float z = player!.transform.position.Z;
        int ahead = race?.arrivals.Count ?? 0;
        foreach (var rival in rivals)
        {
            bool finished = race != null && race.arrivals.Contains(rival.gameObject);
            if (!finished && rival.transform.position.Z > z) ahead++;
        }
        return ahead + 1;
    }
}
