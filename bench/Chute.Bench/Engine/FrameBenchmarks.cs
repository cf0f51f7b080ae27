/*
 * Measures a world step in which a thousand objects each run a small Update that moves their
 * transform. Setup loads the scene and steps it 120 times, which keeps loading and first-frame
 * work out of the single step that Run times.
 */
using Chute.Engine.Core;

namespace Chute.Bench.Engine;

/// <summary>One frame of a headless world with 1,000 objects, each with an every-frame component.</summary>
public sealed class ThousandObjectFrame : Benchmark
{
    private sealed class Spinner : Component
    {
        private float _angle;

        protected internal override void Update()
        {
            // At 1/60 s this adds 1.5 degrees, so x grows by 0.0015 and the transform changes on
            // each update.
            _angle += 90f * Time.deltaTime;
            transform.localPosition = new System.Numerics.Vector3(_angle * 0.001f, 0, 0);
        }
    }

    private World _world = null!;

    public override string Name => "engine/frame, 1000 updating objects";

    public override void Setup()
    {
        _world = new World();
        _world.Scenes.AddToBuild(new SceneDefinition("Bench", w =>
        {
            for (int i = 0; i < 1000; i++) w.CreateObject("o" + i).AddComponent<Spinner>();
        }));
        _world.Scenes.LoadScene(0);
        for (int i = 0; i < 120; i++) _world.Step(1f / 60f);
    }

    public override void Run() => _world.Step(1f / 60f);

    public override void Cleanup() => _world.Dispose();
}
