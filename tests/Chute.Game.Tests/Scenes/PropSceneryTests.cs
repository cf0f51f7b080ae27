/*
 * Checks in the shipped levels that pinwheels, flags and rolling stones stand where a rider can
 * see them but not hit them. The test builds a level's scene, takes the race path from the
 * player's PathFollower and measures each prop against the nearest point of that curve.
 */
using System.Numerics;
using Chute.Engine.Paths;
using Chute.Game.Content.Levels;
using Chute.Game.Props;
using Chute.Game.Race;
using Chute.Game.Scenes;
using Chute.Game.Tracks;

namespace Chute.Game.Tests.Scenes;

[Collection(GameCollection.Name)]
public sealed class PropSceneryTests
{
    /// <summary>
    /// Makes one test case of each level file in the default folder, so a level added there is
    /// covered with no change here.
    /// </summary>
    public static TheoryData<string> Levels() => [.. LevelFiles.List(LevelFiles.DefaultFolder)];

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_level_has_each_kind_of_moving_prop_beside_the_slide_at_the_racers_height(string file)
    {
        var level = LevelFiles.Load(file);
        using var world = TestWorld.WithScene(w => LevelScene.Build(w, level));
        var path = world.FindObjectOfType<PathFollower>()!.racePath!.path;
        // A level that gives no toboggan width is measured with 2. The lip is the slide's outer
        // edge, seen from the centre line.
        float lip = new SlideProfile(level.racers.player.tobogganWidth ?? 2f).HalfWidth * SlideProfile.LipReach;

        var pinwheels = world.FindObjectsOfType<Rotate>();
        var flags = world.FindObjectsOfType<PingPongRotateX>();
        var stones = world.FindObjectsOfType<RollingStoneFollower>();
        Assert.NotEmpty(pinwheels);
        Assert.NotEmpty(flags);
        Assert.NotEmpty(stones);

        foreach (var prop in pinwheels.Select(p => p.transform).Concat(flags.Select(f => f.transform)))
            AssertBesideTheSlide(path, lip, prop.position, prop.name);
        // A stone is checked at both ends of its run as well as where it starts.
        foreach (var stone in stones)
            for (int end = -1; end <= 1; end++)
                AssertBesideTheSlide(path, lip, stone.startPos + Vector3.UnitX * (end * stone.moveDistance), stone.name);
    }

    /// <summary>
    /// The distance across is measured in plan, without height, so a prop far below the slide
    /// cannot pass as being far to its side. It must be more than 5 clear of the lip but within 40
    /// of the curve; height is tested apart, to 8 either way.
    /// </summary>
    private static void AssertBesideTheSlide(VertexPath path, float lip, Vector3 at, string name)
    {
        var nearest = path.GetClosestPointOnPath(at);
        float across = Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(nearest.X, nearest.Z));
        Assert.True(across > lip + 5f, $"{name} at {at} stands {across:0.0} from the curve, on or against the slide");
        Assert.True(across < 40f, $"{name} at {at} stands {across:0.0} from the curve, too far to be seen riding by");
        Assert.InRange(at.Y - nearest.Y, -8f, 8f);
    }
}
