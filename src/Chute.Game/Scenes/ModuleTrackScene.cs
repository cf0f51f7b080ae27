using System.Numerics;
using Chute.Engine.Animation;
using Chute.Engine.Cameras;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Game.Content.Skins;
using Chute.Game.Core;
using Chute.Game.Race;
using Chute.Game.Tracks;

namespace Chute.Game.Scenes;

/// <summary>
/// A slide chained from random modules, ridden by the waypoint rider with the race's controls: drag, keys or a stick
/// to steer, past the rim to take off. A new track at every start (the seed fixes the sequence); R or the button
/// builds another. The slide runs down a meadow valley that counts as track surface: a racer that flies wide lands on
/// it and rejoins the slide at its nearest point, instead of falling for ever.
/// </summary>
public static class ModuleTrackScene
{
    public const string Name = "ModuleTrack";
    public const float TobogganWidth = 4f;
    public const int TrackLength = 12;

    public static SceneDefinition Definition { get; } = new(Name, Build);

    private static readonly Lazy<Templates> s_templates = new(() => new Templates(TobogganWidth));

    /// <summary>The module templates, made once per run: their meshes are shared by every track built from them.</summary>
    public sealed class Templates(float width)
    {
        public readonly List<Prefab> middle = [.. SlideModules.MiddleKinds.Select(k => SlideModules.Template(k, width))];
        public readonly Prefab start = SlideModules.Template(SlideModules.Start, width);
        public readonly Prefab end = SlideModules.Template(SlideModules.End, width);
    }

    public static void Build(World world) => Build(world, s_templates.Value, TrackLength);

    public static TobogganGenerator Build(World world, Templates templates, int length, Prefab? rider = null)
    {
        var rs = world.RenderSettings;
        rs.skyTop = new Color(0.25f, 0.45f, 0.85f);
        rs.skyHorizon = new Color(0.85f, 0.92f, 1f);
        rs.fogColor = new Color(0.82f, 0.89f, 0.98f);
        rs.fogStartDistance = 90f;
        rs.fogEndDistance = 260f;
        rs.ambientLight = new Color(0.55f, 0.58f, 0.66f);

        var sun = world.CreateObject("Sun");
        sun.transform.eulerAngles = new Vector3(50, -35, 0);
        sun.AddComponent<Light>();

        var end = world.Instantiate(templates.end, new Vector3(0, 4f, 0), Quaternion.Identity);
        var generator = world.CreateObject("Toboggan Generator").AddComponent<TobogganGenerator>();
        generator.endPoint = end;
        generator.types = templates.middle;
        generator.startModule = templates.start;
        generator.length = length;
        generator.playerPrefab = rider ?? RiderTemplate();
        world.CreateObject("Valley Builder").AddComponent<ModuleTrackGround>().generator = generator;

        BuildCamera(world, generator);
        var status = ExtrasSceneUi.Build(world, "Module track", "Drag, A/D or Left/Right to steer \u00b7 ride past the rim to fly\nR: new track \u00b7 Esc: back",
            new ExtrasSceneUi.Action("New Track", "New track", () => world.Scenes.LoadScene(Name)));
        var control = world.CreateObject("Module Track Control").AddComponent<ModuleTrackControl>();
        control.generator = generator;
        control.status = status;
        control.gameObject.AddComponent<ModuleTrackPilot>().generator = generator;
        return generator;
    }


    /// <summary>The rider: the waypoint rider tuned for a 4-wide slide, the race's steering, and a sled with its driver.</summary>
    public static Prefab RiderTemplate() => new("Module Rider", root =>
    {
        var movements = root.AddComponent<Movements>();
        movements.speed = 16f;
        movements.moveHardness = 14f;
        movements.rotationHardness = 6f;
        movements.tobogganWidth = TobogganWidth;
        movements.offsetFromGround = 0.05f;
        movements.ejectionThresold = 0.93f;
        movements.ejectionForce = 0.8f;
        movements.flyingSpeed = 16f;
        movements.fallSpeed = 0.06f;
        root.AddComponent<WaypointSteering>().rider = movements;

        var body = root.CreateChild("Car");
        var table = SkinCatalogue.Default;
        int index = Math.Clamp(root.World.Prefs.GetInt(PrefKeys.SelectedSkin, 0), 0, Math.Max(0, table.Count - 1));
        body.transform.localScale = new Vector3(1.3f);
        if (table.Count > 0)
        {
            var model = SkinModels.Build(body.transform, table.GeSkinInfoAtIndex(index));
            var seat = model.transform.Find(SkinModels.SeatName);
            var figure = RiderFigure.Build(root.World, seat ?? model.transform, new Color(0.95f, 0.3f, 0.3f), new Color(1f, 0.82f, 0.66f));
            figure.transform.localPosition = Vector3.Zero;
        }
        root.CreateChild("Look At").transform.localPosition = new Vector3(0, 1.2f, 6f);
    });

    private static void BuildCamera(World world, TobogganGenerator generator)
    {
        var cameraObject = world.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 62;
        camera.farClipPlane = 280;
        camera.backgroundColor = world.RenderSettings.skyHorizon;

        var rig = world.CreateObject("Rider Camera");
        var vcam = rig.AddComponent<VirtualCamera>();
        vcam.m_Lens.FieldOfView = 62;
        vcam.m_Lens.FarClipPlane = 280;
        var follow = rig.AddComponent<FollowStage>();
        follow.m_FollowOffset = ModuleTrackCamera.RidingOffset;
        follow.m_YawDamping = 2f;
        follow.m_XDamping = 0.2f;
        follow.m_YDamping = 0.3f;
        follow.m_ZDamping = 0.2f;
        rig.AddComponent<ModuleTrackCamera>().generator = generator;
    }
}
