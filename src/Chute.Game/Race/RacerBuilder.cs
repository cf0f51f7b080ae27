using System.Numerics;
using Chute.Engine;

namespace Chute.Game;

/// <summary>
/// Builds a racer's object layout: a root with its rider and progress record; the body (<c>Car</c>) as the first child;
/// the visual holder <see cref="Devida"/> below the body (skin models, then the rider figure); wings, trails, effects, a
/// collider tagged for contacts, the camera's look-at target and the floating place label.
/// </summary>
public static class RacerBuilder
{
    public const string LookAtName = "CamereaLookAt";

    /// <summary>Racers' contact colliders: they meet hazards, coins and each other, never the slide they ride.</summary>
    public const int RacerLayer = 8;

    /// <summary>Builds the player's racer at the start of the level, tuned from <paramref name="start"/>.</summary>
    public static PathFollower BuildPlayer(World world, RacerStart start, SkinModeTable? skins, Action<Transform>? buildSkins = null)
    {
        var root = world.CreateObject("Player");
        var body = root.CreateChild("Car");

        var rider = root.AddComponent<PathFollower>();
        var player = root.AddComponent<Player>();
        var counter = root.AddComponent<DistanceCounter>();
        Apply(rider, start);
        rider.Car = body.transform;
        rider.playerControl = player;
        player._movements = rider;
        player.skinTable = skins;

        var devida = body.CreateChild("Devida").AddComponent<Devida>();
        // Models are built a little small for a 5-wide slide seen from ten units back.
        devida.transform.localScale = new Vector3(1.3f);
        var skinContainer = devida.gameObject.CreateChild("Skins");
        (buildSkins ?? BuildFallbackSkin)(skinContainer.transform);
        player.skinParent = skinContainer.transform;
        player.PlayerAnimcontroller = BuildRider(world, devida.gameObject);

        BuildWings(body, rider);
        rider.backLight1 = RaceEffects.Trail(body, "TailLightLeft", new Vector3(-0.45f, 0.35f, -1.0f), new Color(0.3f, 0.95f, 1f, 0.9f), 0.22f, 0.35f);
        rider.backLight2 = RaceEffects.Trail(body, "TailLightRight", new Vector3(0.45f, 0.35f, -1.0f), new Color(0.3f, 0.95f, 1f, 0.9f), 0.22f, 0.35f);
        rider.spark = RaceEffects.Sparks(body, "RimSparks", new Vector3(0, 0.1f, -0.9f));
        rider.dropspark = RaceEffects.BurstSparks(body, "DropSparks", new Vector3(0, 0.1f, 0));
        rider.nos = RaceEffects.Flame(body, "Nos", new Vector3(0, 0.45f, -1.2f), new Color(0.7f, 0.9f, 1f), new Color(0.2f, 0.4f, 1f));
        rider.nos.playOnAwake = true;
        rider.nos.gameObject.SetActive(false);
        rider.dust = RaceEffects.Dust(body, "Dust", Vector3.Zero);
        rider.dead = RaceEffects.BurstSparks(body, "Crash", new Vector3(0, 0.5f, 0));

        var warp = RaceEffects.SpeedLines(root, "WarpEffect", new Vector3(0, 2.5f, 14f));
        warp.playOnAwake = true;
        warp.gameObject.SetActive(false);
        rider.warpEffect = warp;

        var collider = body.CreateChild("PlayerCollider");
        collider.tag = "Player";
        collider.layer = RacerLayer;
        var box = collider.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 1.0f, 0);
        box.size = new Vector3(1.3f, 1.0f, 2.2f);
        collider.AddComponent<Rigidbody>().isKinematic = true;

        rider.CameraLookAt = root.CreateChild(LookAtName).transform;

        var label = root.CreateChild("PlaceLabel").AddComponent<TextLabel3D>();
        label.offset = new Vector3(0, 2.6f, 0);
        label.characterSize = 0.7f;
        label.maxDistance = 80f;
        counter.text = label;
        return rider;
    }

    /// <summary>Copies a level's start and tuning onto a rider; values the level leaves out keep the rider's defaults.</summary>
    public static void Apply(PathFollower rider, RacerStart start)
    {
        rider.startDistance = start.startDistance;
        rider.deviation = start.deviation;
        if (start.ejectionThresold is { } e) rider.ejectionThresold = e;
        if (start.ejectionForce is { } f) rider.ejectionForce = f;
        if (start.MaxSpeed is { } m) rider.MaxSpeed = m;
        if (start.speed is { } s) rider.speed = s;
        if (start.acclearionRate is { } a) rider.acclearionRate = a;
        if (start.tobogganWidth is { } w) rider.tobogganWidth = w;
        if (start.flyingSpeed is { } fs) rider.flyingSpeed = fs;
        if (start.fallSpeed is { } fall) rider.fallSpeed = fall;
        if (start.boostMultiplier is { } bm) rider.boostMultiplier = bm;
        if (start.boostDuration is { } bd) rider.boostDuration = bd;
    }

    /// <summary>The rider: a seated driver and a dancer, one shown at a time, driven by a <see cref="KartPlayerAnimator"/>.</summary>
    private static KartPlayerAnimator BuildRider(World world, SceneObject devida)
    {
        var holder = devida.CreateChild("Rider");
        var animator = holder.AddComponent<KartPlayerAnimator>();
        var skin = new Color(1f, 0.82f, 0.66f);
        var driver = RiderFigure.Build(world, holder.transform, new Color(0.95f, 0.3f, 0.3f), skin, new RiderAnimation(), "Driver");
        var dancer = RiderFigure.Build(world, holder.transform, new Color(0.95f, 0.3f, 0.3f), skin, new RiderAnimation(), "Dancer");
        animator.DriverPlayer = driver.gameObject;
        animator.DancePlayer = dancer.gameObject;
        animator.DriverPlayerAnimator = driver.animator;
        animator.DancePlayerAnimator = dancer.animator;
        dancer.gameObject.SetActive(false);
        return animator;
    }

    private static void BuildWings(SceneObject body, PathFollower rider)
    {
        var wingMesh = MeshBuilder.Box(new Vector3(1.6f, 0.06f, 0.7f), new Color(1f, 1f, 1f), "Wing");
        var wingColor = new Material(new Color(1f, 0.85f, 0.2f));
        SceneObject Wing(string name, float side)
        {
            // A wing hinges at the body's side and opens outward, so its mesh sits beside the hinge.
            var hinge = body.CreateChild(name);
            hinge.transform.localPosition = new Vector3(0.45f * side, 0.55f, -0.1f);
            var panel = hinge.CreateChild(name + "Panel");
            panel.transform.localPosition = new Vector3(0.8f * side, 0, 0);
            var r = panel.AddComponent<MeshRenderer>();
            r.mesh = wingMesh;
            r.sharedMaterial = wingColor;
            hinge.transform.localEulerAngles = new Vector3(0, side < 0 ? -90 : 90, 0);
            hinge.SetActive(false);
            return hinge;
        }
        rider.WingLeft = Wing("WingLeft", -1);
        rider.WingRight = Wing("WingRight", 1);

        SceneObject WingTrail(string name, float side)
        {
            var holder = body.CreateChild(name);
            RaceEffects.Trail(holder, "Trail", new Vector3(2.1f * side, 0.55f, -0.3f), new Color(1f, 1f, 1f, 0.75f), 0.12f, 0.6f);
            holder.SetActive(false);
            return holder;
        }
        rider.leftWingTrail = WingTrail("LeftWingTrail", -1);
        rider.RightWingTrail = WingTrail("RightWingTrail", 1);
    }

    /// <summary>A plain sled, used when no catalogue models are given (tests, early levels).</summary>
    private static void BuildFallbackSkin(Transform container)
    {
        var model = container.gameObject.CreateChild("Classic Sled");
        var hull = model.CreateChild("Hull").AddComponent<MeshRenderer>();
        hull.mesh = MeshBuilder.Box(new Vector3(1.2f, 0.35f, 2.2f), Color.White, "SledHull");
        hull.sharedMaterial = new Material(new Color(0.95f, 0.25f, 0.2f));
        hull.transform.localPosition = new Vector3(0, 0.2f, 0);
        var seat = model.CreateChild("PlayerPos");
        seat.transform.localPosition = new Vector3(0, 0.38f, -0.2f);
    }
}
