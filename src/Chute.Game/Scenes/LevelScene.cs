using System.Numerics;
using Chute.Engine;

namespace Chute.Game.Scenes;

/// <summary>
/// Turns a level file into a race scene: the track pieces and finish markers under "All Path", the level manager that
/// joins them into the race curve, the slide and the ground, the player's racer and the rivals, the race camera, and the UI root the
/// steering asks whether a press landed on a button.
/// </summary>
public static class LevelScene
{
    public static SceneDefinition Definition(LevelFile level, Func<SkinModeTable?>? skins = null, Action<Transform>? buildSkins = null) =>
        new(level.name, world => Build(world, level, skins?.Invoke(), buildSkins));

    public static void Build(World world, LevelFile level, SkinModeTable? skins = null, Action<Transform>? buildSkins = null)
    {
        var look = level.look;
        var settings = world.RenderSettings;
        settings.skyTop = Color.FromHex(look.skyTop);
        settings.skyHorizon = Color.FromHex(look.skyHorizon);
        settings.fogColor = Color.FromHex(look.fogColor);
        settings.fogStartDistance = look.fogStart;
        settings.fogEndDistance = look.fogEnd;
        settings.ambientLight = Color.FromHex(look.ambient);

        // The racers ride the slide by ray casts; their contact colliders have nothing to say to its surface.
        world.Physics.IgnoreLayerCollision(RacerBuilder.RacerLayer, TrackBuilder.TrackLayer);

        var sun = world.CreateObject("Sun");
        sun.transform.eulerAngles = new Vector3(50, -35, 0);
        sun.AddComponent<Light>();

        var pathObject = world.CreateObject("Race Path");
        var path = pathObject.AddComponent<PathCreator>();

        var manager = world.CreateObject("Game Manager").AddComponent<GameManager>();
        manager.path = path;
        BuildMarkers(world, level, manager);

        // The slide is generated along the curve the manager will build from the same markers.
        var curve = new VertexPath(new BezierPath(level.AllMarkers()));
        float width = level.racers.player.tobogganWidth ?? 2f;
        float drawDistance = look.fogEnd;
        TrackBuilder.BuildSlide(world, curve, new SlideProfile(width), look, drawDistance);
        TrackBuilder.BuildGround(world, curve, look, seed: level.name.Length * 7919 + level.pieces.Count, drawDistance);

        var player = RacerBuilder.BuildPlayer(world, level.racers.player, skins, buildSkins);
        // The slide is open: a racer that reaches its end stops there rather than wrapping to the top.
        player.endOfPathInstruction = EndOfPathInstruction.Stop;
        // The rivals come after the player: their drivers look the player up when they wake.
        for (int i = 0; i < level.racers.rivals.Count; i++)
        {
            var rival = RacerBuilder.BuildRival(world, i, level.racers.rivals[i], skins, buildSkins);
            rival.racePath = path;
            rival.endOfPathInstruction = EndOfPathInstruction.Stop;
        }
        BuildCamera(world, manager, look);
        BuildUiRoot(world);
    }

    private static void BuildMarkers(World world, LevelFile level, GameManager manager)
    {
        var allPath = world.CreateObject("All Path");
        foreach (var piece in level.pieces)
        {
            var holder = allPath.CreateChild(piece.name.Length > 0 ? piece.name : "Piece");
            var markers = holder.AddComponent<WayPoints>();
            int i = 0;
            foreach (var p in piece.Points())
            {
                var marker = holder.CreateChild("Marker " + i++);
                marker.transform.position = p;
                markers.waypoints.Add(marker.transform);
            }
        }
        var finishObject = allPath.CreateChild("Finish");
        finishObject.tag = "Finish";
        var finish = finishObject.AddComponent<Finish>();
        var finishMarkers = new List<Transform>();
        int n = 0;
        foreach (var p in level.finish.Points())
        {
            var marker = finishObject.CreateChild("Finish Marker " + n++);
            marker.transform.position = p;
            finishMarkers.Add(marker.transform);
        }
        finish.finishLineWayPoints = [.. finishMarkers];
        manager.CollectPathsFromAllPath();
    }

    private static void BuildCamera(World world, GameManager manager, LevelLook look)
    {
        var cameraObject = world.CreateObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 62;
        camera.farClipPlane = 250;
        camera.backgroundColor = Color.FromHex(look.skyHorizon);
        manager.motionBlurEffect = cameraObject.AddComponent<MotionBlur>();
        manager.motionBlurEffect.enabled = false;

        var rig = world.CreateObject("Race Camera");
        var vcam = rig.AddComponent<VirtualCamera>();
        vcam.m_Lens.FieldOfView = 62;
        // The camera manager works the far clip between 250 riding and 500 flying; the fog ends just inside it.
        vcam.m_Lens.FarClipPlane = 250;
        var follow = rig.AddComponent<FollowStage>();
        follow.m_FollowOffset = CameraManagement.RidingOffset;
        follow.m_YawDamping = 1.5f;
        follow.m_XDamping = 0.25f;
        follow.m_YDamping = 0.35f;
        follow.m_ZDamping = 0.2f;
        rig.AddComponent<NoiseStage>();
        manager.cameraManagement = rig.AddComponent<CameraManagement>();
    }

    private static void BuildUiRoot(World world)
    {
        var canvas = UiFactory.CreateCanvas(world, "Canvas");
        if (canvas.GetComponent<GraphicRaycaster>() == null) canvas.gameObject.AddComponent<GraphicRaycaster>();
        UiFactory.CreateEventSystem(world);

        var panel = UiFactory.CreateStretched(canvas.transform, "Gameplay Panel").gameObject.AddComponent<GameplayPanelControl>();
        var white = new Color(1f, 1f, 1f);
        var pill = SpriteFactory.RoundedRect(64, 28, Color.White);
        var shade = new Color(0.05f, 0.1f, 0.25f, 0.55f);

        var levelPill = UiFactory.CreateImage(panel.transform, "Level Pill", new Vector2(0.5f, 1f), new Vector2(0, -70), new Vector2(360, 100), pill, shade);
        levelPill.type = Image.Type.Sliced;
        panel.levelNumberText = UiFactory.CreateText(levelPill.transform, "Level Number", "level", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 90), 62, white);

        // The start prompt and the controls line sit on one shaded strip; the strip goes when the race starts.
        var prompt = UiFactory.CreateImage(panel.transform, "Prompt", new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(1500, 190), pill, shade);
        prompt.type = Image.Type.Sliced;
        panel.tapToPlayText = UiFactory.CreateText(prompt.transform, "Tap To Play", "Drag to steer - press to start", new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(1400, 90), 60, white);
        UiFactory.CreateText(prompt.transform, "Controls Hint", "Mouse drag or Left/Right (A/D) to steer - ride over the rim to fly",
            new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(1450, 60), 34, new Color(1f, 1f, 1f, 0.9f));
    }
}
