/*
 * Checks how touch and key input become a target lane, `targetDeviation` on the player, and how
 * the rider's actual lane, `deviation`, follows it. Each test builds its own `RaceFixture`,
 * presses, drags or holds a key, and compares both values after the frames that follow. Expected
 * values are worked out per frame from `RaceFixture.Dt`, so the number of frames a test runs is
 * part of its arithmetic.
 */
using System.Numerics;
using Chute.Engine.Input;
using Chute.Engine.UI;

namespace Chute.Game.Tests.Race;

[Collection(GameCollection.Name)]
public class SteeringTests
{
    [Fact]
    public void A_60_pixel_drag_in_one_frame_moves_the_target_by_one_lane_clamped_to_0_98()
    {
        using var race = new RaceFixture();
        // The drag to 630 covers 30 pixels and gives 0.5, so 60 pixels make one lane. The further
        // 60 pixels to 690 would reach 1.5 and are cut to 0.98.
        race.Press(600);
        race.DragTo(630);
        Assert.Equal(0.5f, race.Player.targetDeviation, 3);
        race.DragTo(690);
        Assert.Equal(0.98f, race.Player.targetDeviation, 3);
    }

    [Theory]
    [InlineData(20f, 10f)]
    [InlineData(36f, 12f)]
    [InlineData(60f, 15f)]
    public void The_lane_follows_the_finger_at_a_rate_set_by_speed(float speed, float catchUp)
    {
        using var race = new RaceFixture(maxSpeed: 80);
        race.Press();
        race.Rider.speed = speed;
        // Zero acceleration keeps the speed at the row's value during the measured frame, because
        // the catch-up rate is derived from it.
        race.Rider.acclearionRate = 0;
        race.Player.targetDeviation = 0.5f;
        race.Rider.deviation = 0f;
        race.DragTo(640);
        Assert.Equal(catchUp, race.Player.catchUpSpeed);
        // The gap is 0.5 - 0, and one frame closes catchUp * Dt of it. This holds only if the drag
        // to 640 leaves the target at 0.5.
        Assert.Equal(0.5f * catchUp * RaceFixture.Dt, race.Rider.deviation, 4);
    }

    [Fact]
    public void Lifting_the_finger_puts_the_relaxing_target_straight_into_the_lane()
    {
        using var race = new RaceFixture();
        race.Press(600);
        race.DragTo(640);
        race.Step(30);
        float target = race.Player.targetDeviation;
        race.Release();
        float expected = target + (0 - target) * RaceFixture.Dt * race.Player.releaseHardness;
        Assert.Equal(expected, race.Player.targetDeviation, 4);
        // Compared without tolerance: after the release the lane is the target itself and no
        // longer lags behind it.
        Assert.Equal(race.Player.targetDeviation, race.Rider.deviation);
    }

    [Fact]
    public void A_press_on_a_button_neither_starts_the_race_nor_moves_the_target()
    {
        using var race = new RaceFixture();
        var canvas = race.World.FindObjectOfType<Canvas>()!;
        UiFactory.CreateButton(canvas.transform, "Shop", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        race.Step();
        race.Press(640);
        Assert.False(race.Rider.isStart);
        // Sixty pixels would be a full lane if this press steered, so a target of exactly 0 shows
        // the drag was ignored.
        race.DragTo(700);
        Assert.Equal(0f, race.Player.targetDeviation);
        race.Release();
        race.Press(40); // away from the button
        Assert.True(race.Rider.isStart);
    }

    [Fact]
    public void Checking_a_press_against_the_buttons_allocates_nothing_for_player_or_rival()
    {
        using var race = new RaceFixture();
        var canvas = race.World.FindObjectOfType<Canvas>()!;
        UiFactory.CreateButton(canvas.transform, "Shop", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300));
        race.Step();
        race.Press(640);
        var rival = race.Rivals[0];
        Assert.True(race.Player.IsPointerClickUi());
        Assert.True(rival.IsPointerClickUi());
        // Both checks have already run once above, which keeps first-call work out of the measured
        // block.
        Assert.Equal(0, TestWorld.FewestBytesAllocated(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                race.Player.IsPointerClickUi();
                rival.IsPointerClickUi();
            }
        }));
    }

    [Fact]
    public void A_key_press_starts_the_race_and_a_held_key_steers_like_a_steady_drag()
    {
        using var race = new RaceFixture();
        race.Input.HoldKey(Key.Right);
        race.Step();
        Assert.True(race.Rider.isStart);
        // Keys feed the same steering step through the steer axis, which the backend writes.
        for (int i = 0; i < 30; i++)
        {
            race.World.Input.SteerAxis = 1f;
            race.Step();
        }
        Assert.InRange(race.Player.targetDeviation, 0.5f, 0.98f);
        Assert.True(race.Rider.deviation > 0.3f);
    }

    [Fact]
    public void After_the_finish_the_target_eases_to_the_finish_lane_at_half_the_release_rate()
    {
        using var race = new RaceFixture();
        race.Press();
        race.Rider.isfinish = true;
        race.Player.finishDeviation = 0.5f;
        race.Player.targetDeviation = 0f;
        // The long drag supplies the one frame and would push the target to its limit if steering
        // still counted after the finish.
        race.DragTo(900);
        // One frame closes Dt * 0.5 of the gap, and the gap from 0 to the finish lane is 0.5.
        Assert.Equal(0.5f * RaceFixture.Dt * 0.5f, race.Player.targetDeviation, 4);
        Assert.Equal(race.Player.targetDeviation, race.Rider.deviation);
    }
}
