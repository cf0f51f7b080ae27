/*
 * Checks that RoadMove carries its object backwards along its own axis at a fixed speed.
 */
using System.Numerics;
using Chute.Game.Tracks;

namespace Chute.Game.Tests.Tracks;

public class RoadMoveTests
{
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(90f, -1f, 0f)]
    public void A_mover_slides_backwards_along_its_own_axis_at_twenty_units_a_second_whatever_it_was_given(float yaw, float x, float z)
    {
        RoadMove mover = null!;
        using var world = TestWorld.WithScene(w =>
        {
            var o = w.CreateObject("Mover");
            o.transform.eulerAngles = new Vector3(0, yaw, 0);
            mover = o.AddComponent<RoadMove>();
            // Set to show that it has no effect: after the run the property reads 20, not 3.
            mover.MovingSpeed = 3f;
        });
        var from = mover.transform.position;
        world.Step(60, TestWorld.Dt);
        Assert.Equal(20f, mover.MovingSpeed);
        // Dividing by the distance covered at 20 units a second leaves a unit direction; yaw 90°
        // faces +X, so backwards is −X.
        var moved = (mover.transform.position - from) / (60 * TestWorld.Dt * 20f);
        Assert.Equal(x, moved.X, 3);
        Assert.Equal(z, moved.Z, 3);
    }
}
