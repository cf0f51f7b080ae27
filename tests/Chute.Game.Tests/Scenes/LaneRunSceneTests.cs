/*
 * Plays the lane run scene from start to finish and checks its runners, its blockers and walls,
 * and its own physics settings. Open creates a world with a fixed seed, sets the input, loads the
 * scene and runs one step, after which the tests find the race and the runners by type. The full
 * race is left to the AutoPilot, and the steering test changes an AxisInput between steps. The
 * last two tests enter or leave a scene through ExtrasMenu and look at what the world is left
 * with.
 */
using System.Numerics;
using Chute.Engine.Animation;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.Logging;
using Chute.Engine.Physics;
using Chute.Game.Flow;
using Chute.Game.Props;
using Chute.Game.Race;
using Chute.Game.Scenes;
using Chute.Game.Tests.Props;

namespace Chute.Game.Tests.Scenes;

[Collection(GameCollection.Name)]
public class LaneRunSceneTests
{
    /// <summary>
    /// The fixed seed makes the world's random choices the same on each run, so that the race can
    /// be judged by its result.
    /// </summary>
    private static World Open(IInputSource input, out MemoryLogSink log)
    {
        var world = TestWorld.Create(out log, seed: 3);
        GameScenes.Register(world);
        world.InputSource = input;
        world.Scenes.LoadScene(LaneRunScene.Name);
        world.Step(TestWorld.Dt);
        return world;
    }

    [Fact]
    public void Under_the_pilot_the_player_dodges_to_the_finish_the_rivals_smash_side_blockers_fly_off_walls_and_everyone_dances()
    {
        using var world = Open(new AutoPilot(null, 3), out var log);
        var race = world.FindObjectOfType<LaneRace>()!;
        var player = world.FindObjectOfType<PlayerRunner>()!;
        var rivals = world.FindObjectsOfType<LaneRunnerController>();
        var seen = new HashSet<RunnerState>();
        int frame = 0;
        // Ends when the rivals and the player have all arrived, or after a minute. Poses are
        // gathered on each frame because a short one such as Fly is gone by the end.
        for (; frame < 60 * 60 && race.arrivals.Count < rivals.Length + 1; frame++)
        {
            world.Step(TestWorld.Dt);
            foreach (var rival in rivals) seen.Add(Pose(rival.animcontroller!));
            seen.Add(Pose(player.animcontroller!));
        }

        Assert.True(player.finished, $"the player stopped at z {player.transform.position.Z}");
        // On a failure the message lists the rivals that did not arrive, with where they stood and
        // what they were doing.
        Assert.True(rivals.Length + 1 == race.arrivals.Count,
            string.Join("; ", rivals.Where(r => !race.arrivals.Contains(r.gameObject))
                .Select(r => $"{r.name} at {r.transform.position} ground {r.onGround} straight {r.stopAi} spinning {r.myrotate}")));
        // The loop counter is turned into seconds at 60 frames a second.
        Assert.InRange(frame / 60f, 15f, 40f);
        Assert.Contains(RunnerState.Fly, seen);
        // The player's dance depends on its place: Dance1 for a win, Dance4 for any other.
        Assert.Contains(race.playerPlace == 1 ? RunnerState.Dance1 : RunnerState.Dance4, seen);
        // The loop stops in the very frame of the last arrival, so that runner is given half a
        // second to begin its dance.
        world.Step(30, TestWorld.Dt);
        foreach (var rival in rivals)
            Assert.Contains(Pose(rival.animcontroller!), new[] { RunnerState.Dance2, RunnerState.Dance3 });

        var blockers = world.FindObjectsOfType<RoadBlocker>();
        // A smashed blocker is known by its disabled collider. Centre blockers must keep theirs,
        // or runners could pass through them.
        Assert.Contains(blockers, b => !b.GetComponent<Collider>()!.enabled);
        Assert.All(blockers.Where(b => b.name.Contains(RoadBlocker.CenterName)), b => Assert.True(b.GetComponent<Collider>()!.enabled));
        Assert.True(log.Contains(LogLevel.Info, "rotate wall"));
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void The_player_waits_for_the_first_press_then_steers_across_the_lanes_and_a_wall_throws_it_back_onto_the_road()
    {
        var input = new AxisInput();
        using var world = Open(input, out _);
        var player = world.FindObjectOfType<PlayerRunner>()!;
        var start = player.transform.position;
        world.Step(60, TestWorld.Dt);
        // Compared to one decimal, which leaves room for slight settling but not for running.
        Assert.Equal(start.Z, player.transform.position.Z, 1);
        Assert.All(world.FindObjectsOfType<LaneRunnerController>(), r => Assert.True(r.rb!.velocity.Length() < 0.1f));

        // Space is the press that starts the run; the held axis then steers left, towards negative
        // X.
        input.space = true;
        input.horizontal = -1f;
        world.Step(50, TestWorld.Dt);
        Assert.True(player.Started);
        Assert.True(player.transform.position.Z > start.Z + 10f);
        Assert.True(player.transform.position.X < -4f, $"at {player.transform.position}");

        // Held on, the key takes the runner into the left wall, which throws it up and to the right.
        bool thrown = false;
        // Stops at the first frame of the knock, so the flight can be followed from its beginning.
        for (int i = 0; i < 120 && !thrown; i++)
        {
            world.Step(TestWorld.Dt);
            thrown = player.knocked;
        }
        Assert.True(thrown);
        // The key is let go so that steering does not push the runner back at the wall while it is
        // in the air.
        input.horizontal = 0f;
        world.Step(10, TestWorld.Dt);
        Assert.True(player.transform.position.Y > 2f);
        for (int i = 0; i < 180 && player.knocked; i++) world.Step(TestWorld.Dt);
        Assert.False(player.knocked);
        // Wherever it comes down, the runner must be between the road's edges, or it could not go
        // on.
        Assert.InRange(player.transform.position.X, -LaneRunScene.RoadHalfWidth, LaneRunScene.RoadHalfWidth);
    }

    [Fact]
    public void The_scene_pulls_harder_hides_triggers_from_rays_lets_runners_pass_through_each_other_and_leaving_it_gives_the_world_its_own_physics_back()
    {
        using var world = Open(new ScriptedInput(), out _);
        // These settings belong to the world's physics and not to the scene's objects, so
        // unloading the scene would not by itself undo them.
        Assert.Equal(LaneRunScene.Gravity, world.Physics.gravity);
        Assert.False(world.Physics.queriesHitTriggers);
        Assert.True(world.Physics.GetIgnoreLayerCollision(LaneRunScene.RunnerLayer, LaneRunScene.RunnerLayer));

        ExtrasMenu.Return(world);
        // The return to the other scene takes effect while stepping, so the world is stepped
        // before the defaults are checked.
        world.Step(2, TestWorld.Dt);
        Assert.NotEqual(LaneRunScene.Name, world.Scenes.ActiveScene.name);
        Assert.Equal(new Vector3(0, -9.81f, 0), world.Physics.gravity);
        Assert.True(world.Physics.queriesHitTriggers);
        Assert.False(world.Physics.GetIgnoreLayerCollision(LaneRunScene.RunnerLayer, LaneRunScene.RunnerLayer));
    }

    [Theory]
    [InlineData("CarTest")]
    [InlineData("LaneRun")]
    public void Both_vehicle_scenes_are_listed_in_the_extras_and_open_from_there_with_no_error(string scene)
    {
        using var world = TestWorld.Create(out var log);
        GameScenes.Register(world);
        world.InputSource = new ScriptedInput();
        Assert.Contains(ExtrasMenu.Available(world), e => e.scene == scene);

        ExtrasMenu.Enter(world, scene);
        world.Step(30, TestWorld.Dt);
        Assert.Equal(scene, world.Scenes.ActiveScene.name);
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Reads the pose from the animator's controller. The cast throws if that controller is not a
    /// RunnerAnimation.
    /// </summary>
    private static RunnerState Pose(AnimationController animation) => ((RunnerAnimation)animation.animator!.controller!).State;
}
