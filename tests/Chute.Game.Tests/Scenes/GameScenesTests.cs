/*
 * Checks how level files on disk become scenes and how a parsed level is shared. Both tests copy
 * shipped levels into a temporary folder, so they can break or replace files without touching the
 * game's own. One registers the folder with a world and looks at the scene list and the log; the
 * other calls LoadShared repeatedly while the file under one path changes.
 */
using Chute.Engine.Logging;
using Chute.Game.Content.Levels;
using Chute.Game.Scenes;

namespace Chute.Game.Tests.Scenes;

[Collection(GameCollection.Name)]
public sealed class GameScenesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own folder, and Dispose removes
    /// it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("chute-levels-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void A_broken_level_file_is_left_out_with_one_error_naming_it_and_the_others_keep_their_order()
    {
        var shipped = LevelFiles.List(LevelFiles.DefaultFolder);
        File.Copy(shipped[0], Path.Combine(_dir, "a.json"));
        // Cut off in the middle of the object, so it cannot be parsed.
        File.WriteAllText(Path.Combine(_dir, "b.json"), "{ \"version\": 1, ");
        File.Copy(shipped[1], Path.Combine(_dir, "c.json"));
        using var world = TestWorld.Create(out var log);

        var problems = GameScenes.Register(world, _dir);

        var problem = Assert.Single(problems);
        Assert.StartsWith("b.json: ", problem);
        Assert.Equal(1, log.Count(LogLevel.Error));
        Assert.Equal(3, world.Scenes.sceneCountInBuildSettings); // the start scene and the two good levels
        // Index 0 is the start scene and 1 is a.json, so c.json moves up to 2.
        Assert.Equal(LevelFiles.Load(shipped[1]).name, world.Scenes.GetBuildScene(2)!.Name);
    }

    [Fact]
    public void A_level_file_is_read_once_for_every_world_until_it_changes_on_disk()
    {
        var shipped = LevelFiles.List(LevelFiles.DefaultFolder);
        string path = Path.Combine(_dir, "a.json");
        File.Copy(shipped[0], path);
        var first = LevelFiles.LoadShared(path);
        Assert.Same(first, LevelFiles.LoadShared(path));

        // The path stays the same, so only the changed file can tell LoadShared to read again.
        File.Copy(shipped[1], path, overwrite: true);
        var changed = LevelFiles.LoadShared(path);
        Assert.NotSame(first, changed);
        Assert.Equal(LevelFiles.Load(shipped[1]).name, changed.name);

        // A broken file is never kept: it fails each time, and a good one in its place is read.
        File.WriteAllText(path, "{ \"version\": 1, ");
        Assert.Throws<LevelFormatException>(() => LevelFiles.LoadShared(path));
        Assert.Throws<LevelFormatException>(() => LevelFiles.LoadShared(path));
        File.Copy(shipped[0], path, overwrite: true);
        Assert.Equal(first.name, LevelFiles.LoadShared(path).name);
    }
}
