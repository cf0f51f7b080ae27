using System.Numerics;
using Chute.Engine.Cameras;
using Chute.Engine.Core;
using Chute.Engine.Paths;
using Chute.Engine.Physics;
using Chute.Engine.Rendering;
using Chute.Game.Content.Levels;
using Chute.Game.Content.Skins;
using Chute.Game.Core;
using Chute.Game.Flow;
using Chute.Game.Race;
using Chute.Game.Tracks;

namespace Chute.Game.Scenes;

/// <summary>
/// Turns a level file into a race scene: the track pieces and finish markers under "All Path", the level manager that
/// joins them into the race curve, the slide and the ground, the player's racer and the rivals, the race camera, and the UI root the
/// steering asks whether a press landed on a button.
/// </summary>
public static class LevelScene
{
    public static SceneDefinition Definition(LevelFile level, Func<SkinModeTable?>? skins = null, Func<Transform, string, SceneObject?>? buildSkin = null) =>
        new(level.name, world => Build(world, level, skins?.Invoke(), buildSkin));

    public static void Build(World world, LevelFile level, SkinModeTable? skins = null, Func<Transform, string, SceneObject?>? buildSkin = null)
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
        HazardBuilder.ConfigureLayers(world.Physics);

        var sun = world.CreateObject("Sun");
        sun.transform.eulerAngles = new Vector3(50, -35, 0);
        sun.AddComponent<Light>();

        var pathObject = world.CreateObject("Race Path");
        var path = pathObject.AddComponent<PathCreator>();

        var manager = world.CreateObject("Game Manager").AddComponent<GameManager>();
        manager.path = path;
        BuildMarkers(world, level, manager);

        // The slide is generated along the level's curve, and the manager rides the same one (it checks its markers
        // against these anchors); the level loaded last keeps its curve with its geometry.
        var last = KeptTrack.Get(world);
        var kept = last != null && last.Level == level ? last.Geometry : null;
        if (last != null && kept == null)
        {
            // The last level's scene is gone and this one replaces it as the level kept: its stretches' arrays can
            // hold this level's.
            KeptTrack.Set(world, null);
            last.Geometry.GiveBack();
        }
        var anchors = level.AllMarkers();
        var bezier = new BezierPath(anchors);
        var curve = kept?.Curve ?? new VertexPath(bezier);
        manager.levelCurve = (anchors, bezier, curve);
        float width = level.racers.player.tobogganWidth ?? 2f;
        float drawDistance = look.fogEnd;
        var profile = new SlideProfile(width);
        var geometry = kept ?? new TrackGeometry(curve, PoolOf(world));
        TrackBuilder.BuildSlide(world, curve, profile, look, geometry);
        var ground = TrackBuilder.BuildGround(world, curve, look, seed: level.name.Length * 7919 + level.pieces.Count, drawDistance, geometry);
        ground.AddComponent<Ground>();
        PropScenery.Build(world, curve, new SlideProfile(width), look, seed: level.name.Length * 104729 + level.pieces.Count, drawDistance, geometry);
        // Each stretch of slide with its supports, the scenery beside it and the props' stands, all of which never
        // move, is one drawn mesh: a level has dozens of such pieces, and every draw costs the renderer.
        var stretches = world.CreateObject("Stretches");
        if (geometry.Complete)
        {
            foreach (var stretch in geometry.Stretches) stretch.Place(stretches);
        }
        else
        {
            geometry.Finish(stretches, drawDistance, TrackBuilder.FarDetailDistance);
            KeptTrack.Set(world, new KeptLevel(level, geometry));
        }
        // The finish line and the ground end the level on this scene's level-end panel.
        LevelEnd.Use(world, LevelEndPanel.Shared);

        HazardBuilder.BuildHazards(world, level, curve, profile);
        HazardBuilder.BuildCoins(world, level, curve, profile);

        var player = RacerBuilder.BuildPlayer(world, level.racers.player, skins, buildSkin);
        HazardBuilder.AddBumpers(player);
        // The slide is open: a racer that reaches its end stops there rather than wrapping to the top.
        player.endOfPathInstruction = EndOfPathInstruction.Stop;
        // The rivals come after the player: their drivers look the player up when they wake.
        for (int i = 0; i < level.racers.rivals.Count; i++)
        {
            var rival = RacerBuilder.BuildRival(world, i, level.racers.rivals[i], skins, buildSkin);
            rival.racePath = path;
            HazardBuilder.AddBumpers(rival);
            rival.endOfPathInstruction = EndOfPathInstruction.Stop;
        }
        BuildRaceManager(world);
        BuildCamera(world, manager, look);
        BuildUiRoot(world);
        SoundAndEffects.PlaceSoundmanager(world);
        SoundAndEffects.PlaceObstaclesFx(world);
    }

    /// <summary>
    /// The world's last level and its still geometry. A level file is read once when the scenes are registered and never
    /// changed, so the same file builds the same meshes: only the level last loaded is kept (its meshes are drawn or
    /// about to be), and loading another drops it.
    /// </summary>
    private static readonly PerWorld<KeptLevel?> KeptTrack = new(null);

    /// <summary>The arrays the levels' stretches are built into, handed on from each level let go to the next.</summary>
    private static readonly PerWorld<MeshArrayPool?> MeshArrays = new(null);

    private static MeshArrayPool PoolOf(World world)
    {
        if (MeshArrays.Get(world) is { } pool) return pool;
        pool = new MeshArrayPool(() => world.Renderer);
        MeshArrays.Set(world, pool);
        return pool;
    }

    private sealed record KeptLevel(LevelFile Level, TrackGeometry Geometry);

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
        var finishPoints = level.finish.Points().ToList();
        // The section stands on its first marker, facing down the slide: the line is there, and the race HUD measures
        // progress against this object's position.
        if (finishPoints.Count > 0) finishObject.transform.SetPositionAndRotation(finishPoints[0], FinishFacing(level, finishPoints));
        var finish = finishObject.AddComponent<Finish>();
        var finishMarkers = new List<Transform>();
        int n = 0;
        foreach (var p in finishPoints)
        {
            var marker = finishObject.CreateChild("Finish Marker " + n++);
            marker.transform.position = p;
            finishMarkers.Add(marker.transform);
        }
        finish.finishLineWayPoints = [.. finishMarkers];

        var slots = new List<Transform>();
        foreach (var s in level.finish.slots)
        {
            var slot = finishObject.CreateChild("Finish Slot " + (slots.Count + 1));
            slot.transform.position = LevelVectors.ToVector(s);
            slots.Add(slot.transform);
        }
        finish.finishLineFinishPositions = [.. slots];
        finish.finishParticle = RaceEffects.BurstSparks(finishObject, "FinishParticle", new Vector3(0, 3, 0));

        // The line: a trigger across the slide and well up its walls, deep enough along it that a boosted racer
        // cannot pass through between two physics steps.
        if (finishPoints.Count > 0)
        {
            float width = level.racers.player.tobogganWidth ?? 2f;
            var line = finishObject.AddComponent<BoxCollider>();
            line.isTrigger = true;
            line.center = new Vector3(0, 2f, 0);
            line.size = new Vector3(2 * width + 4, 10, 8);
        }
        manager.CollectPathsFromAllPath();
    }

    /// <summary>Down the slide at the finish: toward the next finish marker, or on from the last track marker.</summary>
    private static Quaternion FinishFacing(LevelFile level, List<Vector3> finishPoints)
    {
        var from = finishPoints[0];
        var to = finishPoints.Count > 1 ? finishPoints[1] : from + (from - LastTrackMarker(level, from));
        var flat = new Vector3(to.X - from.X, 0, to.Z - from.Z);
        return flat.LengthSquared() < 1e-6f ? Quaternion.Identity : Transform.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
    }

    private static Vector3 LastTrackMarker(LevelFile level, Vector3 fallback)
    {
        for (int i = level.pieces.Count - 1; i >= 0; i--)
        {
            var markers = level.pieces[i].markers;
            if (markers.Count > 0) return LevelVectors.ToVector(markers[^1]);
        }
        return fallback - Vector3.UnitZ;
    }

    private static void BuildRaceManager(World world) => world.CreateObject(RaceManager.ObjectName).AddComponent<RaceManager>();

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
        // The slide is wide: a tall window opens the lens so the rims stay in view.
        rig.AddComponent<LensFit>().fieldOfView = vcam.m_Lens.FieldOfView;
        manager.cameraManagement = rig.AddComponent<CameraManagement>();
    }

    /// <summary>The canvas with its event system (the steering asks it whether a press landed on a button) and the HUD.</summary>
    private static void BuildUiRoot(World world)
    {
        HudLayout.Build(world);
        PauseLayout.Build(world);
    }
}
