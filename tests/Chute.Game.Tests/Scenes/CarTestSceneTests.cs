/*
 * Drives the car test scene through whole simulated runs and checks the outcome rather than single
 * forces. Open builds a world with the scenes registered, sets the input and loads the scene; the
 * tests then step it and read the car's rigidbody, its axles and the CarCourse that tracks
 * checkpoints. One run is steered by the AutoPilot, while the others use an AxisInput whose fields
 * the test changes between steps.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Input;
using Chute.Engine.Logging;
using Chute.Engine.Physics;
using Chute.Game.Props;
using Chute.Game.Race;
using Chute.Game.Scenes;
using Chute.Game.Tests.Props;

namespace Chute.Game.Tests.Scenes;

[Collection(GameCollection.Name)]
public class CarTestSceneTests
{
    /// <summary>
    /// The input is in place before the scene loads, and one step is run after loading so that the
    /// tests can find the scene's objects at once.
    /// </summary>
    private static World Open(IInputSource input, out MemoryLogSink log)
    {
        var world = TestWorld.Create(out log);
        GameScenes.Register(world);
        world.InputSource = input;
        world.Scenes.LoadScene(CarTestScene.Name);
        world.Step(TestWorld.Dt);
        return world;
    }

    [Fact]
    public void Under_the_pilot_the_car_laps_the_course_over_both_ramps_steering_and_spinning_its_wheels_and_stops_past_the_finish()
    {
        using var world = Open(new AutoPilot(null, 1), out var log);
        var course = world.FindObjectOfType<CarCourse>()!;
        var driver = world.FindObjectOfType<CarDriver>()!;
        var body = driver.GetComponent<Rigidbody>()!;
        int airborneSteps = 0, jumps = 0;
        bool wasAirborne = false;
        float mostSteer = 0f, mostSpin = 0f;
        // Runs for at most 3600 frames, a minute of play. Crossing the finish is not enough to end
        // it: the car must also have come almost to rest.
        for (int frame = 0; frame < 60 * 60 && !(course.finished && body.velocity.Length() < 0.1f); frame++)
        {
            world.Step(TestWorld.Dt);
            // Only the left wheels are looked at; the car counts as airborne when none of them
            // touches the ground.
            bool airborne = driver.axleInfos.TrueForAll(a => !a.leftWheelCollider!.isGrounded);
            if (airborne) airborneSteps++;
            // Counts the change from ground to air, so a flight of many frames is one jump.
            if (airborne && !wasAirborne) jumps++;
            wasAirborne = airborne;
            var front = driver.axleInfos[0];
            // DeltaAngle takes the short way round: a mesh at 350 degrees on a car at 5 gives -15,
            // not 345.
            float meshTurn = Mathf.DeltaAngle(driver.transform.eulerAngles.Y, front.leftWheelMesh!.transform.eulerAngles.Y);
            mostSteer = MathF.Max(mostSteer, MathF.Abs(meshTurn));
            mostSpin = MathF.Max(mostSpin, driver.axleInfos[2].leftWheelCollider!.rpm);
        }

        Assert.True(course.finished, $"stuck before checkpoint {course.nextCheckpoint}");
        Assert.InRange(course.lapTime, 20f, 50f);
        Assert.True(body.velocity.Length() < 0.1f, "the brake stops the car past the finish");
        Assert.True(Vector3.Distance(body.position, CarTestScene.Checkpoints[^1]) < 25f);
        Assert.True(jumps >= 2, $"{jumps} jumps");
        Assert.True(airborneSteps > 20);
        Assert.True(mostSteer > 10f, $"the front wheel meshes turned at most {mostSteer}°");
        Assert.True(mostSpin > 200f, $"the rear wheels spun at most {mostSpin} rpm");
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.Equal(0, log.Count(LogLevel.Warning));
        Assert.True(log.Contains(LogLevel.Info, "Car course finished."));
    }

    [Fact]
    public void Left_alone_the_car_drives_off_by_itself_and_Space_brings_it_to_a_stop()
    {
        var input = new AxisInput();
        using var world = Open(input, out _);
        var body = world.Find(CarTestScene.CarName)!.GetComponent<Rigidbody>()!;
        // No key is touched for these three seconds, so the speed reached comes from the car
        // itself.
        world.Step(180, TestWorld.Dt);
        Assert.True(body.velocity.Z > 4f, $"speed {body.velocity.Z}");
        Assert.True(MathF.Abs(body.position.X) < 0.2f, "straight ahead");

        input.space = true;
        world.Step(150, TestWorld.Dt);
        Assert.True(body.velocity.Length() < 0.2f, $"still at {body.velocity.Length()}");
    }

    [Fact]
    public void A_car_left_on_its_roof_is_put_back_on_its_wheels_at_its_last_checkpoint()
    {
        // Space is held from the start so that the car does not drive off while it waits to be put
        // back.
        using var world = Open(new AxisInput { space = true }, out _);
        var course = world.FindObjectOfType<CarCourse>()!;
        var car = world.Find(CarTestScene.CarName)!.transform;
        world.Step(30, TestWorld.Dt);
        // With checkpoint 3 as the next one, the last one taken is index 2, and that is where the
        // car must reappear.
        course.nextCheckpoint = 3;
        car.SetPositionAndRotation(new Vector3(30, 2, 60), EulerAngles.ToQuaternion(0, 0, 180));
        // The wait is split to bracket the delay: after 60 frames the car still lies there, and
        // after 150 it has been put back.
        world.Step(60, TestWorld.Dt);
        Assert.True(car.up.Y < 0.3f, "still on its roof a second later");

        world.Step(90, TestWorld.Dt);
        Assert.True(car.up.Y > 0.9f);
        var taken = CarTestScene.Checkpoints[2];
        Assert.True(new Vector2(car.position.X - taken.X, car.position.Z - taken.Z).Length() < 1f, $"at {car.position}");
        // Being put back must not cost or grant progress on the course.
        Assert.Equal(3, course.nextCheckpoint);
    }
}
