using Chute.Engine;
using Chute.Game.Scenes;
using Chute.Game.Scenes.Sandbox;

namespace Chute.Game.Tests.Scenes;

public sealed class SandboxSceneTests
{
    private const float Dt = 1f / 60f;

    private static World StartSandbox()
    {
        var world = new World(new WorldOptions { RethrowCallbackExceptions = true });
        GameScenes.Register(world);
        world.Scenes.LoadScene(0);
        world.Step(Dt);
        return world;
    }

    [Fact]
    public void The_start_scene_is_the_sandbox_with_a_camera_a_light_and_its_label()
    {
        using var world = StartSandbox();
        Assert.Equal(SandboxScene.DayName, world.Scenes.ActiveScene.name);
        Assert.Equal(0, world.Scenes.ActiveScene.buildIndex);
        Assert.NotNull(Camera.Main(world));
        Assert.NotNull(world.FindObjectOfType<Light>());
        Assert.True(world.RenderSettings.fog);
        world.Step(Dt);
        Assert.Contains(world.Gui.Commands.ToArray(), c => c.Kind == GuiCommandKind.Label && c.Text == GameInfo.Title);
    }

    [Fact]
    public void The_kept_orb_survives_the_switch_to_the_other_sandbox_and_counts_it()
    {
        using var world = StartSandbox();
        var orb = world.Find(SandboxScene.KeeperName)!;
        var crate = world.Find("Crate")!;

        world.Step(7 * 60, Dt);

        Assert.Equal(SandboxScene.DuskName, world.Scenes.ActiveScene.name);
        Assert.True(crate.IsDestroyed);
        Assert.Same(orb, world.Find(SandboxScene.KeeperName));
        Assert.Equal(1, orb.GetComponent<SceneLoadCounter>()!.loadsSurvived);
        Assert.Single(world.FindObjectsOfType<SceneLoadCounter>());
    }

    [Fact]
    public void The_ball_hops_from_its_routine_and_comes_back_to_the_ground()
    {
        using var world = StartSandbox();
        var ball = world.Find("Hopping Ball")!.transform;
        float ground = ball.position.Y;
        float highest = ground;
        for (int i = 0; i < 60; i++)
        {
            world.Step(Dt);
            highest = MathF.Max(highest, ball.position.Y);
        }
        Assert.True(highest > ground + 1f, $"the ball rose only to {highest}");
        // 0.7 s up and down, then 0.6 s at rest: at 1.0 s from the start it is resting on the ground.
        world.Step(Dt);
        Assert.Equal(ground, ball.position.Y, 3);
    }
}
