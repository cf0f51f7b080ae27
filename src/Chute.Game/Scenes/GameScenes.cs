using Chute.Engine;
using Chute.Game.Scenes.Sandbox;

namespace Chute.Game.Scenes;

/// <summary>Puts the game's scenes into a world: the build list (start scene at index 0) and the named scenes.</summary>
public static class GameScenes
{
    public static void Register(World world)
    {
        world.Scenes.AddToBuild(new SceneDefinition(SandboxScene.DayName, SandboxScene.BuildDay));
        world.Scenes.AddNamed(new SceneDefinition(SandboxScene.DuskName, SandboxScene.BuildDusk));
        world.Scenes.AddNamed(new SceneDefinition(SkinGalleryScene.Name, SkinGalleryScene.Build));
    }
}
