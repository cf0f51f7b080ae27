using Chute.Engine.Core;
using Chute.Game.Race;
using Chute.Game.Scenes;
using Chute.Game.Tracks;

namespace Chute.Bench.Game;

/// <summary>Loading a module track of 30 modules: the scene, the chained modules with their surfaces, the rider and its first frame.</summary>
public sealed class ModuleTrackBuild : Benchmark
{
    private World _world = null!;

    public override string Name => "tracks/module track of 30 modules, load";

    public override void Setup()
    {
        _world = new World(new WorldOptions { Seed = 3 });
        var templates = new ModuleTrackScene.Templates(ModuleTrackScene.TobogganWidth);
        _world.Scenes.AddToBuild(new SceneDefinition("Module Track 30", w => ModuleTrackScene.Build(w, templates, 30)));
    }

    public override void Run()
    {
        _world.Scenes.LoadScene(0);
        _world.Step(1f / 60f);
    }

    public override void Cleanup() => _world.Dispose();
}

/// <summary>Laying out a new road in the road builder: the old road cleared, fourteen pieces placed, the frame that removes the old ones.</summary>
public sealed class RoadBuild : Benchmark
{
    private World _world = null!;
    private RoadGenerator _generator = null!;

    public override string Name => "tracks/road of 14 pieces, generate";

    public override void Setup()
    {
        _world = new World(new WorldOptions { Seed = 3 });
        GameScenes.Register(_world);
        _world.Scenes.LoadScene(RoadBuilderScene.Name);
        _world.Step(1f / 60f);
        _generator = _world.FindObjectOfType<RoadGenerator>()!;
    }

    public override void Run()
    {
        using var _ = _world.MakeCurrent();
        _generator.GenerateRoad();
        _world.Step(1f / 60f);
    }

    public override void Cleanup() => _world.Dispose();
}

/// <summary>One headless frame of the module track with the autopilot riding, taking off and landing; the rider goes back to the top near the end.</summary>
public sealed class ModuleTrackFrame : Benchmark
{
    private World _world = null!;
    private Movements _rider = null!;

    public override string Name => "tracks/module track frame, autopilot with flights";

    public override void Setup()
    {
        _world = new World(new WorldOptions { Seed = 3 });
        var templates = new ModuleTrackScene.Templates(ModuleTrackScene.TobogganWidth);
        _world.Scenes.AddToBuild(new SceneDefinition("Module Track 30", w => ModuleTrackScene.Build(w, templates, 30)));
        _world.InputSource = new AutoPilot(null, 3);
        _world.Scenes.LoadScene(0);
        _world.Step(1f / 60f);
        _rider = _world.FindObjectOfType<Movements>()!;
        for (int i = 0; i < 60 * 40; i++) Run();
    }

    public override void Run()
    {
        _world.Step(1f / 60f);
        var path = _rider.totalPath;
        if (_rider.onPath && _rider.actualWaypoint > path.Count - 60)
        {
            _rider.actualWaypoint = 0;
            _rider.posOnPath = path[0];
            _rider.transform.position = path[0];
        }
    }

    public override void Cleanup() => _world.Dispose();
}
