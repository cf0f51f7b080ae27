using Chute.Engine.Core;
using Chute.Game.Flow;

namespace Chute.Game.Scenes;

/// <summary>
/// Build index 0: holds the level loader that lives for the whole run. Its activation opens the stored level at once
/// (level 1 on the first launch), so the scene itself is never seen for more than a frame.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    public static SceneDefinition Definition { get; } = new(Name, Build);

    public static void Build(World world)
    {
        var loader = world.CreateObject(nameof(LevelLoader)).AddComponent<LevelLoader>();
        loader.isInitScene = true;
        SoundAndEffects.PlaceSoundmanager(world);
    }
}
