// The game's design keeps static instances (GameManager, GameCanvasControl, Toast…); every game test may touch one,
// so the whole assembly runs one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Chute.Game.Tests;

/// <summary>Game tests touch the design's static instances, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameCollection
{
    public const string Name = "game statics";
}
