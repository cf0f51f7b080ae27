using Chute.Engine.Core;

namespace Chute.Game.Core;

/// <summary>What happens when the race rules end a level: the level-end panel, or the progression without one.</summary>
public interface ILevelEnd
{
    /// <summary>The level is won or lost; whatever shows it appears <paramref name="panelDelay"/> seconds of real time later.</summary>
    void LevelEnded(GameState state, float panelDelay);
}

/// <summary>
/// The seam through which the finish line and the ground end a level without knowing the panels: the scene that builds
/// a level hands its world the <see cref="ILevelEnd"/> that answers. A world without one ends no level.
/// </summary>
public static class LevelEnd
{
    private static readonly PerWorld<ILevelEnd?> s_handler = new(null);

    public static void Use(World world, ILevelEnd? handler) => s_handler.Set(world, handler);

    public static ILevelEnd? Of(World world) => s_handler.Get(world);

    public static void Raise(World world, GameState state, float panelDelay) => Of(world)?.LevelEnded(state, panelDelay);
}
