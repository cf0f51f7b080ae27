/*
 * Checks how an Animator stores, converts and consumes the parameters its controller declares.
 * Most tests use ParameterSet, a controller that declares one parameter of each type and animates
 * nothing, so only the parameter store is exercised. The last test runs a RunnerAnimation on a
 * full figure, where triggers take effect only when the world steps. Each test that needs a world
 * creates and disposes its own.
 */
using Chute.Engine.Animation;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Engine.Rendering;

namespace Chute.Engine.Tests.Animation;

public class AnimatorParameterTests
{
    private sealed class ParameterSet : AnimatorController
    {
        /// <summary>
        /// The optional last argument is the starting value, given as a float for any type: 1f
        /// reads back as integer 1 for Lap and as true for Grounded.
        /// </summary>
        protected override void DeclareParameters(Animator animator)
        {
            animator.AddParameter("Speed", AnimatorParameterType.Float);
            animator.AddParameter("Lap", AnimatorParameterType.Int, 1f);
            animator.AddParameter("Grounded", AnimatorParameterType.Bool, 1f);
            animator.AddParameter("jump", AnimatorParameterType.Trigger);
        }

        /// <summary>
        /// Leaves the target pose untouched, so the tests do not depend on any clip.
        /// </summary>
        protected override int Sample(Animator animator, float deltaTime, Pose target) => 0;
    }

    /// <summary>
    /// Makes a fresh controller unless one is passed, because a controller cannot be shared between
    /// animators. Assigning the controller is also what makes the parameters available.
    /// </summary>
    private static Animator NewAnimator(World world, AnimatorController? controller = null)
    {
        var animator = world.AddObject<Animator>("figure");
        animator.controller = controller ?? new ParameterSet();
        return animator;
    }

    [Fact]
    public void Ids_are_a_stable_hash_of_the_name()
    {
        // Pinned: ids must not change between runs or builds (string.GetHashCode does).
        Assert.Equal(unchecked((int)0x811C9DC5u), Animator.StringToHash(""));
        Assert.Equal(Animator.StringToHash("Steering"), Animator.StringToHash("Steering"));
        // The comparison above would pass even with a hash seeded per process; only a literal
        // catches that.
        Assert.Equal(1618780154, Animator.StringToHash("Steering"));
        Assert.NotEqual(Animator.StringToHash("dance1"), Animator.StringToHash("dance2"));
        // Names are case-sensitive.
        Assert.NotEqual(Animator.StringToHash("run"), Animator.StringToHash("Run"));
    }

    [Fact]
    public void A_parameter_set_by_name_reads_back_by_id_and_the_other_way_round()
    {
        using var world = TestWorld.Create();
        var animator = NewAnimator(world);

        // Read before any setter runs, so these are the declared starting values.
        Assert.Equal(1, animator.GetInteger(Animator.StringToHash("Lap")));
        Assert.True(animator.GetBool("Grounded"));

        animator.SetFloat("Speed", 0.75f);
        animator.SetInteger(Animator.StringToHash("Lap"), 3);
        animator.SetBool("Grounded", false);
        animator.SetTrigger(Animator.StringToHash("jump"));

        Assert.Equal(0.75f, animator.GetFloat(Animator.StringToHash("Speed")));
        Assert.Equal(3, animator.GetInteger("Lap"));
        Assert.False(animator.GetBool(Animator.StringToHash("Grounded")));
        Assert.True(animator.IsTriggerSet("jump"));
    }

    [Fact]
    public void A_trigger_is_consumed_once_and_reset_clears_it()
    {
        using var world = TestWorld.Create();
        var animator = NewAnimator(world);
        int jump = Animator.StringToHash("jump");

        animator.SetTrigger("jump");
        Assert.True(animator.ConsumeTrigger(jump));
        // The first call reports the trigger and clears it in one go, so a second caller finds
        // nothing.
        Assert.False(animator.ConsumeTrigger(jump));

        animator.SetTrigger("jump");
        animator.ResetTrigger("jump");
        Assert.False(animator.ConsumeTrigger(jump));
    }

    [Fact]
    public void Unknown_or_mistyped_parameters_are_ignored_with_one_warning_each()
    {
        using var world = TestWorld.Create(out var log);
        var animator = NewAnimator(world);

        // Three identical failures must log one warning, so a mistake repeated in every frame does
        // not flood the log.
        for (int i = 0; i < 3; i++) animator.SetFloat("Missing", 1f);
        animator.SetInteger("Speed", 2);

        Assert.Equal(0f, animator.GetFloat("Missing"));
        // Speed is a Float, so the integer write was dropped and the starting value of 0 remains.
        Assert.Equal(0f, animator.GetFloat("Speed"));
        // One for Missing and one for the mistyped Speed; reading Missing adds no third.
        Assert.Equal(2, log.Count(LogLevel.Warning));
        Assert.True(log.Contains(LogLevel.Warning, "'Missing' does not exist"));
    }

    [Fact]
    public void A_controller_drives_one_animator_only()
    {
        using var world = TestWorld.Create();
        var shared = new ParameterSet();
        NewAnimator(world, shared);

        // The exception comes from the controller assignment inside NewAnimator.
        Assert.Throws<InvalidOperationException>(() => NewAnimator(world, shared));
    }

    [Fact]
    public void Runner_triggers_switch_clips_and_are_consumed_by_them()
    {
        using var world = TestWorld.Create();
        var figure = RiderFigure.Build(world, null, Color.Red, Color.White, new RunnerAnimation());
        var runner = (RunnerAnimation)figure.animator.controller!;
        // Idle is checked after one step without triggers, which gives the next switch a known
        // starting state.
        world.Step(TestWorld.Dt);
        Assert.Equal(RunnerState.Idle, runner.State);

        figure.animator.SetTrigger(RunnerAnimation.Run);
        world.Step(TestWorld.Dt);
        Assert.Equal(RunnerState.Run, runner.State);
        Assert.False(figure.animator.IsTriggerSet(RunnerAnimation.Run));

        // With both set before one step, Fly wins and Dance4 stays pending until the following
        // step: each step takes a single trigger here and loses none.
        figure.animator.SetTrigger(RunnerAnimation.Fly);
        figure.animator.SetTrigger(RunnerAnimation.Dance4);
        world.Step(TestWorld.Dt);
        Assert.Equal(RunnerState.Fly, runner.State);
        world.Step(TestWorld.Dt);
        Assert.Equal(RunnerState.Dance4, runner.State);
    }
}
