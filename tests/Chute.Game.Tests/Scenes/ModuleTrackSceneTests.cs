using Chute.Engine.Input;
using Chute.Engine.Logging;
using Chute.Game.Race;
using Chute.Game.Scenes;
using Chute.Game.Tracks;

namespace Chute.Game.Tests.Scenes;

[Collection(GameCollection.Name)]
public class ModuleTrackSceneTests
{
    [Fact]
    public void The_autopilot_rides_a_generated_track_to_its_end_with_no_error()
    {
        using var world = TestWorld.Create(out var log, seed: 5);
        GameScenes.Register(world);
        world.InputSource = new AutoPilot(null, 5);
        world.Scenes.LoadScene(ModuleTrackScene.Name);
        world.Step(TestWorld.Dt);
        var control = world.FindObjectOfType<ModuleTrackControl>()!;
        for (int frame = 0; frame < 60 * 120 && !control.Finished; frame++) world.Step(TestWorld.Dt);

        Assert.True(control.Finished, "parked at the last point");
        Assert.Equal(ModuleTrackScene.TrackLength, world.FindObjectsOfType<TobogganModule>().Length - 1);
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.Equal(0, log.Count(LogLevel.Warning));
    }

    [Fact]
    public void Every_start_builds_another_track_and_escape_goes_back_to_the_start_scene()
    {
        using var world = TestWorld.Create(seed: 5);
        GameScenes.Register(world);
        var input = new ScriptedInput();
        world.InputSource = input;
        world.Scenes.LoadScene(ModuleTrackScene.Name);
        world.Step(TestWorld.Dt);
        List<System.Numerics.Vector3> first;
        using (world.MakeCurrent()) first = [.. TobogganGenerator.TotalPath];

        input.HoldKey(Key.R);
        world.Step(TestWorld.Dt);
        input.ReleaseKey(Key.R);
        world.Step(2, TestWorld.Dt);
        using (world.MakeCurrent()) Assert.NotEqual(first, TobogganGenerator.TotalPath);

        input.HoldKey(Key.Escape);
        world.Step(2, TestWorld.Dt);
        Assert.NotEqual(ModuleTrackScene.Name, world.Scenes.ActiveScene.name);
    }
}
