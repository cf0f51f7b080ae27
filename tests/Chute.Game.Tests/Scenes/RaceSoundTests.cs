/*
 * Plays one race with scripted input and compares how often each sound was played with what
 * happened in the race. The run has to include a start, a flight, a landing, a boost and a finish,
 * in that order, before the counts are read.
 */
using System.Numerics;
using Chute.Engine.Input;
using Chute.Game.Race;
using Chute.Game.Scenes;

namespace Chute.Game.Tests.Scenes;

[Collection(GameCollection.Name)]
public sealed class RaceSoundTests
{
    [Fact]
    public void A_race_to_the_finish_sounds_the_count_the_music_the_players_flights_its_boost_and_the_win()
    {
        using var world = TestWorld.Create(seed: 5);
        var input = new ScriptedInput();
        world.InputSource = input;
        GameScenes.Register(world);
        // Index 0 is the start scene, so this is the first level.
        world.Scenes.LoadScene(1);
        world.Step(TestWorld.Dt);
        using var _ = world.MakeCurrent();
        var player = world.FindObjectOfType<PathFollower>()!;

        // Start, then drag hard right until the racer leaves the slide.
        float x = 640;
        input.Press(new Vector2(x, 360));
        world.Step(TestWorld.Dt);
        // The pointer moves 6 further right each frame until the first flight begins, for ten
        // seconds at most.
        for (int f = 0; f < 600 && player.flights == 0; f++)
        {
            x += 6;
            input.Drag(new Vector2(x, 360));
            world.Step(TestWorld.Dt);
        }
        input.Release();
        // Waits for the landing, and a second more, so that the boost is given to a riding player.
        for (int f = 0; f < 600 && !player.onPath; f++) world.Step(TestWorld.Dt);
        world.Step(60, TestWorld.Dt);
        player.ActivateSuperBoost();
        for (int f = 0; f < 60 * 180 && !player.isfinish; f++) world.Step(TestWorld.Dt);
        world.Step(30, TestWorld.Dt);

        Assert.True(player.isfinish, "the player never reached the finish");
        Assert.True(player.flights > 0, "the player never took off");
        var heard = world.AudioPlays;
        Assert.Equal(1, heard["Music"]);
        Assert.Equal(0, heard["MenuMusic"]);
        Assert.Equal(3, heard["CountdownBeep"]);
        Assert.Equal(1, heard["CountdownGo"]);
        // Rivals fly and land too, but only the player's racer is heard doing it.
        Assert.Equal(player.flights, heard["WingFlap"]);
        Assert.Equal(player.flights, heard["LandingThud"]);
        Assert.Equal(1, heard["BoostWhoosh"]);
        Assert.Equal(1, heard["WinJingle"]);
        Assert.Equal(0, heard["FailSting"]);
    }
}
