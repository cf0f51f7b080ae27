/*
 * Tests how virtual cameras drive a world's real camera. Each test makes its own world, usually
 * builds a Rig in it, changes settings on the stages or the target, steps the world and then reads
 * the real camera, whose pose and lens are written during a step. Expected positions are the
 * follow offset turned into the target's frame and added to the target's position. The motion blur
 * test needs neither a rig nor a step.
 */
using System.Numerics;
using Chute.Engine.Cameras;
using Chute.Engine.Core;
using Chute.Engine.Rendering;

namespace Chute.Engine.Tests.Cameras;

public class VirtualCameraTests
{
    /// <summary>A real camera, a follow target and a virtual camera with a follow stage (and a noise stage) following it.</summary>
    private sealed class Rig
    {
        public required Camera Camera;
        public required Transform Target;
        public required VirtualCamera Virtual;
        public required FollowStage Follow;
        public required NoiseStage Noise;

        /// <summary>
        /// Takes no step, so a test can still change offsets, damping or lens before the first
        /// frame frames the target. The target stands at the origin, unturned, until a test moves
        /// it.
        /// </summary>
        public static Rig Create(World world, Vector3 offset)
        {
            var camera = world.AddObject<Camera>("Main Camera");
            var target = world.CreateObject("racer").transform;
            var vcamObject = world.CreateObject("race camera");
            var follow = vcamObject.AddComponent<FollowStage>();
            follow.m_FollowOffset = offset;
            var noise = vcamObject.AddComponent<NoiseStage>();
            var vcam = vcamObject.AddComponent<VirtualCamera>();
            vcam.Follow = target;
            return new Rig { Camera = camera, Target = target, Virtual = vcam, Follow = follow, Noise = noise };
        }
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Gives the yaw at which the camera would be straight behind the target, ignoring height. An
    /// offset of (0, 7, -10) gives atan2(0, 10) = 0°, and (-10, 7, 0) gives atan2(10, 0) = 90°.
    /// This makes the lag of a turn readable as one angle.
    /// </summary>
    private static float HeadingOfOffset(Rig rig)
    {
        var d = rig.Camera.transform.position - rig.Target.position;
        return EulerAngles.Wrap360(MathF.Atan2(-d.X, -d.Z) * Mathf.Rad2Deg);
    }

    [Theory]
    [InlineData(BindingMode.LockToTargetWithWorldUp)]
    [InlineData(BindingMode.LockToTarget)]
    public void The_camera_sits_at_the_offset_in_the_targets_frame(BindingMode mode)
    {
        using var world = TestWorld.Create();
        var rig = Rig.Create(world, new Vector3(1f, 7f, -10f));
        rig.Follow.m_BindingMode = mode;
        // The 20° pitch is what tells the two modes apart; with yaw alone both would put the
        // camera in the same place.
        rig.Target.SetPositionAndRotation(new Vector3(10, 3, 5), EulerAngles.ToQuaternion(20f, 90f, 0f));

        world.Step(TestWorld.Dt);

        // The world-up mode keeps only the target's yaw, so the expected frame drops the pitch and
        // stays at 90° about the vertical.
        var frame = mode == BindingMode.LockToTarget ? rig.Target.rotation : EulerAngles.ToQuaternion(0f, 90f, 0f);
        Near(rig.Target.position + Vector3.Transform(new Vector3(1f, 7f, -10f), frame), rig.Camera.transform.position, 1e-4f);
        Assert.Same(rig.Virtual, world.Cameras.ActiveVirtualCamera);
    }

    [Fact]
    public void Yaw_damping_lags_a_turn_then_catches_up()
    {
        using var world = TestWorld.Create();
        var rig = Rig.Create(world, new Vector3(0f, 7f, -10f));
        rig.Follow.m_YawDamping = 1f;
        // Settles the camera behind the unturned target, so that the turn below is followed from a
        // heading of 0° instead of being the first framing.
        world.Step(TestWorld.Dt);

        rig.Target.rotation = EulerAngles.ToQuaternion(0f, 90f, 0f);
        world.Step(TestWorld.Dt);
        float early = HeadingOfOffset(rig);
        world.Step(29, TestWorld.Dt);
        float half = HeadingOfOffset(rig);
        world.Step(120, TestWorld.Dt);

        // The bounds trace a 90° turn: after one frame some of it is done but at most 10°, after
        // 30 frames more but still short of 89.5°, and after 150 frames it is within half a
        // degree.
        Assert.InRange(early, 0.5f, 10f);
        Assert.InRange(half, early, 89.5f);
        Assert.Equal(90f, HeadingOfOffset(rig), 0.5f);
        // Once caught up, the camera is back at the full offset length, sqrt(49 + 100), about
        // 12.21 units.
        Assert.Equal(Vector3.Distance(Vector3.Zero, new Vector3(0f, 7f, -10f)), Vector3.Distance(rig.Target.position, rig.Camera.transform.position), 1e-3f);
    }

    [Fact]
    public void Damping_follows_the_same_course_at_any_frame_rate()
    {
        // Runs the same move and turn in a fresh world at the given frame length and returns where
        // the camera is half a second later, still on its way.
        Vector3 After(float dt)
        {
            using var world = TestWorld.Create();
            var rig = Rig.Create(world, new Vector3(0f, 7f, -10f));
            rig.Follow.m_YawDamping = 1.5f;
            rig.Follow.m_ZDamping = 0.5f;
            world.Step(dt);
            rig.Target.SetPositionAndRotation(new Vector3(0, 0, 20), EulerAngles.ToQuaternion(0f, 60f, 0f));
            // Both rates cover the same half second, 15 frames at 1/30 and 72 at 1/144. Rounding
            // matters because a quotient just under 15 would be cut to 14 by the cast alone.
            world.Step((int)MathF.Round(0.5f / dt), dt);
            return rig.Camera.transform.position;
        }

        // Each damping alone is exact; the position damping acts along a frame that turns within a frame, which
        // couples the two by a hair, far less than a per-frame rate would drift between these frame rates.
        Near(After(1f / 30f), After(1f / 144f), 1e-2f);
    }

    [Fact]
    public void The_camera_aims_at_the_look_at_target()
    {
        using var world = TestWorld.Create();
        var rig = Rig.Create(world, new Vector3(0f, 7f, -10f));
        var lookAt = world.CreateObject("CamereaLookAt").transform;
        // Parented without keeping its world position, the point is then set 1.35 units along the
        // target's own X axis, so it would move and turn with the target.
        lookAt.SetParent(rig.Target, false);
        lookAt.localPosition = new Vector3(1.35f, 0, 0);
        rig.Virtual.LookAt = lookAt;

        world.Step(TestWorld.Dt);

        var toTarget = Vector3.Normalize(lookAt.position - rig.Camera.transform.position);
        Near(toTarget, rig.Camera.transform.forward, 1e-4f);
        // A camera rolled upside down could have the same forward vector, so the up vector is
        // checked as well.
        Assert.True(rig.Camera.transform.up.Y > 0f);
    }

    /// <summary>
    /// Each row silences the shake by a different route: zero gain with shaking allowed, then a
    /// gain of 2 with the world's switch off.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(2f, false)]
    public void Without_amplitude_or_with_shake_switched_off_the_camera_holds_perfectly_still(float gain, bool shakeEnabled)
    {
        using var world = TestWorld.Create();
        var rig = Rig.Create(world, new Vector3(0f, 7f, -10f));
        rig.Noise.m_AmplitudeGain = gain;
        world.Cameras.shakeEnabled = shakeEnabled;
        world.Step(TestWorld.Dt);
        var position = rig.Camera.transform.position;
        var rotation = rig.Camera.transform.rotation;

        for (int i = 0; i < 120; i++)
        {
            world.Step(TestWorld.Dt);
            // Compared exactly, without a tolerance, so even a tiny leftover movement in one of
            // the 120 frames fails.
            Assert.Equal(position, rig.Camera.transform.position);
            Assert.Equal(rotation, rig.Camera.transform.rotation);
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Noise_moves_the_camera_within_its_amplitude_and_leaves_no_trace(float gain)
    {
        using var world = TestWorld.Create();
        var rig = Rig.Create(world, new Vector3(0f, 7f, -10f));
        world.Step(TestWorld.Dt);
        // The rest pose is read before this test sets a gain; the shake is measured from it and
        // has to return to it at the end.
        var restPosition = rig.Camera.transform.position;
        var restRotation = rig.Camera.transform.rotation;

        rig.Noise.m_AmplitudeGain = gain;
        float farthest = 0f, widest = 0f;
        // The length of the per-axis amplitudes is the farthest the camera can go when all three
        // axes peak together. The turn is bounded the same way, with 1% of slack on the angle.
        float maxMove = (rig.Noise.positionAmplitude * gain).Length();
        float maxTurn = (rig.Noise.rotationAmplitude * gain).Length() * 1.01f;
        for (int i = 0; i < 600; i++)
        {
            world.Step(TestWorld.Dt);
            float moved = Vector3.Distance(restPosition, rig.Camera.transform.position);
            float turned = Mathf.Angle(restRotation, rig.Camera.transform.rotation);
            Assert.True(moved <= maxMove && turned <= maxTurn, $"shake out of bounds: {moved} units, {turned}°");
            farthest = MathF.Max(farthest, moved);
            widest = MathF.Max(widest, turned);
        }
        // The upper bounds alone would pass for a camera that never moved, so the largest shake
        // must also reach a fifth of each bound.
        Assert.True(farthest > maxMove * 0.2f && widest > maxTurn * 0.2f, $"barely shook: {farthest} units, {widest}°");

        rig.Noise.m_AmplitudeGain = 0f;
        world.Step(TestWorld.Dt);
        // After 600 shaken frames, one frame without gain must bring back the rest position; shake
        // that fed into the followed position would have built up by now.
        Near(restPosition, rig.Camera.transform.position, 1e-4f);
    }

    [Fact]
    public void The_lens_reaches_the_real_camera()
    {
        using var world = TestWorld.Create();
        var rig = Rig.Create(world, new Vector3(0f, 7f, -10f));
        rig.Virtual.m_Lens.FarClipPlane = 250f;
        rig.Virtual.m_Lens.FieldOfView = 70f;

        world.Step(TestWorld.Dt);
        Assert.Equal(250f, rig.Camera.farClipPlane);
        Assert.Equal(70f, rig.Camera.fieldOfView);

        // Changed while the camera is already live, which shows that the lens is passed on beyond
        // the first frame too.
        rig.Virtual.m_Lens.FarClipPlane = 500f;
        world.Step(TestWorld.Dt);
        Assert.Equal(500f, rig.Camera.farClipPlane);
    }

    [Fact]
    public void The_enabled_camera_of_highest_priority_drives_and_a_switch_is_a_cut()
    {
        using var world = TestWorld.Create();
        var rig = Rig.Create(world, new Vector3(0f, 7f, -10f));
        // Heavy damping makes a cut recognisable: an eased turn would have covered only a small
        // part of the 90° in the single frame after the switch.
        rig.Follow.m_YawDamping = 3f;
        var side = world.CreateObject("side camera");
        side.transform.position = new Vector3(50, 1, 0);
        var sideCam = side.AddComponent<VirtualCamera>();
        sideCam.Priority = 20;
        sideCam.m_Lens.FarClipPlane = 123f;

        world.Step(TestWorld.Dt);
        Assert.Same(sideCam, world.Cameras.ActiveVirtualCamera);
        // The side camera has no follow stage or target, so the real camera simply takes the
        // position of its object.
        Near(new Vector3(50, 1, 0), rig.Camera.transform.position, 1e-5f);
        Assert.Equal(123f, rig.Camera.farClipPlane);

        // The race camera missed the target's turn while it stood by; it cuts straight to its framing.
        rig.Target.rotation = EulerAngles.ToQuaternion(0f, 90f, 0f);
        sideCam.enabled = false;
        world.Step(TestWorld.Dt);
        Assert.Same(rig.Virtual, world.Cameras.ActiveVirtualCamera);
        // The offset (0, 7, -10) turned by 90° of yaw is (-10, 7, 0), reached in one frame despite
        // the damping.
        Near(new Vector3(-10, 7, 0), rig.Camera.transform.position, 1e-4f);
    }

    [Fact]
    public void Without_a_live_virtual_camera_the_real_camera_is_left_alone()
    {
        using var world = TestWorld.Create();
        var rig = Rig.Create(world, new Vector3(0f, 7f, -10f));
        world.Step(TestWorld.Dt);
        rig.Virtual.gameObject.SetActive(false);
        // Moved after the virtual camera is switched off and before the step, so a pose still
        // being written would overwrite this position.
        rig.Camera.transform.position = new Vector3(1, 2, 3);

        world.Step(TestWorld.Dt);

        Assert.Null(world.Cameras.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1, 2, 3), rig.Camera.transform.position);
    }

    [Fact]
    public void Motion_blur_is_drawn_only_while_switched_on()
    {
        using var world = TestWorld.Create();
        var blur = world.AddObject<MotionBlur>("Main Camera");
        blur.intensity = 0.7f;
        // Read without a step: the intensity follows the state of the component at once.
        Assert.Equal(0.7f, world.Cameras.MotionBlurIntensity);

        blur.enabled = false;
        Assert.Equal(0f, world.Cameras.MotionBlurIntensity);

        // Enabled again first, so that the zero below can come only from the inactive object.
        blur.enabled = true;
        blur.gameObject.SetActive(false);
        Assert.Equal(0f, world.Cameras.MotionBlurIntensity);
    }
}
