using System.Runtime.CompilerServices;
using Chute.Engine.Core;

namespace Chute.Game.Props;

/// <summary>
/// The draws that only change how scenery moves (a prop's phase, its pace). They come from a stream of their own,
/// derived from the run's seed, so that placing or taking away a prop never changes how a race with that seed goes.
/// </summary>
internal static class SceneryRandom
{
    private static readonly ConditionalWeakTable<World, GameRandom> s_streams = new();

    public static GameRandom Of(World world) =>
        s_streams.GetValue(world, static w => new GameRandom(unchecked(w.Seed * 486187739 + 0x5CE7E)));
}
