using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Physics;
using Chute.Engine.Rendering;
using Chute.Engine.UI;
using Chute.Game.Props;
using Chute.Game.Tracks;

namespace Chute.Game.Scenes;

/// <summary>
/// A car on physics wheels on a small lap with two ramps: it always drives, the mouse's sideways movement and the
/// Left / Right keys steer, Space brakes. The lap's checkpoints lead round the course; the last is the finish gate.
/// </summary>
public static class CarTestScene
{
    public const string Name = "CarTest";
    public const string CarName = "Car";

    /// <summary>Where the car starts, facing +z up the first straight.</summary>
    public static readonly Vector3 Start = new(0f, 0.9f, -14f);

    /// <summary>The road's centre line, closed back to its first point.</summary>
    public static readonly Vector3[] RoadLine =
    [
        new(0, 0, -20), new(0, 0, 70), new(6, 0, 90), new(22, 0, 102), new(48, 0, 102), new(64, 0, 90),
        new(70, 0, 70), new(70, 0, 0), new(64, 0, -20), new(48, 0, -32), new(22, 0, -32), new(6, 0, -20),
    ];

    /// <summary>The lap in order along the road, the last being the finish gate on the start straight.</summary>
    public static readonly Vector3[] Checkpoints =
    [
        new(0, 0, 40), new(0, 0, 70), new(6, 0, 90), new(22, 0, 102), new(48, 0, 102), new(64, 0, 90), new(70, 0, 70),
        new(70, 0, 30), new(70, 0, 0), new(64, 0, -20), new(48, 0, -32), new(22, 0, -32), new(6, 0, -20), new(0, 0, -4),
    ];

    public const float RoadWidth = 11f;

    public static void Build(World world)
    {
        OpenAirLight.Apply(world, new Color(0.26f, 0.5f, 0.9f), new Color(0.82f, 0.9f, 0.98f), new Color(0.5f, 0.53f, 0.6f), 60f, 220f,
            new Vector3(50f, -30f, 0f));

        var ground = world.CreateObject("Ground");
        ground.tag = "Ground";
        ground.transform.position = new Vector3(35f, -0.5f, 35f);
        ground.AddComponent<BoxCollider>().size = new Vector3(400f, 1f, 400f);
        var grass = ground.CreateChild("Grass");
        grass.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        grass.AddComponent<MeshRenderer>().mesh = MeshBuilder.Plane(400f, 400f, new Color(0.42f, 0.64f, 0.34f), 20);

        var road = BuildRoad(world);
        var ramp = Ramp(world, "Ramp", new Vector3(0f, 0f, 34f), 0f, 16f);
        var backRamp = Ramp(world, "Back Ramp", new Vector3(70f, 0f, 52f), 180f, 12f);
        var gate = FinishGate(world, Checkpoints[^1]);
        var trees = Trees(world);
        // Nothing on the course moves: its eighty-odd pieces reach the renderer as one mesh.
        var still = new List<MeshRenderer>();
        foreach (var holder in (ReadOnlySpan<SceneObject>)[ground, road, ramp, backRamp, gate, trees]) holder.GetComponentsInChildren(still);
        StaticBatch.Combine(world.CreateObject("Course Mesh"), still, _ => 0);

        var car = BuildCar(world, Start, 0f);

        var course = world.CreateObject("Course").AddComponent<CarCourse>();
        course.checkpoints = Checkpoints;
        course.checkpointRadius = 7f;
        course.start = Start;
        course.car = car.transform;
        var pilot = course.gameObject.AddComponent<CarPilot>();
        pilot.course = course;
        pilot.car = car;

        var shadow = world.CreateObject("Car Shadow");
        shadow.AddComponent<MeshRenderer>().mesh = MeshBuilder.Box(new Vector3(2f, 0.01f, 4.3f), new Color(0.16f, 0.17f, 0.2f), "Car Shadow");
        shadow.AddComponent<BlobShadow>().target = car.transform;

        var camera = world.CreateObject("Main Camera");
        camera.tag = "MainCamera";
        camera.transform.SetPositionAndRotation(Start + new Vector3(0f, 4f, -9f), EulerAngles.ToQuaternion(14f, 0f, 0f));
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 300f;
        // Trails the car, swinging round behind it as it turns; it looks down the way the car is heading.
        var follow = camera.AddComponent<SmoothFollow>();
        follow.target = car.transform;
        follow.distance = 9f;
        follow.height = 4f;
        follow.rotationDamping = 2.5f;
        // Slow to climb, so a car off a ramp rises up the screen instead of the whole view rising with it.
        follow.heightDamping = 0.8f;
        camera.AddComponent<FollowCameraAim>().follow = follow;
        camera.AddComponent<PortraitFraming>().follow = follow;

        var status = ExtrasSceneUi.Build(world, "Car test", "Mouse or Left/Right to steer \u00b7 Space to brake\nR: back on the road \u00b7 Esc: back",
            new ExtrasSceneUi.Action("Again", "Drive again", () => world.Scenes.LoadScene(Name)));
        var hud = course.gameObject.AddComponent<CarTestHud>();
        hud.course = course;
        hud.status = status;
    }

    /// <summary>
    /// A 1000 kg car on four ray-cast wheels, the front pair steering and the rear pair driven; the wheel meshes ride on
    /// the car's root so they move with it between physics steps.
    /// </summary>
    public static CarDriver BuildCar(World world, Vector3 position, float yaw)
    {
        var root = world.CreateObject(CarName);
        root.tag = "Player";
        root.transform.position = position;
        root.transform.rotation = EulerAngles.ToQuaternion(0f, yaw, 0f);
        var chassis = root.AddComponent<BoxCollider>();
        chassis.size = new Vector3(1.7f, 0.55f, 3.9f);
        chassis.center = new Vector3(0f, 0.4f, 0f);
        var rb = root.AddComponent<Rigidbody>();
        rb.mass = 1000f;
        // Air drag: with the motor always on, it sets the top speed near 15 m/s.
        rb.drag = 0.12f;
        rb.angularDrag = 0.6f;
        rb.centerOfMass = new Vector3(0f, -0.1f, 0.1f);

        var paint = new Color(0.86f, 0.16f, 0.14f);
        Part(root, "Body", MeshBuilder.Box(new Vector3(1.8f, 0.5f, 4f), paint), new Vector3(0f, 0.4f, 0f));
        Part(root, "Cabin", MeshBuilder.Box(new Vector3(1.5f, 0.48f, 1.9f), new Color(0.2f, 0.26f, 0.34f)), new Vector3(0f, 0.88f, -0.35f));
        Part(root, "Roof", MeshBuilder.Box(new Vector3(1.52f, 0.06f, 1.7f), paint), new Vector3(0f, 1.14f, -0.4f));
        Part(root, "Spoiler", MeshBuilder.Box(new Vector3(1.7f, 0.08f, 0.4f), new Color(0.15f, 0.15f, 0.18f)), new Vector3(0f, 0.95f, -1.85f));
        var lamp = MeshBuilder.Box(new Vector3(0.36f, 0.14f, 0.05f), new Color(1f, 0.96f, 0.75f));
        Part(root, "Lamp L", lamp, new Vector3(-0.55f, 0.5f, 2.0f));
        Part(root, "Lamp R", lamp, new Vector3(0.55f, 0.5f, 2.0f));

        var driver = root.AddComponent<CarDriver>();
        driver.maxMotorTorque = 500f;
        driver.maxSteeringAngle = 28f;
        driver.brakeTorque = 2500f;
        driver.decelerationForce = 800f;
        var tyre = MeshBuilder.Cylinder(0.4f, 0.3f, new Color(0.12f, 0.12f, 0.13f), 20, "Tyre");
        var spoke = MeshBuilder.Box(new Vector3(0.32f, 0.62f, 0.12f), new Color(0.85f, 0.85f, 0.88f), "Spoke");
        ReadOnlySpan<(string name, Vector3 mount, bool front)> wheels =
        [
            ("Front Left", new(-0.85f, 0.1f, 1.35f), true), ("Front Right", new(0.85f, 0.1f, 1.35f), true),
            ("Rear Left", new(-0.85f, 0.1f, -1.3f), false), ("Rear Right", new(0.85f, 0.1f, -1.3f), false),
        ];
        foreach (var (name, mount, front) in wheels)
        {
            var wheelObject = root.CreateChild(name + " Wheel");
            wheelObject.transform.localPosition = mount;
            var wheel = wheelObject.AddComponent<WheelCollider>();
            wheel.radius = 0.4f;
            wheel.suspensionDistance = 0.3f;

            var mesh = root.CreateChild(name + " Mesh");
            mesh.transform.localPosition = mount - new Vector3(0f, 0.3f, 0f);
            var tyreObject = Part(mesh, "Tyre", tyre, Vector3.Zero);
            tyreObject.transform.localRotation = EulerAngles.ToQuaternion(0f, 0f, 90f);
            Part(mesh, "Spoke", spoke, Vector3.Zero);
            driver.axleInfos.Add(new AxleInfo { leftWheelCollider = wheel, leftWheelMesh = mesh, motor = !front, steering = front });
        }
        return driver;
    }

    private static SceneObject BuildRoad(World world)
    {
        var road = world.CreateObject("Road");
        var asphalt = new Color(0.32f, 0.33f, 0.36f);
        var line = new Color(0.95f, 0.95f, 0.9f);
        for (int i = 0; i < RoadLine.Length; i++)
        {
            var a = RoadLine[i];
            var b = RoadLine[(i + 1) % RoadLine.Length];
            var d = b - a;
            float length = d.Length();
            float yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
            var piece = Part(road, "Road " + i, MeshBuilder.Box(new Vector3(RoadWidth, 0.04f, length + RoadWidth * 0.5f), asphalt), (a + b) * 0.5f + new Vector3(0f, 0.02f, 0f));
            piece.transform.rotation = EulerAngles.ToQuaternion(0f, yaw, 0f);
            // A round joint at each corner, so the straight pieces meet without notches.
            Part(road, "Joint " + i, MeshBuilder.Cylinder(RoadWidth * 0.5f, 0.04f, asphalt, 32), a + new Vector3(0f, 0.019f, 0f));
            var stripe = Part(piece, "Centre Line", MeshBuilder.Box(new Vector3(0.25f, 0.01f, length * 0.9f), line), new Vector3(0f, 0.025f, 0f));
            stripe.transform.localRotation = Quaternion.Identity;
        }
        return road;
    }

    /// <summary>A 9-long ramp rising <paramref name="rise"/> degrees along <paramref name="yaw"/>, its low end flush with the ground.</summary>
    private static SceneObject Ramp(World world, string name, Vector3 lowEnd, float yaw, float rise)
    {
        const float length = 9f, width = 7f, thickness = 0.6f;
        float pitch = -rise;
        var rotation = EulerAngles.ToQuaternion(pitch, yaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var topCentre = lowEnd + forward * (length * 0.5f);
        var ramp = world.CreateObject(name);
        ramp.transform.SetPositionAndRotation(topCentre - up * (thickness * 0.5f), rotation);
        ramp.AddComponent<BoxCollider>().size = new Vector3(width, thickness, length);
        ramp.AddComponent<MeshRenderer>().mesh = MeshBuilder.Box(new Vector3(width, thickness, length), new Color(0.95f, 0.62f, 0.16f));
        var chevron = new Color(0.98f, 0.95f, 0.85f);
        for (int i = 0; i < 3; i++)
            Part(ramp, "Stripe " + i, MeshBuilder.Box(new Vector3(width * 0.8f, 0.02f, 0.5f), chevron), new Vector3(0f, thickness * 0.5f + 0.01f, -2.5f + i * 2.5f));
        return ramp;
    }

    /// <summary>
    /// Trees and boulders round the lap, inside the loop and out, never on the road: without them the grass gives no
    /// sense of speed or of how high a jump goes.
    /// </summary>
    private static SceneObject Trees(World world)
    {
        var holder = world.CreateObject("Trees");
        var m = new MeshAccumulator();
        var kit = new SceneryKit(SceneryKit.Meadow, new Color(0.42f, 0.64f, 0.34f));
        // A fixed seed: the same trees every drive, and the world's own random numbers left alone.
        var random = new GameRandom(20240);
        int planted = 0;
        for (int tries = 0; tries < 400 && planted < 34; tries++)
        {
            var spot = new Vector3(random.Range(-70f, 140f), 0f, random.Range(-100f, 170f));
            if (DistanceToRoad(spot) < RoadWidth * 0.5f + 6f) continue;
            var place = Matrix4x4.CreateScale(random.Range(0.8f, 1.5f)) * Matrix4x4.CreateTranslation(spot);
            if (random.value < kit.TallShare) kit.Tall(m, place, random.value);
            else kit.Low(m, place);
            planted++;
        }
        holder.AddComponent<MeshRenderer>().mesh = m.ToMesh("Trees");
        return holder;
    }

    private static float DistanceToRoad(Vector3 p)
    {
        float best = float.MaxValue;
        for (int i = 0; i < RoadLine.Length; i++)
        {
            var a = RoadLine[i];
            var ab = RoadLine[(i + 1) % RoadLine.Length] - a;
            float t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(p, a + ab * t));
        }
        return best;
    }

    private static SceneObject FinishGate(World world, Vector3 at)
    {
        var gate = world.CreateObject("Finish Gate");
        gate.transform.position = at;
        var post = MeshBuilder.Box(new Vector3(0.5f, 5f, 0.5f), new Color(0.9f, 0.9f, 0.92f));
        Part(gate, "Post L", post, new Vector3(-RoadWidth * 0.5f - 0.6f, 2.5f, 0f));
        Part(gate, "Post R", post, new Vector3(RoadWidth * 0.5f + 0.6f, 2.5f, 0f));
        for (int i = 0; i < 12; i++)
        {
            var colour = i % 2 == 0 ? Color.Black : Color.White;
            float w = (RoadWidth + 1.7f) / 12f;
            Part(gate, "Banner " + i, MeshBuilder.Box(new Vector3(w, 0.9f, 0.2f), colour), new Vector3(-RoadWidth * 0.5f - 0.85f + w * (i + 0.5f), 4.8f, 0f));
        }
        for (int i = 0; i < 22; i++)
        {
            var colour = (i % 2 == 0) ? Color.Black : Color.White;
            float w = RoadWidth / 22f;
            Part(gate, "Line " + i, MeshBuilder.Box(new Vector3(w, 0.02f, 0.8f), colour), new Vector3(-RoadWidth * 0.5f + w * (i + 0.5f), 0.05f, 0f));
        }
        return gate;
    }

    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 localPosition)
    {
        var obj = parent.CreateChild(name);
        obj.transform.localPosition = localPosition;
        obj.AddComponent<MeshRenderer>().mesh = mesh;
        return obj;
    }
}

/// <summary>The car scene's status line: the next checkpoint while lapping, the lap's time at the finish.</summary>
public sealed class CarTestHud : Component
{
    public CarCourse? course;
    public Text? status;

    private string[] _labels = [];
    private int _shown = -1;

    protected override void Start()
    {
        if (course == null) return;
        int n = course.checkpoints.Length;
        _labels = new string[n];
        for (int i = 0; i < n; i++) _labels[i] = i == n - 1 ? "To the finish" : $"Checkpoint {i + 1} / {n - 1}";
    }

    protected override void Update()
    {
        if (course == null || status == null || course.nextCheckpoint == _shown) return;
        _shown = course.nextCheckpoint;
        status.text = course.finished ? $"Lap done in {course.lapTime:0.0} s" : _labels[Math.Min(_shown, _labels.Length - 1)];
    }
}
