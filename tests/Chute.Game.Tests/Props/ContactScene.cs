using Chute.Engine.Core;
using Chute.Game.Content.Levels;
using Chute.Game.Tests.Race;

namespace Chute.Game.Tests.Props;

/// <summary>
/// The test slide with the rivals spread far apart down it (so none touches another by chance), the player at
/// a given distance and whatever hazards and coins a test adds to the level.
/// </summary>
internal static class ContactScene
{
    public static RaceFixture Make(float playerStart = 10f, Action<LevelFile>? editLevel = null, bool finishLine = true,
        Action<World>? addToScene = null) =>
        new(addToScene: addToScene, bumpers: true, editLevel: level =>
        {
            level.racers.player.startDistance = playerStart;
            for (int i = 0; i < level.racers.rivals.Count; i++)
            {
                level.racers.rivals[i].startDistance = 100 + 40 * i;
                level.racers.rivals[i].deviation = 0;
            }
            editLevel?.Invoke(level);
        }, finishLine: finishLine);

    /// <summary>Steps frame by frame, calling <paramref name="each"/> before every frame, until <paramref name="done"/> or the limit.</summary>
    public static bool StepUntil(RaceFixture race, Func<bool> done, Action? each = null, int maxFrames = 240)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (done()) return true;
            each?.Invoke();
            race.Step();
        }
        return done();
    }
}
