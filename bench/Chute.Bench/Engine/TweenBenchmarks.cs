/*
 * Measures 200 tweens that never finish, once as part of a full world step and once as the tween
 * update alone. The first benchmark mixes four kinds of tween in a loaded scene and warms up for
 * 120 steps; the second uses moves only, so the two figures differ in tween mix as well as in the
 * stages they cover. Loop counts of -1 keep the load constant however long the harness runs.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Tweens;

namespace Chute.Bench.Engine;

/// <summary>One frame of a headless world running 200 endless tweens: moves, spins, scales and a looping sequence mix.</summary>
public sealed class TwoHundredTweensFrame : Benchmark
{
    private World _world = null!;

    public override string Name => "engine/tweens, 200 running per frame";

    public override void Setup()
    {
        _world = new World();
        _world.Scenes.AddToBuild(new SceneDefinition("Bench", w =>
        {
            for (int i = 0; i < 200; i++)
            {
                var t = w.CreateObject("t" + i).transform;
                // Gives 50 objects of each kind, since 200 divides evenly by 4.
                switch (i % 4)
                {
                    case 0:
                        // Durations run from 0.5 to 2.46 seconds, so the tweens do not all turn
                        // round in the same frame.
                        t.TweenMove(new Vector3(i, 1, 2), 0.5f + i * 0.01f).SetLoops(-1, LoopType.Yoyo);
                        break;
                    case 1:
                        t.TweenRotateBy(new Vector3(0, 720, 0), 2f).SetEase(Ease.Linear).SetLoops(-1);
                        break;
                    case 2:
                        t.TweenScale(1.2f, 0.3f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
                        break;
                    default:
                        // The inserted moves have fixed start times: the first runs from 0.2 to
                        // 1.2 seconds, the second from 1.55 to 2.55, which ends the loop.
                        w.Tweens.Sequence()
                            .Append(t.TweenRotate(new Vector3(0, 0, -35), 0.5f).SetEase(Ease.InOutQuad))
                            .Insert(0.2f, t.TweenLocalMoveX(-120, 1f).SetEase(Ease.InSine))
                            .Append(t.TweenRotate(new Vector3(0, 0, 35), 0.5f).SetEase(Ease.InOutQuad))
                            .Insert(1.55f, t.TweenLocalMoveX(120, 1f).SetEase(Ease.InSine))
                            .SetLoops(-1);
                        break;
                }
            }
        }));
        _world.Scenes.LoadScene(0);
        for (int i = 0; i < 120; i++) _world.Step(1f / 60f);
    }

    public override void Run() => _world.Step(1f / 60f);

    public override void Cleanup() => _world.Dispose();
}

/// <summary>The tween stage alone, 200 endless tweens: what the tween engine itself costs per frame.</summary>
public sealed class TwoHundredTweensUpdate : Benchmark
{
    private World _world = null!;

    public override string Name => "engine/tweens, 200 running, tween stage only";

    public override void Setup()
    {
        _world = new World();
        for (int i = 0; i < 200; i++)
        {
            var t = _world.CreateObject("t" + i).transform;
            t.TweenMove(new Vector3(i, 1, 2), 0.5f + i * 0.01f).SetLoops(-1, LoopType.Yoyo);
        }
        _world.Step(1f / 60f);
    }

    /// <summary>
    /// Calls the tween update directly with 1/60 s for both time arguments, so the other stages of
    /// a world step are not timed.
    /// </summary>
    public override void Run() => _world.Tweens.Update(1f / 60f, 1f / 60f);

    public override void Cleanup() => _world.Dispose();
}
