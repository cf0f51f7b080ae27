using Chute.Engine.Core;
using Chute.Game.Content.Levels;
using Chute.Game.Content.Skins;
using Chute.Game.Scenes.Sandbox;

namespace Chute.Game.Scenes;

/// <summary>Puts the game's scenes into a world: the build list (start scene at index 0, then the levels) and the named scenes.</summary>
public static class GameScenes
{
    /// <summary>Registers every scene. Level files that cannot be used are left out, each with one error line; they are returned too.</summary>
    public static IReadOnlyList<string> Register(World world, string? levelFolder = null)
    {
        world.Scenes.AddToBuild(StartScene.Definition);
        world.Scenes.AddNamed(new SceneDefinition(SandboxScene.DayName, SandboxScene.BuildDay));
        world.Scenes.AddNamed(new SceneDefinition(SandboxScene.DuskName, SandboxScene.BuildDusk));
        world.Scenes.AddNamed(MainMenuScene.Definition);
        world.Scenes.AddNamed(LoadingScene.Definition);
        world.Scenes.AddNamed(new SceneDefinition(SkinGalleryScene.Name, SkinGalleryScene.Build));
        world.Scenes.AddNamed(SkinShopScene.Definition(() => SkinCatalogue.Default));
        world.Scenes.AddNamed(new SceneDefinition(CarTestScene.Name, CarTestScene.Build));
        world.Scenes.AddNamed(new SceneDefinition(LaneRunScene.Name, LaneRunScene.Build));
        world.Scenes.AddNamed(ModuleTrackScene.Definition);
        world.Scenes.AddNamed(RoadBuilderScene.Definition);
        world.Scenes.AddNamed(ExtrasScene.Definition);

        var problems = new List<string>();
        foreach (var file in LevelFiles.List(levelFolder ?? LevelFiles.DefaultFolder))
        {
            try
            {
                var level = LevelFiles.LoadShared(file);
                world.Scenes.AddToBuild(LevelScene.Definition(level, () => SkinCatalogue.Default,
                    (container, name) => SkinModels.BuildNamed(container, SkinCatalogue.Default, name)));
            }
            catch (LevelFormatException e)
            {
                world.Log.Error(e.Message);
                problems.Add(e.Message);
            }
        }
        return problems;
    }
}
