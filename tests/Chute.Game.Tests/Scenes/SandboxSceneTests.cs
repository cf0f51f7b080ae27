/*
 * Runs the day sandbox from a fresh world and checks its scenery, its timed shows, its buttons and
 * what outlives the switch to the dusk sandbox. StartSandbox hands every test a world that has
 * already run one frame, so the frame counts in the tests start from there. Most checks depend on
 * time: seven more seconds are enough to reach dusk, and a test that needs the day scene for
 * longer must first raise the swapper's stay time.
 */
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Gui;
using Chute.Engine.Rendering;
using Chute.Engine.UI.Drawing;
using Chute.Engine.UI.Sprites;
using Chute.Engine.UI.Widgets;
using Chute.Game.Core;
using Chute.Game.Scenes;
using Chute.Game.Scenes.Sandbox;

namespace Chute.Game.Tests.Scenes;

[Collection(GameCollection.Name)]
public sealed class SandboxSceneTests
{
    /// <summary>
    /// Sixty frames make one second, so a count such as 7 * 60 reads as seven seconds.
    /// </summary>
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The caller owns the world and disposes it. Callback exceptions are rethrown, so a component
    /// that throws fails the test at the step where it happens.
    /// </summary>
    private static World StartSandbox()
    {
        var world = new World(new WorldOptions { RethrowCallbackExceptions = true });
        GameScenes.Register(world);
        world.Scenes.LoadScene(SandboxScene.DayName);
        world.Step(Dt);
        return world;
    }

    [Fact]
    public void The_sandbox_has_a_camera_a_light_and_its_label()
    {
        using var world = StartSandbox();
        Assert.Equal(SandboxScene.DayName, world.Scenes.ActiveScene.name);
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
        // Both objects are looked up before the switch, so the test can compare these very
        // instances afterwards.
        var orb = world.Find(SandboxScene.KeeperName)!;
        var crate = world.Find("Crate")!;

        world.Step(7 * 60, Dt);

        Assert.Equal(SandboxScene.DuskName, world.Scenes.ActiveScene.name);
        Assert.True(crate.IsDestroyed);
        Assert.Same(orb, world.Find(SandboxScene.KeeperName));
        Assert.Equal(1, orb.GetComponent<SceneLoadCounter>()!.loadsSurvived);
        // One counter in all: loading dusk must not leave a second orb beside the kept one.
        Assert.Single(world.FindObjectsOfType<SceneLoadCounter>());
    }

    [Fact]
    public void The_ball_hops_from_its_routine_and_comes_back_to_the_ground()
    {
        using var world = StartSandbox();
        var ball = world.Find("Hopping Ball")!.transform;
        float ground = ball.position.Y;
        float highest = ground;
        // A hop lasts 42 frames, so sixty frames take in its peak wherever it falls. Starting from
        // the ground height makes a ball that never moves fail the check below.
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

    [Fact]
    public void The_sandbox_buttons_open_the_popup_and_switch_the_speed_effect()
    {
        using var world = StartSandbox();
        world.Step(Dt);
        var popups = world.FindObjectOfType<PopupManager>()!;
        // Buttons are found by object name and pressed directly, so no pointer position or layout
        // is involved.
        Button Find(string name) => world.Find(name)!.GetComponent<Button>()!;

        Assert.Null(popups.activePopupId);
        Find("Open popup").Press();
        Assert.True(popups.IsShowing(SandboxUi.PopupId));
        Find("Close").Press();
        Assert.Null(popups.activePopupId);

        // Checked first, so that the value above zero further down can only come from the press.
        Assert.Equal(0f, world.Cameras.MotionBlurIntensity);
        Find("Speed lines: off").Press();
        Assert.True(world.Cameras.MotionBlurIntensity > 0f);

        // The canvas lists the sound button's face in its own colour, and no camera that draws a texture is the main one.
        var list = world.UI.BuildDrawList();
        Assert.Contains(list.Commands.ToArray(), c => c.kind == UiDrawKind.Sprite && c.color == SandboxUi.SoundButtonColor);
        Assert.Null(Camera.Main(world)!.targetTexture);
        Assert.Contains(list.Commands.ToArray(), c => c.kind == UiDrawKind.RawImage && c.texture is RenderTexture);
    }

    [Fact]
    public void The_rider_goes_through_lean_flight_and_the_three_dances_and_its_tag_names_each()
    {
        using var world = StartSandbox();
        // Stay in this sandbox for the whole programme.
        world.FindObjectOfType<SandboxSwapper>()!.stayTime = 60f;
        var showcase = world.FindObjectOfType<RiderShowcase>()!;
        var animator = showcase.animator!;
        var tag = world.FindObjectOfType<TextLabel3D>()!;
        string[] expected = ["Lean", "Flight", "Dance 1", "Dance 2", "Dance 3"];
        // The first sample comes half a second in and the others 2.5 s apart: about 0.5, 3, 5.5, 8
        // and 10.5 s. The last ones lie beyond the usual switch to dusk, which is why the stay
        // time is raised above.
        for (int clip = 0; clip < expected.Length; clip++)
        {
            world.Step(clip == 0 ? 30 : 150, Dt);
            Assert.Equal(expected[clip], tag.text);
            Assert.Equal(clip != 1, animator.GetBool("Grounded"));
            // Lean and Flight leave the number at 0, and the dances count from 1: index 2 gives 1,
            // index 4 gives 3.
            Assert.Equal(clip >= 2 ? clip - 1 : 0, animator.GetInteger("Dance"));
        }
    }

    [Fact]
    public void The_comet_leaves_a_trail_and_sparks_and_the_sounds_are_made_once_across_loads()
    {
        using var world = StartSandbox();
        var sounds = world.FindObjectOfType<SandboxSounds>()!;
        world.Step(60, Dt);
        Assert.True(world.FindObjectOfType<TrailRenderer>()!.PointCount > 2);
        Assert.True(world.Find("Comet")!.GetComponent<ParticleSystem>()!.particleCount > 10);

        // About eight seconds in all, past the switch. The instance found before it must still be
        // there, and dusk must not have added another.
        world.Step(7 * 60, Dt);
        Assert.Equal(SandboxScene.DuskName, world.Scenes.ActiveScene.name);
        Assert.Same(sounds, world.FindObjectOfType<SandboxSounds>());
        Assert.Single(world.FindObjectsOfType<SandboxSounds>());
    }
}
