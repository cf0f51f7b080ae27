/*
 * Puts the lane runners AiController and Ai_2Controller through touches, blockers, lane triggers,
 * walls, the finish and a fall, and checks their velocity, yaw, pose and log. A test builds a
 * Lane, which holds the world and a runner already settled on the ground, places tagged boxes
 * around it and steps the world. Until Touch is called the runner stands still, which lets a test
 * hold it at a fixed distance from a blocker. The flag to follow is stopAi: it is true while the
 * runner is free to react, and false during a swerve and after a wall hit until the runner is up
 * again.
 */
using System.Numerics;
using Chute.Engine.Animation;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.Logging;
using Chute.Engine.Physics;
using Chute.Game.Props;

namespace Chute.Game.Tests.Props;

[Collection(GameCollection.Name)]
public class LaneRunnerTests
{
    /// <summary>A runner standing on a long ground box tagged "Ground", its middle 0.9 above it, facing +z.</summary>
    private sealed class Lane : IDisposable
    {
        public readonly World World;
        public readonly MemoryLogSink Log;
        public readonly ScriptedInput Input = new();
        public readonly LaneRunnerController Runner;
        public readonly Rigidbody Body;
        public readonly AnimationController Animation;
        /// <summary>
        /// A separate object, not a child of the runner, so it turns only if the controller turns
        /// it. The blocker test compares the two yaws for that reason.
        /// </summary>
        public readonly SceneObject Character;

        public Lane(bool second = false, float speed = 12f)
        {
            World = TestWorld.Create(out Log);
            World.InputSource = Input;
            var ground = World.CreateObject("Ground");
            ground.tag = "Ground";
            ground.transform.position = new Vector3(0, -0.5f, 150);
            // With its centre at y -0.5 and a height of 1 the top lies at y 0. Along z it reaches
            // from -50 to 350, and across from -20 to 20.
            ground.AddComponent<BoxCollider>().size = new Vector3(40, 1, 400);

            var root = World.CreateObject("Runner");
            root.tag = "Ai";
            // Half the capsule's height is 0.9, so the runner starts 0.02 above the ground and
            // drops onto it instead of starting inside it.
            root.transform.position = new Vector3(0, 0.92f, 0);
            var capsule = root.AddComponent<CapsuleCollider>();
            capsule.radius = 0.45f;
            capsule.height = 1.8f;
            Body = root.AddComponent<Rigidbody>();
            // Physics cannot tip or turn the body, so a yaw seen in a test comes from the
            // controller.
            Body.constraints = RigidbodyConstraints.FreezeRotation;
            Animation = root.AddComponent<AnimationController>();
            Character = World.CreateObject("Character");
            Animation.animator = Character.AddComponent<Animator>();
            Animation.animator.controller = new RunnerAnimation();
            if (second) Runner = root.AddComponent<Ai_2Controller>();
            else Runner = root.AddComponent<AiController>();
            // The two controllers keep the character in fields of different names, so the one to
            // fill depends on the type that was built.
            if (Runner is AiController one) one.mycharacter = Character;
            if (Runner is Ai_2Controller two) two.Ai_2mycharacter = Character;
            Runner.SpeedofAi = speed;
            // Lets the runner touch down, so onGround already holds when a test begins.
            World.Step(10, TestWorld.Dt);
        }

        public RunnerState Pose => ((RunnerAnimation)Animation.animator!.controller!).State;

        /// <summary>One press of the pointer, let go the frame after.</summary>
        public void Touch()
        {
            Input.Click(new Vector2(640, 360));
            World.Step(TestWorld.Dt);
            World.Step(TestWorld.Dt);
        }

        public SceneObject Box(string name, string tag, Vector3 centre, Vector3 size, bool trigger = false)
        {
            var obj = World.CreateObject(name);
            obj.tag = tag;
            obj.transform.position = centre;
            var box = obj.AddComponent<BoxCollider>();
            box.size = size;
            box.isTrigger = trigger;
            return obj;
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// Folds the angle into the range -180 to 180, so a turn to the left reads as -30 and not as
    /// 330, and signs and sizes can be compared.
    /// </summary>
    private static float Yaw(SceneObject obj) => Mathf.DeltaAngle(0f, obj.transform.eulerAngles.Y);

    [Theory]
    [InlineData(0f)]
    [InlineData(12f)]
    [InlineData(80f)]
    public void Before_the_first_touch_a_grounded_runner_is_not_pushed_and_afterwards_it_runs_at_its_own_speed_along_z(float speed)
    {
        using var lane = new Lane(speed: speed);
        Assert.True(lane.Runner.onGround);
        lane.World.Step(60, TestWorld.Dt);
        Assert.True(lane.Body.velocity.Length() < 0.05f, $"pushed at {lane.Body.velocity}");
        Assert.Equal(RunnerState.Idle, lane.Pose);

        lane.Touch();
        lane.World.Step(30, TestWorld.Dt);
        Assert.True(lane.Animation.go);
        Assert.Equal(RunnerState.Run, lane.Pose);
        // The row with speed 0 passes here too: the runner has the Run pose but does not move, so
        // the pose does not depend on the speed.
        Assert.Equal(speed, lane.Body.velocity.Z, 1);
        Assert.Equal(0f, lane.Body.velocity.X, 3);
    }

    [Theory]
    [InlineData("LeftRoadBlocker", 29f, 50f)]
    [InlineData("RightRoadBlocker", 29f, -50f)]
    [InlineData("CenterRoadBlocker", 29f, 50f)]
    [InlineData("LeftRoadBlocker", 30f, null)]
    [InlineData("CenterRoadBlocker", 31f, null)]
    [InlineData("Untagged", 10f, null)]
    public void A_blocker_closer_than_30_ahead_turns_the_runner_away_once_until_it_turns_back(string tag, float ahead, float? swerveYaw)
    {
        using var lane = new Lane();
        // The runner waits (no touch), so it stays exactly this far from the blocker's face.
        lane.Box("Blocker", tag, new Vector3(0, 1, lane.Runner.transform.position.Z + ahead + 0.5f), new Vector3(5, 2, 1));
        // The blocker is 1 deep, so the extra 0.5 puts its near face, not its centre, at the given
        // distance. The rows at 29 and 30 pin the limit: 29 swerves, 30 does not.
        int swerves = 0;
        float mostYaw = 0f;
        bool straight = lane.Runner.stopAi;
        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                lane.World.Step(TestWorld.Dt);
                // A swerve begins when stopAi goes from true to false, so only that change is
                // counted and a long swerve still counts once.
                if (straight && !lane.Runner.stopAi) swerves++;
                straight = lane.Runner.stopAi;
                float yaw = Yaw(lane.Runner.gameObject);
                // Keeps the largest turn with its sign, so the result also tells the side.
                if (MathF.Abs(yaw) > MathF.Abs(mostYaw)) mostYaw = yaw;
                Assert.Equal(yaw, Yaw(lane.Character), 1);
            }
        }

        // The swerve's turn takes 0.4 s; only its end lets the next one start.
        Run(22);
        // At 60 frames a second, 22 frames are about 0.37 s, just short of the 0.4 s turn. The
        // first swerve is then nearly complete and a second cannot have begun.
        if (swerveYaw is not { } yaw)
        {
            Assert.Equal(0, swerves);
            Assert.Equal(0f, mostYaw);
            return;
        }
        Assert.Equal(1, swerves);
        // Dividing by the expected yaw checks side and size together: for -50 the turn must lie
        // between -47.5 and -50, and a turn to the wrong side gives a negative ratio.
        Assert.InRange(mostYaw / yaw, 0.95f, 1f);
        // Now 30 frames, or 0.5 s, have passed. The first turn has ended and the blocker is still
        // in reach, so a second swerve has started, while a third could not come before 0.8 s.
        Run(8);
        Assert.Equal(2, swerves);
    }

    [Fact]
    public void A_centre_blocker_sends_the_runner_the_way_its_last_lane_trigger_drew()
    {
        using var lane = new Lane();
        // With both entries equal, the draw gives -50 whichever one is picked, so the test does
        // not depend on chance.
        lane.Runner.dir = [-50, -50];
        lane.Box("Pad", "LeftTrigger", lane.Runner.transform.position, new Vector3(3, 3, 3), trigger: true);
        // A full second lets the trigger's own swerve end, so the yaw read later comes from the
        // blocker.
        lane.World.Step(60, TestWorld.Dt);
        Assert.Equal(-50, lane.Runner.centerdir);

        lane.Box("Blocker", "CenterRoadBlocker", new Vector3(0, 1, 20), new Vector3(5, 2, 1));
        lane.World.Step(15, TestWorld.Dt);
        // The turn is caught part of the way to -50, so only its side and a minimum size are
        // checked.
        Assert.True(Yaw(lane.Runner.gameObject) < -25f, $"yaw {Yaw(lane.Runner.gameObject)}");
    }

    [Theory]
    [InlineData(false, 30f)]
    [InlineData(true, -30f)]
    public void A_lane_trigger_swerves_the_runner_to_its_yaw_and_the_swerve_dashes_it_along_z(bool second, float leftYaw)
    {
        using var lane = new Lane(second);
        lane.Touch();
        // The pad's near face is 1 ahead of the runner's middle, so the runner enters it within
        // the 12 frames watched below and does not start inside it.
        lane.Box("Pad", "LeftTrigger", lane.Runner.transform.position + new Vector3(0, 0, 1.5f), new Vector3(4, 3, 1), trigger: true);
        float mostYaw = 0f;
        bool dashed = false;
        for (int i = 0; i < 12; i++)
        {
            lane.World.Step(TestWorld.Dt);
            float yaw = Yaw(lane.Runner.gameObject);
            if (MathF.Abs(yaw) > MathF.Abs(mostYaw)) mostYaw = yaw;
            var v = lane.Body.velocity;
            // Whatever way the runner faces, it is pushed straight along +z.
            Assert.InRange(v.X, -0.01f, 0.01f);
            // The runner's own speed is 12, so a value above 99 can only be the dash. It is noted
            // as it happens because the speed is back at 12 by the end.
            if (v.Z > 99f) dashed = true;
        }
        Assert.True(dashed);
        Assert.Equal(MathF.Sign(leftYaw), MathF.Sign(mostYaw));
        Assert.True(MathF.Abs(mostYaw) > 15f, $"turned to {mostYaw}");

        lane.World.Step(60, TestWorld.Dt);
        Assert.True(lane.Runner.stopAi);
        Assert.Equal(0f, Yaw(lane.Runner.gameObject), 1);
        Assert.Equal(12f, lane.Body.velocity.Z, 1);
    }

    [Theory]
    [InlineData(false, "leftwall", 10f, "left rotate wall", 180f)]
    [InlineData(false, "rightwall", -10f, "right rotate wall", 180f)]
    [InlineData(true, "leftwall", 10f, null, 0f)]
    public void A_wall_throws_the_runner_up_and_across_it_spins_until_it_lands_and_gets_up_two_seconds_later(
        bool second, string wall, float across, string? logged, float upYaw)
    {
        using var lane = new Lane(second);
        // The lane run's pull: the throw lands in about 1.2 s, before the runner gets up.
        lane.World.Physics.gravity = new Vector3(0, -50, 0);
        lane.Touch();
        lane.Box("Wall", wall, lane.Runner.transform.position + new Vector3(0, 0, 1.2f), new Vector3(6, 4, 0.5f), trigger: true);
        // Stops on the frame in which the wall is hit, so the velocity read next is still close to
        // the throw itself.
        for (int i = 0; i < 10 && !lane.Runner.myrotate; i++) lane.World.Step(TestWorld.Dt);
        var knock = lane.Body.velocity;
        Assert.Equal(across, knock.X, 1);
        // Against a pull of 50, a rise of 25 to 30 comes down after 2 x 25 / 50 = 1 s to 2 x 30 /
        // 50 = 1.2 s.
        Assert.InRange(knock.Y, 25f, 30f);
        Assert.Equal(0f, knock.Z, 1);
        Assert.True(lane.Runner.myrotate);
        Assert.False(lane.Runner.stopAi);
        // Ai_2Controller writes no wall message, so its row expects a count of 0 and skips the
        // text check.
        Assert.Equal(logged != null ? 1 : 0, lane.Log.Entries.Count(e => e.Message.Contains("rotate wall")));
        if (logged != null) Assert.True(lane.Log.Contains(LogLevel.Info, logged));

        lane.World.Step(6, TestWorld.Dt);
        Assert.True(MathF.Abs(Yaw(lane.Runner.gameObject)) > 20f, "spinning in the air");

        // With the 6 frames before, about 1.8 s have passed: the runner has landed and stopped
        // spinning, but the two seconds are not over and stopAi is still false.
        lane.World.Step(100, TestWorld.Dt);
        Assert.True(lane.Runner.onGround);
        Assert.False(lane.Runner.myrotate);
        Assert.False(lane.Runner.stopAi);
        Assert.Equal(RunnerState.Run, lane.Pose);

        lane.World.Step(50, TestWorld.Dt);
        Assert.True(lane.Runner.stopAi);
        // The difference is taken as an angle because a yaw just under 360 must count as close to
        // 0. AiController gets up facing 180 and, as the next assert shows, still runs along +z.
        Assert.Equal(0f, Mathf.DeltaAngle(upYaw, lane.Runner.transform.eulerAngles.Y), 1);
        Assert.InRange(lane.Body.velocity.Z, 11.5f, 12.01f);
    }

    [Theory]
    [InlineData(false, RunnerState.Dance2)]
    [InlineData(true, RunnerState.Dance3)]
    public void The_finish_stops_the_runner_spins_it_and_starts_its_dance_which_later_presses_do_not_cut_short(bool second, RunnerState dance)
    {
        using var lane = new Lane(second);
        lane.Touch();
        lane.Box("Finish", "Finishcollider", new Vector3(0, 1.5f, 8f), new Vector3(10, 3, 1));
        lane.World.Step(60, TestWorld.Dt);

        Assert.True(lane.Runner.myrotate);
        // The finish box is solid with its near face at z 7.5. The capsule's radius is 0.45, so a
        // runner halted by it stands at about 7.05.
        Assert.InRange(lane.Runner.transform.position.Z, 6.5f, 7.1f);
        Assert.Equal(dance, lane.Pose);
        if (second) Assert.True(lane.Log.Contains(LogLevel.Info, "dance3True"));
        float before = lane.Runner.transform.eulerAngles.Y;
        lane.World.Step(2, TestWorld.Dt);
        Assert.NotEqual(before, lane.Runner.transform.eulerAngles.Y);

        lane.Touch();
        lane.Input.HoldKey(Key.Left);
        lane.World.Step(20, TestWorld.Dt);
        Assert.Equal(dance, lane.Pose);
    }

    [Fact]
    public void The_third_dance_logs_the_start_flag_even_when_it_sends_no_trigger()
    {
        using var lane = new Lane(second: true);
        // Called before any touch, so the start flag is still false. The log joins the text and
        // the flag into dance3False, and the pose stays Idle.
        lane.Animation.Dance3animation();
        lane.World.Step(5, TestWorld.Dt);
        Assert.True(lane.Log.Contains(LogLevel.Info, "dance3False"));
        Assert.Equal(RunnerState.Idle, lane.Pose);
    }

    [Fact]
    public void A_runner_that_falls_below_the_road_is_frozen_for_good()
    {
        using var lane = new Lane();
        // x 100 is far outside the ground, which ends at 20, so nothing catches the runner. It
        // starts half a unit above the -24 mark and falls through it within the first wait.
        lane.Runner.transform.position = new Vector3(100, -23.5f, 0);
        lane.World.Step(30, TestWorld.Dt);
        Assert.True(lane.Runner.transform.position.Y < -24f);
        Assert.Equal(RigidbodyConstraints.FreezeAll, lane.Body.constraints);
        var there = lane.Runner.transform.position;
        lane.World.Step(30, TestWorld.Dt);
        // Exact equality is meant: a frozen body must not drift at all.
        Assert.Equal(there, lane.Runner.transform.position);
    }
}
