/*
 * Fills a world with one of two variants of the same yard, which differ in their palette, their
 * title and the scene they lead to. BuildDay and BuildDusk both go through Build, which sets the
 * sky and fog, then the camera, the light and the props, and last the director and the canvas. The
 * canvas comes at the end because it needs the camera's speed effect and the texture that AddRider
 * returns. SandboxSwapper on the director loads the other variant, which runs Build again in its
 * world, while the orb and the sounds object are looked up by name and reused.
 */
using System.Numerics;
using Chute.Engine.Animation;
using Chute.Engine.Cameras;
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Rendering;
using Chute.Engine.UI.Sprites;

namespace Chute.Game.Scenes.Sandbox;

/// <summary>
/// The start scene for now: a small lit yard that shows the engine's pieces at work. Two variants (day and dusk) load
/// each other every few seconds, and a gold orb kept across loads carries on spinning through them.
/// </summary>
public static class SandboxScene
{
    /// <summary>
    /// The two names are each other's Palette.Next and reach LoadScene through SandboxSwapper, so a
    /// renamed scene must still be known to the loader by the new name.
    /// </summary>
    public const string DayName = "Sandbox";
    public const string DuskName = "Sandbox Dusk";
    /// <summary>
    /// Build searches for this name and AddKeeper creates the orb under it; the two must agree, or
    /// each load would add another orb.
    /// </summary>
    public const string KeeperName = "Kept Orb";

    /// <summary>The beacon's unlit colour: it appears nowhere else, so a screenshot can find it.</summary>
    public static readonly Color BeaconColor = new(1f, 0.08f, 0.78f);

    /// <summary>
    /// What sets one variant apart from the other. Next is the name of the scene to load when this
    /// one's time is up, so the two palettes form a loop.
    /// </summary>
    private sealed record Palette(Color SkyTop, Color SkyHorizon, Color Ambient, Color Sun, float SunIntensity, Color Ground, string Next);

    private static readonly Palette Day = new(
        new(0.30f, 0.56f, 0.92f), new(0.80f, 0.90f, 0.98f), new(0.50f, 0.53f, 0.60f),
        new(1f, 0.96f, 0.88f), 0.85f, new(0.42f, 0.66f, 0.36f), DuskName);

    private static readonly Palette Dusk = new(
        new(0.22f, 0.24f, 0.52f), new(0.98f, 0.66f, 0.46f), new(0.42f, 0.38f, 0.46f),
        new(1f, 0.72f, 0.48f), 0.8f, new(0.40f, 0.56f, 0.34f), DayName);

    public static void BuildDay(World world) => Build(world, Day, DayName);

    public static void BuildDusk(World world) => Build(world, Dusk, DuskName);

    private static void Build(World world, Palette palette, string sceneName)
    {
        var rs = world.RenderSettings;
        rs.skyTop = palette.SkyTop;
        rs.skyHorizon = palette.SkyHorizon;
        rs.ambientLight = palette.Ambient;
        rs.fog = true;
        // Fog takes the horizon's colour so that far ground and trees melt into the sky instead of
        // ending at a visible edge.
        rs.fogColor = palette.SkyHorizon;
        rs.fogStartDistance = 18f;
        rs.fogEndDistance = 75f;
        // Comes after the sky and ambient values are set, so that the refresh works from this
        // palette.
        rs.RefreshEnvironment();

        var camera = world.CreateObject("Main Camera");
        camera.tag = "MainCamera";
        camera.transform.position = new Vector3(0f, 3.4f, -7.5f);
        camera.transform.LookAt(new Vector3(0f, 0.9f, 3f));
        var cam = camera.AddComponent<Camera>();
        cam.fieldOfView = 55f;
        cam.farClipPlane = 200f;
        var speedLines = camera.AddComponent<MotionBlur>();
        speedLines.intensity = 0.8f;
        // Starts off to match the "Speed lines: off" caption that SandboxUi gives its button;
        // change both together.
        speedLines.enabled = false;

        var sun = world.CreateObject("Directional Light");
        sun.transform.rotation = EulerAngles.ToQuaternion(new Vector3(48f, -35f, 0f));
        var light = sun.AddComponent<Light>();
        light.color = palette.Sun;
        light.intensity = palette.SunIntensity;

        Solid(world, "Ground", MeshBuilder.Plane(160f, 160f, palette.Ground, 8), Vector3.Zero);
        // Half the 0.04 thickness as height puts the underside on the ground and the top just
        // above it, so the two surfaces don't flicker through each other. The props below follow
        // the same rule: a 1.2 crate sits at y 0.6.
        Solid(world, "Path", MeshBuilder.Box(new Vector3(2.2f, 0.04f, 40f), new Color(0.86f, 0.80f, 0.66f)), new Vector3(0f, 0.02f, 14f));

        Solid(world, "Crate", MeshBuilder.Box(new Vector3(1.2f, 1.2f, 1.2f), new Color(0.95f, 0.55f, 0.18f)), new Vector3(-2.3f, 0.6f, 3.5f))
            .transform.rotation = EulerAngles.ToQuaternion(new Vector3(0f, 20f, 0f));
        Solid(world, "Small Crate", MeshBuilder.Box(new Vector3(0.7f, 0.7f, 0.7f), new Color(0.30f, 0.52f, 0.95f)), new Vector3(-1.2f, 0.35f, 6.5f))
            .transform.rotation = EulerAngles.ToQuaternion(new Vector3(0f, -15f, 0f));
        Solid(world, "Column", MeshBuilder.Cylinder(0.45f, 2.2f, new Color(0.96f, 0.86f, 0.30f)), new Vector3(2.4f, 1.1f, 7.5f));

        // The height equals the radius, so the ball starts out touching the ground.
        var ball = Solid(world, "Hopping Ball", MeshBuilder.Sphere(0.55f, new Color(0.90f, 0.20f, 0.22f)), new Vector3(0f, 0.55f, 4.5f));
        ball.AddComponent<Hopper>();

        var beacon = world.CreateObject("Beacon");
        // The box is 1.6 tall, so a centre at 1.3 puts its foot at 0.5, just on top of the 0.5
        // high plinth built below.
        beacon.transform.position = new Vector3(2.1f, 1.3f, 2.2f);
        var beaconRenderer = beacon.AddComponent<MeshRenderer>();
        beaconRenderer.mesh = MeshBuilder.Box(new Vector3(0.6f, 1.6f, 0.6f), Color.White);
        // Unlit, so that neither palette's sun nor ambient light shifts the colour a screenshot is
        // searched for.
        beaconRenderer.sharedMaterial = new Material(BeaconColor) { unlit = true };
        beacon.AddComponent<Spinner>().degreesPerSecond = 60f;
        Solid(world, "Beacon Plinth", MeshBuilder.Cylinder(0.55f, 0.5f, new Color(0.55f, 0.55f, 0.6f)), new Vector3(2.1f, 0.25f, 2.2f));

        AddTrees(world);
        AddComet(world);
        AddFountain(world);
        var preview = AddRider(world);

        // On later loads the orb is already here, kept from the first build, and a second one must
        // not join it.
        if (world.Find(KeeperName) == null) AddKeeper(world);

        var director = world.CreateObject("Sandbox Director");
        var hud = director.AddComponent<SandboxHud>();
        hud.sceneTitle = sceneName;
        var switcher = director.AddComponent<SandboxSwapper>();
        // SandboxSwapper keeps waiting while nextScene is empty, so the swap depends on this
        // assignment.
        switcher.nextScene = palette.Next;
        hud.switcher = switcher;

        // FindOrCreate returns the kept sounds object after the first build, while the canvas, the
        // speed effect and the preview texture are new each time.
        SandboxUi.Build(world, SandboxSounds.FindOrCreate(world), speedLines, preview);
    }

    /// <summary>A glowing ball that circles behind the yard, trailing a ribbon and sparks.</summary>
    private static void AddComet(World world)
    {
        var comet = world.CreateObject("Comet");
        var orbiter = comet.AddComponent<Orbiter>();
        orbiter.centre = new Vector3(0.5f, 2.3f, 7.5f);
        orbiter.radius = 2.4f;
        // One radius along x from the centre, which is (2.9, 2.3, 7.5). It is set before the trail
        // is added, so the ribbon has no reason to start at the world's origin.
        comet.transform.position = orbiter.centre + new Vector3(orbiter.radius, 0f, 0f);
        var body = comet.AddComponent<MeshRenderer>();
        body.mesh = MeshBuilder.Sphere(0.26f, Color.White);
        body.sharedMaterial = new Material(new Color(1f, 0.95f, 0.75f)) { unlit = true };

        var trail = comet.AddComponent<TrailRenderer>();
        trail.time = 0.9f;
        trail.startWidth = 0.5f;
        trail.endWidth = 0f;
        trail.minVertexDistance = 0.08f;
        // The tail loses its alpha as it narrows to nothing, so the ribbon has no hard end.
        trail.colorGradient = new ColorGradient((0f, new Color(0.55f, 0.9f, 1f, 0.95f)), (1f, new Color(0.1f, 0.35f, 1f, 0f)));

        var sparks = comet.AddComponent<ParticleSystem>();
        // World space leaves sparks where they were born; in local space they would circle along
        // with the comet.
        sparks.simulationSpace = ParticleSimulationSpace.World;
        sparks.rateOverTime = 90f;
        // Room to spare: 90 a second living at most 0.9 seconds is about 81 alive at once. Raise
        // this if the rate or lifetime grows past it.
        sparks.maxParticles = 200;
        sparks.startLifetime = new MinMaxFloat(0.5f, 0.9f);
        sparks.startSpeed = new MinMaxFloat(0.3f, 1.1f);
        sparks.startSize = new MinMaxFloat(0.18f, 0.4f);
        sparks.startColor = new Color(1f, 0.45f, 0.08f);
        sparks.gravityModifier = 0.15f;
        sparks.shape.shapeType = ParticleShapeType.Sphere;
        sparks.shape.radius = 0.12f;
        sparks.sizeOverLifetime = FloatCurve.Linear(1f, 0.2f);
        sparks.colorOverLifetime = ColorGradient.FadeOut(Color.White);
        sparks.blendMode = ParticleBlendMode.Additive;
    }

    /// <summary>A fountain of confetti, blended rather than added, so both particle looks are on show.</summary>
    private static void AddFountain(World world)
    {
        var fountain = world.CreateObject("Confetti Fountain");
        fountain.transform.position = new Vector3(-4.2f, 0.1f, 8f);
        // A quarter turn of pitch aims the cone's forward axis straight up.
        fountain.transform.rotation = EulerAngles.ToQuaternion(new Vector3(-90f, 0f, 0f));
        var confetti = fountain.AddComponent<ParticleSystem>();
        confetti.simulationSpace = ParticleSimulationSpace.World;
        confetti.rateOverTime = 30f;
        // At 30 a second and at most 1.8 seconds each, about 54 pieces are alive, well under the
        // cap.
        confetti.maxParticles = 150;
        confetti.startLifetime = new MinMaxFloat(1.2f, 1.8f);
        confetti.startSpeed = new MinMaxFloat(3.5f, 5f);
        confetti.startSize = new MinMaxFloat(0.14f, 0.24f);
        confetti.startColor = new Color(0.95f, 0.95f, 1f);
        confetti.gravityModifier = 0.6f;
        confetti.shape.shapeType = ParticleShapeType.Cone;
        confetti.shape.angle = 18f;
        confetti.shape.radius = 0.15f;
        // The alpha drops only in the second half, from blue at 0.5 to a clear yellow at the end,
        // so pieces fade out rather than vanish.
        confetti.colorOverLifetime = new ColorGradient((0f, new Color(1f, 0.35f, 0.35f)), (0.5f, new Color(0.35f, 0.6f, 1f)), (1f, new Color(1f, 0.9f, 0.3f, 0f)));
        confetti.blendMode = ParticleBlendMode.Alpha;
        Solid(world, "Fountain Base", MeshBuilder.Cylinder(0.35f, 0.2f, new Color(0.5f, 0.5f, 0.56f)), new Vector3(-4.2f, 0.1f, 8f));
    }

    /// <summary>A rider on a sled going through its clips, its name tag floating above, filmed by a preview camera.</summary>
    private static RenderTexture AddRider(World world)
    {
        var sled = Solid(world, "Sled", MeshBuilder.Box(new Vector3(0.6f, 0.18f, 0.9f), new Color(0.85f, 0.2f, 0.25f)), new Vector3(-1.7f, 0.09f, 0.6f));
        // A yaw of 200 degrees turns the sled's front towards the main camera, a little to one
        // side.
        sled.transform.rotation = EulerAngles.ToQuaternion(new Vector3(0f, 200f, 0f));
        var rider = RiderFigure.Build(world, sled.transform, new Color(0.2f, 0.55f, 0.95f), new Color(0.96f, 0.8f, 0.66f));
        // Half the sled's 0.18 height, which seats the figure on its top face, since the sled's
        // origin is its centre.
        rider.transform.localPosition = new Vector3(0f, 0.09f, 0f);

        // A separate object, not a child of the sled, so the sled's turn doesn't reach the label.
        // Its position is copied once, so code that moves the sled has to move the tag as well.
        var tag = world.CreateObject("Rider Tag");
        tag.transform.position = sled.transform.position;
        var label = tag.AddComponent<TextLabel3D>();
        label.text = "Lean";
        label.offset = new Vector3(0f, 1.45f, 0f);
        label.characterSize = 0.34f;
        label.anchor = TextAnchor3D.Bottom;
        label.maxDistance = 40f;
        label.color = new Color(1f, 0.96f, 0.6f);

        var showcase = sled.AddComponent<RiderShowcase>();
        showcase.animator = rider.animator;
        showcase.label = label;

        // Square, like the picture frame SandboxUi shows it in, so the image isn't stretched.
        var preview = new RenderTexture(256, 256, "rider cam");
        var filming = world.CreateObject("Rider Camera");
        filming.transform.position = sled.transform.position + new Vector3(0.6f, 1.0f, -2.0f);
        filming.transform.LookAt(sled.transform.position + new Vector3(0f, 0.55f, 0f));
        var camera = filming.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        camera.farClipPlane = 60f;
        // With a target texture this camera draws there and not over the main view.
        camera.targetTexture = preview;
        return preview;
    }

    private static void AddTrees(World world)
    {
        // The two meshes are built once and shared by all the trees, so a change to either shows
        // on each of them.
        var trunk = MeshBuilder.Cylinder(0.18f, 1.4f, new Color(0.45f, 0.30f, 0.18f), 10);
        var crown = MeshBuilder.Sphere(0.9f, new Color(0.20f, 0.50f, 0.24f), 14, 10);
        ReadOnlySpan<Vector3> spots =
        [
            new(-6f, 0, 9f), new(-4.5f, 0, 15f), new(5.5f, 0, 11f), new(7f, 0, 18f), new(-8f, 0, 24f),
            new(3.5f, 0, 26f), new(-3f, 0, 34f), new(9f, 0, 32f), new(-11f, 0, 40f), new(1.5f, 0, 48f),
            new(-9f, 0, 6f), new(10f, 0, 7f), new(13f, 0, 22f), new(-14f, 0, 16f),
        ];
        for (int i = 0; i < spots.Length; i++)
        {
            var tree = world.CreateObject("Tree");
            tree.transform.position = spots[i];
            // Cycles through 0.85, 0.95, 1.05 and 1.15 by index, so neighbours differ yet every
            // load gives the same yard.
            float s = 0.85f + 0.1f * (i % 4);
            tree.transform.localScale = new Vector3(s, s, s);
            // The trunk spans 0 to 1.4 and the crown 1.0 to 2.8, so they overlap. With the tree's
            // origin at its foot, scaling leaves it standing on the ground.
            Part(tree, "Trunk", trunk, new Vector3(0, 0.7f, 0));
            Part(tree, "Crown", crown, new Vector3(0, 1.9f, 0));
        }
    }

    private static void AddKeeper(World world)
    {
        var orb = world.CreateObject(KeeperName);
        orb.transform.position = new Vector3(-1.6f, 2.9f, 5f);
        Part(orb, "Orb", MeshBuilder.Sphere(0.42f, new Color(1f, 0.78f, 0.22f)), Vector3.Zero);
        // A child set 0.85 to the side, clear of the 0.42 orb, so the parent's spin carries it
        // round in a circle, once every four seconds at 90 degrees a second.
        var moon = Part(orb, "Moon", MeshBuilder.Box(new Vector3(0.22f, 0.22f, 0.22f), new Color(0.95f, 0.95f, 1f)), new Vector3(0.85f, 0f, 0f));
        moon.transform.localRotation = EulerAngles.ToQuaternion(new Vector3(45f, 0f, 45f));
        orb.AddComponent<Spinner>().degreesPerSecond = 90f;
        orb.AddComponent<SceneLoadCounter>();
        // Exempts the orb from the next load's clean-up, which is what lets Build find it again.
        world.DontDestroyOnLoad(orb);
    }

    /// <summary>
    /// Makes a top-level object with a mesh at a world position. It adds a renderer but no
    /// collider, and the colour comes from the mesh.
    /// </summary>
    private static SceneObject Solid(World world, string name, Mesh mesh, Vector3 position)
    {
        var obj = world.CreateObject(name);
        obj.transform.position = position;
        obj.AddComponent<MeshRenderer>().mesh = mesh;
        return obj;
    }

    /// <summary>
    /// Like Solid, but the object hangs under a parent and is placed in its space, so it follows
    /// the parent's scale and spin.
    /// </summary>
    private static SceneObject Part(SceneObject parent, string name, Mesh mesh, Vector3 localPosition)
    {
        var obj = parent.CreateChild(name);
        obj.transform.localPosition = localPosition;
        obj.AddComponent<MeshRenderer>().mesh = mesh;
        return obj;
    }
}
