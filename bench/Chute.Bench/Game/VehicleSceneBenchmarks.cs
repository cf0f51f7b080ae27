using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Physics;
using Chute.Game.Props;
using Chute.Game.Race;
using Chute.Game.Scenes;

namespace Chute.Bench.Game;

/// <summary>One headless frame of the car test: the pilot drives the car on its four ray-cast wheels round the lap, over the ramps, for ever.</summary>
public sealed class CarTestFrame : Benchmark
{
    private World _world = null!;
    private CarCourse _course = null!;

    public override string Name => "extras/car test frame, pilot lapping";

    public override void Setup()
    {
        _world = new World(new WorldOptions { Seed = 3 });
        GameScenes.Register(_world);
        _world.InputSource = new AutoPilot(null, 3);
        _world.Scenes.LoadScene(CarTestScene.Name);
        _world.Step(1f / 60f);
        _course = _world.FindObjectOfType<CarCourse>()!;
        for (int i = 0; i < 60 * 40; i++) Run();
    }

    public override void Run()
    {
        _world.Step(1f / 60f);
        // Round and round: once past the finish, the lap starts again from the first checkpoint.
        if (!_course.finished) return;
        _course.finished = false;
        _course.nextCheckpoint = 0;
        _course.lapTime = 0f;
    }

    public override void Cleanup() => _world.Dispose();
}

/// <summary>
/// One headless frame of the lane run mid-race: five runners on the road, the player under the pilot, blockers and
/// walls ahead. Runners near the finish go back 300 along the road, so the race never ends.
/// </summary>
public class LaneRunFrame : Benchmark
{
    private World _world = null!;
    private Rigidbody[] _runners = [];

    public override string Name => "extras/lane run frame, five runners";

    /// <summary>Takes the blockers, pads and walls off the road, so no swerve, knock or dance starts.</summary>
    protected virtual bool ClearRoad => false;

    public override void Setup()
    {
        _world = new World(new WorldOptions { Seed = 3 });
        GameScenes.Register(_world);
        _world.InputSource = new AutoPilot(null, 3);
        _world.Scenes.LoadScene(LaneRunScene.Name);
        _world.Step(1f / 60f);
        var bodies = new List<Rigidbody> { _world.FindObjectOfType<PlayerRunner>()!.GetComponent<Rigidbody>()! };
        foreach (var rival in _world.FindObjectsOfType<LaneRunnerController>()) bodies.Add(rival.GetComponent<Rigidbody>()!);
        _runners = [.. bodies];
        if (ClearRoad)
        {
            ReadOnlySpan<string> tags = ["LeftRoadBlocker", "CenterRoadBlocker", "RightRoadBlocker", "LeftTrigger", "RightTrigger", "leftwall", "rightwall"];
            foreach (var tag in tags)
                foreach (var obj in _world.FindGameObjectsWithTag(tag)) _world.Destroy(obj);
        }
        for (int i = 0; i < 60 * 40; i++) Run();
    }

    public override void Run()
    {
        _world.Step(1f / 60f);
        foreach (var body in _runners)
        {
            var t = body.transform;
            if (t.position.Z > LaneRunScene.FinishZ - 20f) t.position -= new Vector3(0f, 0f, 300f);
        }
    }

    public override void Cleanup() => _world.Dispose();
}

/// <summary>The lane run's steady state: the runners on a clear road, with nothing to swerve from or be thrown by.</summary>
public sealed class LaneRunClearFrame : LaneRunFrame
{
    public override string Name => "extras/lane run frame, clear road";

    protected override bool ClearRoad => true;
}
