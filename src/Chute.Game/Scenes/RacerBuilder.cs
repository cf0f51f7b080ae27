using System.Numerics;
using Chute.Engine.Animation;
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Physics;
using Chute.Engine.Rendering;
using Chute.Game.Content.Levels;
using Chute.Game.Content.Skins;
using Chute.Game.Race;
using Chute.Game.Rivals;

namespace Chute.Game.Scenes;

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
    public static PathFollower BuildPlayer(World world, RacerStart start, SkinModeTable? skins, Func<Transform, string, SceneObject?>? buildSkin = null)
    {
        var root = world.CreateObject("Player");
        var body = root.CreateChild("Car");

        var rider = root.AddComponent<PathFollower>();
        var player = root.AddComponent<Player>();
        var counter = root.AddComponent<DistanceCounter>();
        root.AddComponent<ContactTally>();
        Apply(rider, start);
        rider.Car = body.transform;
        rider.playerControl = player;
        player._movements = rider;
        player.skinTable = skins;

        (player.skinParent, player.PlayerAnimcontroller) = BuildVisuals(world, body, buildSkin);

        BuildWings(body, rider);
        var fx = BuildEffects(body, PlayerTailLight);
        rider.backLight1 = fx.backLight1;
        rider.backLight2 = fx.backLight2;
        rider.spark = fx.spark;
        rider.dropspark = fx.dropspark;
        rider.nos = fx.nos;
        rider.dust = fx.dust;
        rider.dead = RaceEffects.BurstSparks(body, "Crash", new Vector3(0, 0.5f, 0));

        var warp = RaceEffects.SpeedLines(root, "WarpEffect", new Vector3(0, 2.5f, 14f));
        warp.playOnAwake = true;
        warp.gameObject.SetActive(false);
        rider.warpEffect = warp;

        BuildContactCollider(body, "PlayerCollider", "Player");
        rider.CameraLookAt = root.CreateChild(LookAtName).transform;
        counter.text = BuildPlaceLabel(body);
        return rider;
    }

    /// <summary>
    /// Builds rival number <paramref name="index"/> (from 0) at its start: rider, driver and progress record on the
    /// root, the same body, visual holder, effects and place label as the player's, and a collider tagged "Ai".
    /// The scene sets the rider's path.
    /// </summary>
    public static AIPathFollower BuildRival(World world, int index, RacerStart start, SkinModeTable? skins, Func<Transform, string, SceneObject?>? buildSkin = null)
    {
        var root = world.CreateObject(RivalName(index));
        var body = root.CreateChild("Car");

        var rider = root.AddComponent<AIPathFollower>();
        var driver = root.AddComponent<AI>();
        var counter = root.AddComponent<DistanceCounter>();
        root.AddComponent<ContactTally>();
        Apply(rider, start);
        rider.Car = body.transform;
        driver._movements = rider;
        driver.skinTable = skins;
        driver.deviationChangeTimeRange = RivalDecisionSeconds;
        driver._marginFromEjection = RivalEjectionMargin;

        (driver.skinParent, _) = BuildVisuals(world, body, buildSkin);

        var fx = BuildEffects(body, RivalTailLight);
        rider.backLight1 = fx.backLight1;
        rider.backLight2 = fx.backLight2;
        rider.spark = fx.spark;
        rider.dropspark = fx.dropspark;
        rider.nos = fx.nos;
        rider.dust = fx.dust;
        rider.fire = RaceEffects.Flame(body, "Fire", new Vector3(0, 0.45f, -1.2f), new Color(1f, 0.9f, 0.4f), new Color(1f, 0.35f, 0.05f));
        rider.fire.playOnAwake = true;
        rider.fire.gameObject.SetActive(false);

        BuildContactCollider(body, "AiCollider", "Ai");
        counter.text = BuildPlaceLabel(body);
        return rider;
    }

    public static string RivalName(int index) => "Rival " + (index + 1);

    /// <summary>Rivals change lanes every 1.5 to 4 s.</summary>
    public static readonly Vector2 RivalDecisionSeconds = new(1.5f, 4f);

    /// <summary>Rivals keep this far inside their ejection threshold, so only pushes from outside throw them off.</summary>
    public const float RivalEjectionMargin = 0.25f;

    private static readonly Color PlayerTailLight = new(0.3f, 0.95f, 1f, 0.9f);
    private static readonly Color RivalTailLight = new(1f, 0.45f, 0.3f, 0.9f);

    /// <summary>Copies a level's start and tuning onto a rider; values the level leaves out keep the rider's defaults.</summary>
    public static void Apply(PathRider rider, RacerStart start)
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
        // Only the player's racer carries a super boost.
        if (rider is not PathFollower player) return;
        if (start.boostMultiplier is { } bm) player.boostMultiplier = bm;
        if (start.boostDuration is { } bd) player.boostDuration = bd;
    }

    /// <summary>
    /// The visual holder below the body: its first child holds the skin models (returned, for the skin loaders), its
    /// second the rider figure. With <paramref name="buildSkin"/> the holder builds the look the racer is dressed in
    /// when it is dressed; without, it holds a plain sled.
    /// </summary>
    private static (Transform skinParent, KartPlayerAnimator rider) BuildVisuals(World world, SceneObject body, Func<Transform, string, SceneObject?>? buildSkin)
    {
        var devida = body.CreateChild("Devida").AddComponent<Devida>();
        // Models are built a little small for a 5-wide slide seen from ten units back.
        devida.transform.localScale = new Vector3(1.3f);
        var skinContainer = devida.gameObject.CreateChild("Skins");
        if (buildSkin != null) devida.skinBuilder = buildSkin;
        else BuildFallbackSkin(skinContainer.transform);
        return (skinContainer.transform, BuildRider(world, devida.gameObject));
    }

    private readonly record struct Effects(
        TrailRenderer backLight1, TrailRenderer backLight2, ParticleSystem spark, ParticleSystem dropspark, ParticleSystem nos, ParticleSystem dust);

    private static Effects BuildEffects(SceneObject body, Color tailLight)
    {
        var nos = RaceEffects.Flame(body, "Nos", new Vector3(0, 0.45f, -1.2f), new Color(0.7f, 0.9f, 1f), new Color(0.2f, 0.4f, 1f));
        nos.playOnAwake = true;
        nos.gameObject.SetActive(false);
        return new Effects(
            RaceEffects.Trail(body, "TailLightLeft", new Vector3(-0.45f, 0.35f, -1.0f), tailLight, 0.22f, 0.35f),
            RaceEffects.Trail(body, "TailLightRight", new Vector3(0.45f, 0.35f, -1.0f), tailLight, 0.22f, 0.35f),
            RaceEffects.Sparks(body, "RimSparks", new Vector3(0, 0.1f, -0.9f)),
            RaceEffects.BurstSparks(body, "DropSparks", new Vector3(0, 0.1f, 0)),
            nos,
            RaceEffects.Dust(body, "Dust", Vector3.Zero));
    }

    /// <summary>The trigger box that hazards, the finish line and other racers meet; contacts find the rider among its parents.</summary>
    private static void BuildContactCollider(SceneObject body, string name, string tag)
    {
        var collider = body.CreateChild(name);
        collider.tag = tag;
        collider.layer = RacerLayer;
        var box = collider.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, 1.0f, 0);
        box.size = new Vector3(1.3f, 1.0f, 2.2f);
        collider.AddComponent<Rigidbody>().isKinematic = true;
    }

    /// <summary>
    /// The place floating over the racer. It rides on the body, which carries the racer's offset across the slide, so
    /// the labels of racers side by side sit side by side instead of on one spot over the centre line.
    /// </summary>
    private static TextLabel3D BuildPlaceLabel(SceneObject body)
    {
        var label = body.CreateChild("PlaceLabel").AddComponent<TextLabel3D>();
        label.offset = new Vector3(0, 2.6f, 0);
        label.characterSize = 0.7f;
        label.maxDistance = 80f;
        return label;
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
        // The dancer first shows at the finish line: its bones are looked up now, with the level, not in mid-race.
        dancer.animator.Rebind();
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
