/*
 * Checks that a particle system makes particles only where an enabled camera may see it, while its
 * cycle time and the world's random sequence advance alike either way. Flames are placed ahead of
 * or behind a camera left at its default pose and stepped together. Live counts, cycle times or
 * the next random number are then compared.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Engine.Rendering;

namespace Chute.Engine.Tests.Effects;

/// <summary>A camera at the origin looking along +z, and effects placed around it.</summary>
public class UnseenEffectTests
{
    /// <summary>
    /// While running, about 60 × 0.25 = 15 particles are alive, each travelling about 4 × 0.25 = 1
    /// unit. That reach is tiny beside the 60 units used for a flame well behind the camera.
    /// </summary>
    private static ParticleSystem Flame(World world, Vector3 at)
    {
        var ps = world.AddObject<ParticleSystem>("flame");
        ps.transform.position = at;
        ps.rateOverTime = 60f;
        ps.startLifetime = 0.25f;
        ps.startSpeed = 4f;
        ps.shape.radius = 0.1f;
        return ps;
    }

    private static Camera CameraAtOrigin(World world) => world.AddObject<Camera>("camera");

    [Theory]
    [InlineData(0f, 0f, 30f, true)] // ahead
    [InlineData(25f, 0f, 30f, true)] // off to the side, inside the picture
    [InlineData(0f, 0f, -3f, true)] // just behind, within its own reach of the eye
    [InlineData(0f, 0f, -60f, false)] // well behind
    [InlineData(0f, 0f, 1100f, false)] // beyond the far clip plane
    public void A_system_runs_only_where_some_camera_may_see_it(float x, float y, float z, bool runs)
    {
        using var world = TestWorld.Create();
        CameraAtOrigin(world);
        var ps = Flame(world, new Vector3(x, y, z));

        world.Step(30, TestWorld.Dt);

        Assert.Equal(runs, ps.particleCount > 0);
        // Being out of view holds back particles but does not change the playing state.
        Assert.True(ps.isPlaying);
    }

    [Fact]
    public void Without_a_camera_everything_runs_and_a_disabled_camera_counts_as_none()
    {
        using var world = TestWorld.Create();
        var camera = CameraAtOrigin(world);
        var behind = Flame(world, new Vector3(0f, 0f, -60f));
        world.Step(10, TestWorld.Dt);
        Assert.Equal(0, behind.particleCount);

        // Nothing else changes between the two counts, so the births that follow come from no
        // enabled camera being left.
        camera.enabled = false;
        world.Step(10, TestWorld.Dt);

        Assert.True(behind.particleCount > 0);
    }

    [Fact]
    public void An_effect_coming_into_view_shows_fresh_particles_and_keeps_its_cycle()
    {
        using var world = TestWorld.Create();
        var camera = CameraAtOrigin(world);
        var seen = Flame(world, new Vector3(0f, 0f, 30f));
        var unseen = Flame(world, new Vector3(0f, 0f, -60f));
        seen.loop = unseen.loop = false;
        seen.duration = unseen.duration = 1f;
        world.Step(30, TestWorld.Dt);
        Assert.Equal(seen.time, unseen.time, 4);

        // Half a turn about the vertical axis swaps which flame is in view.
        camera.transform.rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0f, 0f);
        world.Step(3, TestWorld.Dt);

        Assert.Equal(0, seen.particleCount);
        // Three frames at 60 a second give about three births. A backlog for the unseen time would
        // show nearer 15.
        Assert.InRange(unseen.particleCount, 1, 4);
        Assert.Equal(seen.time, unseen.time, 4);

        // Both one-shot cycles end together, wherever the camera looked.
        world.Step(40, TestWorld.Dt);
        Assert.False(seen.isEmitting);
        Assert.False(unseen.isEmitting);
    }

    [Fact]
    public void Where_the_camera_looks_does_not_change_the_worlds_random_numbers()
    {
        // Both runs use the same seed, so equal results mean that the flame in view and the one
        // out of view drew equally on world.Random. Otherwise, whatever else uses it would depend
        // on the camera.
        uint NextNumberAfterFirstBirth(Vector3 at)
        {
            using var world = TestWorld.Create(seed: 5);
            CameraAtOrigin(world);
            Flame(world, at);
            world.Step(5, TestWorld.Dt);
            return world.Random.NextUInt();
        }

        Assert.Equal(NextNumberAfterFirstBirth(new Vector3(0f, 0f, 30f)), NextNumberAfterFirstBirth(new Vector3(0f, 0f, -60f)));
    }
}
