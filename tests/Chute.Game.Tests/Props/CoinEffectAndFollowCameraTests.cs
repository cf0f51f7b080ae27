/*
 * Checks the sparkle shown when a coin is taken and the camera that trails a target. The sparkle
 * tests ask ObstaclesFx for copies of its template, step past their fifth of a second and look at
 * what can still be found, including whether hidden copies are used again. The camera tests share
 * FollowScene and compare the position after a step with the easing worked out by hand.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Effects;
using Chute.Game.Props;
using Chute.Game.Scenes;

namespace Chute.Game.Tests.Props;

[Collection(GameCollection.Name)]
public class CoinEffectAndFollowCameraTests
{
    [Fact]
    public void The_coin_effect_appears_at_the_point_in_the_templates_rotation_and_is_gone_after_a_fifth_of_a_second()
    {
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        using var world = TestWorld.WithScene(w =>
        {
            var fx = w.AddObject<ObstaclesFx>("ObstaclesFx");
            // The template turns its own root, so the test can tell that a copy keeps that
            // rotation while its position comes from the call.
            fx.coingeffect = new Prefab("Sparkle", root => root.transform.rotation = tilt);
        });
        var fx = world.FindObjectOfType<ObstaclesFx>()!;

        fx.Coingeffect(new Vector3(3, 4, 5));
        var copy = world.Find("Sparkle")!;
        Assert.Equal(new Vector3(3, 4, 5), copy.transform.position);
        Assert.True(Quaternion.Dot(tilt, copy.transform.rotation) > 0.9999f);

        // 11 frames are 0.18 seconds, still inside the fifth of a second; two more make 0.22, just
        // past it.
        world.Step(11, TestWorld.Dt);
        Assert.True(copy.activeSelf);
        world.Step(2, TestWorld.Dt);
        Assert.Null(world.Find("Sparkle"));

        // Without a template the call must do nothing, and must not throw.
        fx.coingeffect = null;
        fx.Coingeffect(Vector3.Zero);
        Assert.Null(world.Find("Sparkle"));
    }

    [Fact]
    public void Pickups_show_the_hidden_copies_again_and_leave_the_worlds_random_numbers_alone()
    {
        using var world = TestWorld.WithScene(w => SoundAndEffects.PlaceObstaclesFx(w));
        // The twin gets the same scene but no pickups, so its random numbers show what the first
        // world's should be.
        using var twin = TestWorld.WithScene(w => SoundAndEffects.PlaceObstaclesFx(w));
        var fx = world.FindObjectOfType<ObstaclesFx>()!;

        // Two pickups at once need two copies; the next two show the same ones again, sparks and all.
        fx.Coingeffect(Vector3.Zero);
        fx.Coingeffect(Vector3.UnitX);
        world.Step(3, TestWorld.Dt);
        var first = world.FindObjectsOfType<ParticleSystem>();
        Assert.Equal(2, first.Length);
        // With the 3 frames before, this makes 15, or 0.25 seconds: both copies are hidden by now,
        // and the search finds only active objects.
        world.Step(12, TestWorld.Dt);
        Assert.Empty(world.FindObjectsOfType<ParticleSystem>());

        fx.Coingeffect(new Vector3(0, 0, 9));
        fx.Coingeffect(new Vector3(0, 0, 8));
        world.Step(3, TestWorld.Dt);
        var again = world.FindObjectsOfType<ParticleSystem>();
        // Sorting by hash code puts both lists in one order, so the comparison is about the same
        // two objects and not the order in which they were found.
        Assert.Equal(first.OrderBy(p => p.GetHashCode()), again.OrderBy(p => p.GetHashCode()));
        Assert.All(again, ps => Assert.True(ps.particleCount > 0));
        Assert.Contains(again, ps => ps.transform.position.Z == 9);

        // The same world without pickups goes on with the same numbers.
        twin.Step(18, TestWorld.Dt);
        // The twin has run the same 18 frames. A single number drawn by a pickup from the world's
        // generator would shift its sequence and make these differ.
        Assert.Equal(twin.Random.NextUInt(), world.Random.NextUInt());
    }

    [Fact]
    public void The_games_coin_effect_is_a_burst_of_sparks()
    {
        using var world = TestWorld.WithScene(w => SoundAndEffects.PlaceObstaclesFx(w));
        world.FindObjectOfType<ObstaclesFx>()!.Coingeffect(Vector3.UnitY);
        // A few frames are stepped first, since particles are emitted as the world runs and not by
        // the call itself.
        world.Step(3, TestWorld.Dt);

        var sparks = world.FindObjectOfType<ParticleSystem>()!;
        Assert.True(sparks.particleCount > 0);
    }

    /// <summary>
    /// The target stands at height 2 with a yaw of 90, while the camera keeps its own yaw of 0, so
    /// height and heading both have something to ease toward. The caller disposes the world.
    /// </summary>
    private static (World world, SmoothFollow follow, Transform target) FollowScene()
    {
        var world = TestWorld.WithScene(w =>
        {
            var target = w.CreateObject("Car");
            target.transform.position = new Vector3(0, 2, 50);
            target.transform.eulerAngles = new Vector3(0, 90, 0);
            var follow = w.AddObject<SmoothFollow>("Camera");
            follow.target = target.transform;
        });
        return (world, world.FindObjectOfType<SmoothFollow>()!, world.Find("Car")!.transform);
    }

    [Fact]
    public void The_camera_eases_up_to_its_height_and_sits_behind_the_target_along_the_eased_heading()
    {
        var (world, follow, target) = FollowScene();
        using var _ = world;
        follow.transform.position = new Vector3(0, 0, 0);

        world.Step(TestWorld.Dt);
        // A twentieth of the way from the camera's own yaw (0) to the target's (90): the camera itself never turns.
        float yaw = 90 * 3 * TestWorld.Dt * Mathf.Deg2Rad;
        // The eased yaw is 4.5 degrees, so the camera sits 10 units behind along it: x = −0.785
        // and z = 40.03 for a target at (0, 50).
        var behind = target.position - new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw)) * 10;
        Assert.Equal(behind.X, follow.transform.position.X, 3);
        Assert.Equal(behind.Z, follow.transform.position.Z, 3);
        // One frame covers a thirtieth of the climb from 0 to 7, about 0.233.
        Assert.Equal(7 * 2 * TestWorld.Dt, follow.transform.position.Y, 3);
        Assert.Equal(0f, follow.transform.eulerAngles.Y, 3);

        // Five more seconds leave less than a thousandth of the climb, so the height has settled
        // at 7, five above the target.
        world.Step(300, TestWorld.Dt);
        Assert.Equal(7f, follow.transform.position.Y, 2);
    }

    [Fact]
    public void A_stopped_camera_or_one_without_a_target_stays_where_it_is()
    {
        var (world, follow, _) = FollowScene();
        using var __ = world;
        var spot = new Vector3(4, 5, 6);
        follow.transform.position = spot;

        follow.stopcamera = true;
        world.Step(30, TestWorld.Dt);
        Assert.Equal(spot, follow.transform.position);

        // The stop is lifted before the target is removed, so the second half tests the missing
        // target alone.
        follow.stopcamera = false;
        follow.target = null;
        world.Step(30, TestWorld.Dt);
        Assert.Equal(spot, follow.transform.position);
    }

    /// <summary>
    /// Differences are brought into the range above −180 up to and including 180: a turn of exactly
    /// 180 stays positive, 181 becomes −179, and −30 to 400 is 430, or 70 after a full turn is
    /// taken off.
    /// </summary>
    [Theory]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, 181, -179)]
    [InlineData(-30, 400, 70)]
    public void The_heading_turns_the_shorter_way(float from, float to, float turn) =>
        Assert.Equal(turn, SmoothFollow.ShortestTurn(from, to), 3);
}
