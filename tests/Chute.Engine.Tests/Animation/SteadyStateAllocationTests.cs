/*
 * Guards the per-frame path of animation, trails and audio against managed allocations, by warming
 * up a busy world and then measuring 120 further steps.
 */
using System.Numerics;
using Chute.Engine.Animation;
using Chute.Engine.Audio;
using Chute.Engine.Effects;
using Chute.Engine.Rendering;

namespace Chute.Engine.Tests.Animation;

public class SteadyStateAllocationTests
{
    [Fact]
    public void Dancing_riders_trails_and_playing_sources_allocate_nothing_per_frame()
    {
        using var world = TestWorld.Create();
        var driver = RiderFigure.Build(world, null, Color.Red, Color.White);
        var runner = RiderFigure.Build(world, null, Color.Red, Color.White, new RunnerAnimation());
        var trail = world.AddObject<TrailRenderer>("trail");
        var music = world.AddObject<AudioSource>("music");
        music.clip = new AudioClip("loop", new float[1000], 1000);
        music.loop = true;
        music.Play();
        driver.animator.SetInteger("Dance", 2);
        runner.animator.SetTrigger(RunnerAnimation.Run);
        // Runs before measuring so that first-use allocations and the switch into the dance and
        // run clips are not counted.
        world.Step(60, TestWorld.Dt);

        // Declared outside the delegate so that steering continues smoothly if the delegate is run
        // more than once.
        int frame = 0;
        Assert.Equal(0, TestWorld.FewestBytesAllocated(() =>
        {
            for (int i = 0; i < 120; i++, frame++)
            {
                driver.animator.SetFloat("Steering", MathF.Sin(frame * 0.1f));
                trail.transform.position += new Vector3(0f, 0f, 0.5f);
                _ = music.isPlaying;
                world.Step(TestWorld.Dt);
            }
        }));
    }
}
