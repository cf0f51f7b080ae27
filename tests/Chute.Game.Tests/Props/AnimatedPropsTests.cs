/*
 * Checks the props that move by themselves, and the drag reading of the input manager, by stepping
 * a small world frame by frame. A test builds its scene, finds the component, steps with
 * TestWorld.Dt (a sixtieth of a second) and compares the transform with arithmetic done in the
 * test. Where a start angle or phase belongs to the component, the test reads it back or checks a
 * range instead of assuming a value.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Game.Props;

namespace Chute.Game.Tests.Props;

[Collection(GameCollection.Name)]
public class AnimatedPropsTests
{
    [Fact]
    public void Swinging_props_with_the_defaults_go_from_0_to_65_degrees_and_back_at_25_to_35_degrees_a_second_each_at_its_own_phase()
    {
        using var world = TestWorld.WithScene(w =>
        {
            // Three copies of the same prop, so that their phases can be compared; the yaw of 40
            // is there to show that the swing leaves the other axes alone.
            for (int i = 0; i < 3; i++)
            {
                var prop = w.CreateObject("Swing " + i);
                prop.transform.localEulerAngles = new Vector3(0, 40, 0);
                prop.AddComponent<PingPongRotateX>();
            }
        });
        var props = world.FindObjectsOfType<PingPongRotateX>();
        var low = new float[3];
        var high = new float[3];
        Array.Fill(low, float.MaxValue);
        var previous = props.Select(p => p.transform.localEulerAngles.X).ToArray();
        var fastest = new float[3];

        // 600 frames are ten seconds. Even at the slowest 25 degrees a second, a full swing of 130
        // degrees takes 5.2 seconds, so both ends are reached whatever the phase.
        for (int frame = 0; frame < 600; frame++)
        {
            world.Step(TestWorld.Dt);
            for (int i = 0; i < 3; i++)
            {
                var e = props[i].transform.localEulerAngles;
                Assert.Equal(40f, e.Y, 2);
                low[i] = MathF.Min(low[i], e.X);
                high[i] = MathF.Max(high[i], e.X);
                // The largest step is kept because a frame in which the prop turns round at an end
                // covers less than its full speed.
                fastest[i] = MathF.Max(fastest[i], MathF.Abs(e.X - previous[i]) / TestWorld.Dt);
                previous[i] = e.X;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            Assert.InRange(low[i], -0.01f, 1f);
            Assert.InRange(high[i], 64f, 65.01f);
            Assert.InRange(props[i].actualSpeed, 25f, 35f);
            Assert.InRange(fastest[i], 24.5f, 35.5f);
        }
        Assert.Equal(3, props.Select(p => p.phaseOffset).Distinct().Count());
    }

    /// <summary>
    /// The input folds back at the range: 100 with a range of 65 is 35 past the end, so the angle
    /// is 65 − 35 = 30, and 130 is back at 0. Negative input mirrors, −10 giving 10, and a range of
    /// zero or less gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 65f, 0f)]
    [InlineData(65f, 65f, 65f)]
    [InlineData(100f, 65f, 30f)]
    [InlineData(130f, 65f, 0f)]
    [InlineData(-10f, 65f, 10f)]
    [InlineData(12f, 0f, 0f)]
    [InlineData(12f, -20f, 0f)]
    public void The_swing_is_a_triangle_wave_and_no_range_means_no_swing(float a, float range, float angle) =>
        Assert.Equal(angle, PingPongRotateX.Swing(a, range), 3);

    [Fact]
    public void A_spinning_prop_turns_about_z_at_its_speed_and_keeps_its_x_and_y()
    {
        using var world = TestWorld.WithScene(w =>
        {
            var prop = w.CreateObject("Fan");
            prop.transform.eulerAngles = new Vector3(20, 30, 10);
            prop.AddComponent<Rotate>();
        });
        var spin = world.FindObjectOfType<Rotate>()!;
        // The start angle is read from the component, so the test holds whatever it took over from
        // the transform; sixty frames then add one second's turn of 90 degrees.
        float z0 = spin.currentAngleZ;

        world.Step(60, TestWorld.Dt);

        Assert.Equal(z0 + 90, spin.currentAngleZ, 2);
        var e = spin.transform.eulerAngles;
        Assert.Equal(20f, e.X, 2);
        Assert.Equal(30f, e.Y, 2);
        Assert.Equal(z0 + 90, e.Z, 2);
    }

    [Fact]
    public void A_rolling_stone_swings_along_x_about_its_place_and_rolls_the_same_way_whichever_way_it_goes()
    {
        using var world = TestWorld.WithScene(w => w.AddObject<RollingStoneFollower>("Stone").transform.position = new Vector3(5, 2, 30));
        var stone = world.FindObjectOfType<RollingStoneFollower>()!;
        Assert.InRange(stone.timeOffset, 0f, 2 * MathF.PI);
        // Rolling without slipping: 50 units a second is 0.833 units a frame, over a circumference
        // of 3.14 for radius 0.5, which makes about −95.5 degrees a frame.
        float perFrame = -360f * 5 * 10 * TestWorld.Dt / (2 * MathF.PI * 0.5f);

        float minX = float.MaxValue, maxX = float.MinValue;
        for (int frame = 0; frame < 300; frame++)
        {
            var before = stone.transform.rotation;
            world.Step(TestWorld.Dt);
            var p = stone.transform.position;
            Assert.Equal(2f, p.Y, 4);
            Assert.Equal(30f, p.Z, 4);
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            // The turn this frame is about the stone's own z, by the same angle every frame.
            var turn = Quaternion.Inverse(before) * stone.transform.rotation;
            var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, perFrame * Mathf.Deg2Rad);
            // The absolute value is needed because a quaternion and its negative are the same
            // rotation.
            Assert.True(MathF.Abs(Quaternion.Dot(turn, expected)) > 0.9999f, $"frame {frame}");
        }
        // The stone swings 10 units either side of its x of 5, so from −5 to 15; the slack on the
        // inner side allows for frames that miss the exact end.
        Assert.InRange(minX, -5.01f, -4.5f);
        Assert.InRange(maxX, 14.5f, 15.01f);

        // The roll angle divides by the radius, and a NaN would spread through the whole rotation,
        // so one component is enough to check.
        stone.rockRadius = 0;
        world.Step(TestWorld.Dt);
        Assert.False(float.IsNaN(stone.transform.rotation.W));
    }

    [Fact]
    public void The_drag_is_nothing_on_the_press_the_movement_since_the_last_frame_while_held_and_0_on_release()
    {
        var input = new ScriptedInput();
        using var world = TestWorld.WithScene(w => w.AddObject<InputManager>("Input"));
        world.InputSource = input;
        // MouseX is read through the class and not through an object, so this world is made the
        // current one while the test runs.
        using var _ = world.MakeCurrent();

        input.Press(new Vector2(100, 300));
        world.Step(TestWorld.Dt);
        Assert.Equal(0f, InputManager.MouseX);
        input.Drag(new Vector2(130, 300));
        world.Step(TestWorld.Dt);
        Assert.Equal(30f, InputManager.MouseX);
        input.Drag(new Vector2(110, 300));
        world.Step(TestWorld.Dt);
        Assert.Equal(-20f, InputManager.MouseX);
        input.Release();
        world.Step(TestWorld.Dt);
        Assert.Equal(0f, InputManager.MouseX);

        // A new press far from where the last drag ended reports no jump.
        input.Press(new Vector2(900, 300));
        world.Step(TestWorld.Dt);
        // Measured from the last drag position, x = 110, this press would read as a jump of 790.
        Assert.Equal(0f, InputManager.MouseX);
        input.Drag(new Vector2(905, 300));
        world.Step(TestWorld.Dt);
        Assert.Equal(5f, InputManager.MouseX);
    }
}
