/*
 * Checks how the race camera frames the player and how GameManager gathers the race curve from a
 * level's markers. The camera tests take CameraManagement from GameManager.Instance in a
 * RaceFixture race, call it directly, step frames while its eases run and read the lens, follow
 * and noise values. Take-off, landing and finish all drive the same follow offset, so a new
 * framing has to stop the one still running. The curve tests do without the fixture: they build
 * bare objects and call CollectPathsFromAllPath themselves.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.Paths;
using Chute.Game.Race;

namespace Chute.Game.Tests.Race;

[Collection(GameCollection.Name)]
public class CameraAndLevelTests
{
    [Fact]
    public void The_race_camera_binds_to_the_player_and_the_look_at_target()
    {
        using var race = new RaceFixture();
        var cam = GameManager.Instance!.cameraManagement!;
        Assert.Same(race.Rider.transform, cam.virtualCam!.Follow);
        // The name is compared exactly as spelt here, so renaming the look-at object means
        // changing this string too.
        Assert.Equal("CamereaLookAt", cam.virtualCam.LookAt!.gameObject.name);
        Assert.NotNull(cam.noiseStage);
        Assert.NotNull(cam.followStage);
    }

    [Fact]
    public void Overlapping_shakes_share_one_amplitude_and_the_first_to_end_clears_it()
    {
        using var race = new RaceFixture();
        var cam = GameManager.Instance!.cameraManagement!;
        cam.ShakeCamera(2f, 0.2f);
        race.Step(6);
        // The second shake replaces the amplitude and does not add to it: the result is 1.5, not
        // 3.5.
        cam.ShakeCamera(1.5f, 6f);
        Assert.Equal(1.5f, cam.noiseStage!.m_AmplitudeGain);
        // 14 frames (0.23 s) after the first shake its 0.2 s are over and it sets the shared
        // amplitude to 0, although the second shake asked for six seconds.
        race.Step(8);
        Assert.Equal(0f, cam.noiseStage.m_AmplitudeGain);

        // A negative time sets the amplitude and clears it again within the same step.
        cam.ShakeCamera(3f, -1f);
        Assert.Equal(0f, cam.noiseStage.m_AmplitudeGain);
    }

    [Fact]
    public void Take_off_eases_to_the_flight_framing_and_a_landing_stops_it_and_eases_back()
    {
        using var race = new RaceFixture();
        var cam = GameManager.Instance!.cameraManagement!;
        cam.PlayerFlyLand(true);
        // The far plane and the blur switch within the call itself, while the offset and the yaw
        // damping are checked after a second of easing.
        Assert.Equal(500f, cam.virtualCam!.m_Lens.FarClipPlane);
        Assert.False(GameManager.Instance.motionBlurEffect!.enabled);
        race.Step(60);
        var mid = cam.followStage!.m_FollowOffset;
        Assert.InRange(mid.Y, 7f, 8f);
        Assert.Equal(0f, cam.followStage.m_YawDamping, 3);

        cam.PlayerFlyLand(false);
        Assert.Equal(250f, cam.virtualCam.m_Lens.FarClipPlane);
        // On landing the yaw damping is back at 1.5 at once, while the offset is given four
        // seconds to ease back to its exact riding value.
        Assert.Equal(1.5f, cam.followStage.m_YawDamping);
        Assert.True(GameManager.Instance.motionBlurEffect.enabled);
        race.Step(4 * 60);
        Assert.Equal(CameraManagement.RidingOffset, cam.followStage.m_FollowOffset);
    }

    [Fact]
    public void The_finish_framing_stops_the_others_and_settles_in_about_a_second()
    {
        using var race = new RaceFixture();
        var cam = GameManager.Instance!.cameraManagement!;
        cam.PlayerFlyLand(true);
        // No frame runs between take-off and finish, so the take-off's ease is still under way
        // when this call takes over the offset.
        cam.RaceFinish(CameraManagement.FinishOffset, 0);
        race.Step(70);
        Assert.Equal(CameraManagement.FinishOffset, cam.followStage!.m_FollowOffset);
        // The take-off's ease, stopped, no longer pulls toward the flight framing.
        race.Step(60);
        Assert.Equal(CameraManagement.FinishOffset, cam.followStage.m_FollowOffset);
    }

    [Fact]
    public void The_finish_framing_after_a_take_off_allocates_nothing_once_it_has_run()
    {
        using var race = new RaceFixture();
        var cam = GameManager.Instance!.cameraManagement!;
        void Finish()
        {
            cam.PlayerFlyLand(true);
            // Five frames let the take-off's ease get going, so a measured pass includes
            // interrupting it. In a repeat the camera starts out from the finish framing.
            race.Step(5);
            cam.RaceFinish(CameraManagement.FinishOffset, 0.1f);
            race.Step(70);
        }

        Finish();
        Assert.Equal(0, TestWorld.FewestBytesAllocated(Finish));
        Assert.Equal(CameraManagement.FinishOffset, cam.followStage!.m_FollowOffset);
        // The take-off switched the blur off and no landing followed to switch it on again.
        Assert.False(GameManager.Instance.motionBlurEffect!.enabled);
    }

    [Fact]
    public void The_race_curve_joins_piece_markers_in_order_then_the_finish_markers_skipping_pieces_without_markers()
    {
        using var world = TestWorld.WithScene(w =>
        {
            var allPath = w.CreateObject("All Path");
            for (int p = 0; p < 2; p++)
            {
                var piece = allPath.CreateChild("Piece " + p);
                var wp = piece.AddComponent<WayPoints>();
                for (int m = 0; m < 3; m++)
                {
                    var marker = piece.CreateChild("m");
                    // The x value tells piece and place: marker m of piece p sits at 100p + 10m,
                    // so the last marker of piece 1 is at 120. The expected list below thus shows
                    // the joining order directly.
                    marker.transform.position = new Vector3(p * 100 + m * 10, 0, 0);
                    wp.waypoints.Add(marker.transform);
                }
            }
            // A child without WayPoints: it is counted among the paths but gives the curve no
            // points.
            allPath.CreateChild("Decoration");
            var finishObject = allPath.CreateChild("Finish");
            finishObject.tag = "Finish";
            var finish = finishObject.AddComponent<Finish>();
            finish.finishLineWayPoints = [MarkerAt(finishObject, 300), MarkerAt(finishObject, 310)];
            var manager = w.CreateObject("Game Manager").AddComponent<GameManager>();
            manager.path = w.CreateObject("Path").AddComponent<PathCreator>();
            // Called once the whole tree and manager.path are in place, since the pieces, the
            // finish and the curve it fills must exist by then.
            manager.CollectPathsFromAllPath();
        });
        var gm = world.FindObjectOfType<GameManager>()!;
        Assert.Equal(3, gm.Paths.Count); // two pieces and the decoration, which adds nothing
        Assert.Equal([0f, 10f, 20f, 100f, 110f, 120f, 300f, 310f], gm.mainControlPoints.Select(p => p.X));
        // Six piece markers and two finish markers make eight anchors, one for a marker.
        Assert.Equal(8, gm.path!.bezierPath.NumAnchorPoints);
        Assert.Equal(60, world.Time.targetFrameRate);
        Assert.True(world.RenderSettings.fog);
    }

    private static Transform MarkerAt(SceneObject parent, float x)
    {
        var m = parent.CreateChild("f");
        m.transform.position = new Vector3(x, 0, 0);
        return m.transform;
    }

    [Fact]
    public void Collecting_without_an_all_path_object_reports_it()
    {
        using var world = TestWorld.Create(out var log);
        using var _ = world.MakeCurrent();
        var gm = world.CreateObject("gm").AddComponent<GameManager>();
        gm.CollectPathsFromAllPath();
        // The missing object is reported as a logged error and not as an exception. The check
        // matches the message text, so rewording the message means changing it here as well.
        Assert.True(log.Contains(LogLevel.Error, "场景中未找到名为 'All Path' 的物体！"));
    }
}
