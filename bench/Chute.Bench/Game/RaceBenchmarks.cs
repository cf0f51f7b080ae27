using Chute.Engine.Core;
using Chute.Engine.Physics;
using Chute.Game.Race;
using Chute.Game.Rivals;
using Chute.Game.Scenes;

namespace Chute.Bench.Game;

/// <summary>One headless frame of level 1 with the autopilot riding and now and then flying: the simulation's whole cost.</summary>
public class LevelOneRideFrame : Benchmark, IWorldBenchmark
{
    private World _world = null!;
    private PathFollower _rider = null!;
    private AIPathFollower[] _rivals = [];

    public World World => _world;

    public override string Name => "race/level 1 frame, autopilot with flights";

    /// <summary>The lane the pilot holds, or none to let it change lanes and take off.</summary>
    protected virtual float? HoldLane => null;

    /// <summary>The build index of the level ridden.</summary>
    protected virtual int Level => 1;

    public override void Setup()
    {
        _world = new World(new WorldOptions { Seed = 3 });
        GameScenes.Register(_world);
        _world.InputSource = new AutoPilot(null, 3) { holdLane = HoldLane };
        _world.Scenes.LoadScene(Level);
        _world.Step(1f / 60f);
        _rider = _world.FindObjectOfType<PathFollower>()!;
        _rivals = _world.FindObjectsOfType<AIPathFollower>();
        // An endless race: nobody crosses the line, and riders near the bottom go back to the top.
        _world.FindObjectOfType<Finish>()!.GetComponent<BoxCollider>()!.enabled = false;
        // Ride through a few take-offs and landings so every path the frame takes is warm.
        for (int i = 0; i < 60 * 40; i++) Run();
    }

    public override void Run()
    {
        _world.Step(1f / 60f);
        float end = _rider.racePath!.path.length - 120f;
        if (_rider.onPath && _rider.distanceTravelled > end) _rider.distanceTravelled = _rider.startDistance;
        foreach (var rival in _rivals)
            if (rival.onPath && rival.distanceTravelled > end) rival.distanceTravelled = rival.startDistance;
    }

    public override void Cleanup() => _world.Dispose();
}

/// <summary>The steady state: the pilot holds a lane up the wall, so no take-off, landing or effect starts.</summary>
public sealed class LevelOneSteadyFrame : LevelOneRideFrame
{
    public override string Name => "race/level 1 frame, holding a lane";

    protected override float? HoldLane => 0.5f;
}

/// <summary>
/// The busiest level (the most coins, a full set of hazards, tunnels and props), ridden by the pilot: racers meet
/// bumpers, ramps, crates and coins as they go, and coins taken stay taken as the riders loop the slide. There is no
/// held-lane variant: every lane of this level meets a barrier or a roller somewhere, and a rider that never steers
/// runs into it again and again.
/// </summary>
public sealed class BusiestLevelRideFrame : LevelOneRideFrame
{
    public const int Busiest = 11;

    public override string Name => "race/level 11 frame (busiest), autopilot with flights";

    protected override int Level => Busiest;
}

/// <summary>
/// Loading level 1 again into a running world, as a restart does: the old scene goes, the curve, the props, hazards,
/// coins and racers (with every skin model) are built, the slide's still geometry kept from the level's first load is
/// placed again, and the first frame runs. <see cref="LevelSwitchBuild"/> measures loads that build it all.
/// </summary>
public class LevelOneBuild : Benchmark, IWorldBenchmark
{
    private World _world = null!;

    public World World => _world;

    public override string Name => "race/level 1 load";

    /// <summary>The build index of the level loaded.</summary>
    protected virtual int Level => 1;

    public override void Setup()
    {
        _world = new World(new WorldOptions { Seed = 3 });
        GameScenes.Register(_world);
    }

    public override void Run()
    {
        _world.Scenes.LoadScene(Level);
        _world.Step(1f / 60f);
    }

    public override void Cleanup() => _world.Dispose();
}

/// <summary>Loading the longest level (3.5 km of slide, with its hazards, coins and props).</summary>
public sealed class LongestLevelBuild : LevelOneBuild
{
    public override string Name => "race/level 12 load (longest)";

    protected override int Level => 12;
}

/// <summary>
/// Loading the two longest levels in turn, as going on to the next level does: nothing is kept from the level before,
/// so every load builds the slide's meshes, collision surface and scenery.
/// </summary>
public sealed class LevelSwitchBuild : Benchmark, IWorldBenchmark
{
    private World _world = null!;

    public World World => _world;

    public override string Name => "race/level 11 and 12 loads in turn (all built)";

    public override int OperationsPerRun => 2;

    public override void Setup()
    {
        _world = new World(new WorldOptions { Seed = 3 });
        GameScenes.Register(_world);
    }

    public override void Run()
    {
        _world.Scenes.LoadScene(11);
        _world.Step(1f / 60f);
        _world.Scenes.LoadScene(12);
        _world.Step(1f / 60f);
    }

    public override void Cleanup() => _world.Dispose();
}
