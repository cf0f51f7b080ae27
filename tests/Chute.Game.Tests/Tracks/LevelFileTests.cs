/*
 * Checks that level files are read into a complete race or refused with a useful message. The
 * shipped levels are loaded from the default folder and must hold the full number of slots and
 * rivals. The other tests use the small level in Valid: it is parsed as it stands, then once per
 * bad case with one fragment replaced. A refusal must be a LevelFormatException that names the
 * file and the place of the problem.
 */
using Chute.Game.Content.Levels;

namespace Chute.Game.Tests.Tracks;

public class LevelFileTests
{
    [Fact]
    public void Every_shipped_level_reads_and_holds_a_full_race()
    {
        var files = LevelFiles.List(LevelFiles.DefaultFolder);
        // Without a minimum count, an empty folder would let the loop below pass without checking
        // anything.
        Assert.True(files.Length >= 3, $"levels in {LevelFiles.DefaultFolder}");
        foreach (var file in files)
        {
            var level = LevelFiles.Load(file);
            // Six finish slots match the player plus the five rivals counted on the next line.
            Assert.Equal(6, level.finish.slots.Count);
            Assert.Equal(5, level.racers.rivals.Count);
            Assert.True(level.AllMarkers().Count > 20, file);
            Assert.False(string.IsNullOrWhiteSpace(level.notes), $"{file} says why it is tuned as it is");
        }
    }

    /// <summary>
    /// The three markers are about 10.05 apart, so the slide is about 20.1 long; the distances in
    /// the bad cases are judged against that. The rivals give no deviation, so that field is
    /// optional.
    /// </summary>
    private const string Valid = """
        {
          "version": 1, "name": "t",
          "pieces": [ { "name": "a", "markers": [[0, 10, 0], [0, 9, 10]] } ],
          "finish": { "markers": [[0, 8, 20]], "slots": [[0,8,20],[1,8,20],[2,8,20],[0,8,18],[1,8,18],[2,8,18]] },
          "racers": { "player": { "startDistance": 1, "deviation": 0 },
                      "rivals": [ {"startDistance": 1}, {"startDistance": 1}, {"startDistance": 1}, {"startDistance": 1}, {"startDistance": 1} ] }
        }
        """;

    [Fact]
    public void A_minimal_level_reads_and_its_markers_run_pieces_then_finish()
    {
        var level = LevelFiles.Parse(Valid, "t.json");
        // Two markers from the one piece and one from the finish make 3, and the finish marker
        // comes last, at index 2.
        Assert.Equal(3, level.AllMarkers().Count);
        Assert.Equal(new System.Numerics.Vector3(0, 8, 20), level.AllMarkers()[2]);
    }

    /// <summary>
    /// Rows that replace "racers" insert a new section in front of it and then put the key back.
    /// The row with 9 coins starts at 2 with spacing 3, so its last coin is at 2 + 8 × 3 = 26, past
    /// the slide's end at about 20.1.
    /// </summary>
    [Theory]
    [InlineData("\"version\": 1", "\"version\": 2", "has version 2")]
    [InlineData("[1,8,18],[2,8,18]]", "[1,8,18]]", "finish.slots must hold 6 positions, found 5")]
    [InlineData("[0, 9, 10]", "[0, 9]", "pieces[0].markers[1] must be [x, y, z]")]
    [InlineData("\"deviation\": 0", "\"deviation\": 1.5", "racers.player.deviation must lie in -1 … 1")]
    [InlineData("\"name\": \"t\",", "\"name\": \"t\", \"speedy\": true,", "is not a valid level")]
    [InlineData("[0, 9, 10]", "[0, 10, 0]", "marker 1 repeats the marker before it")]
    [InlineData("{\"startDistance\": 1}, {\"startDistance\": 1} ]", "{\"startDistance\": 1} ]", "racers.rivals must hold 5 rivals, found 4")]
    [InlineData("\"racers\"", "\"hazards\": [ {\"kind\": \"ramp\", \"distance\": 5}, {\"kind\": \"rmp\", \"distance\": 5} ], \"racers\"", "hazards[1].kind 'rmp' is not one of ramp, noFly")]
    [InlineData("\"racers\"", "\"hazards\": [ {\"kind\": \"obstacle\", \"distance\": 90} ], \"racers\"", "hazards[0].distance 90 lies past the end of the slide")]
    [InlineData("\"racers\"", "\"hazards\": [ {\"kind\": \"noFly\", \"distance\": 2, \"length\": 4} ], \"racers\"", "hazards[0].length must lie in 10")]
    [InlineData("\"racers\"", "\"hazards\": [ {\"kind\": \"ramp\", \"distance\": 2, \"lane\": 1.2} ], \"racers\"", "hazards[0].lane must lie in -1 … 1")]
    [InlineData("\"racers\"", "\"coins\": [ {\"shape\": \"arc\", \"distance\": 2, \"count\": 2} ], \"racers\"", "coins[0] is an arc without a toLane")]
    [InlineData("\"racers\"", "\"coins\": [ {\"distance\": 2, \"count\": 9, \"spacing\": 3} ], \"racers\"", "coins[0] runs past the end of the slide")]
    [InlineData("\"racers\"", "\"look\": {\"scenery\": \"moon\"}, \"racers\"", "look.scenery 'moon' is not one of meadow, pines")]
    [InlineData("\"racers\"", "\"props\": [ {\"kind\": \"windmill\", \"distance\": 2, \"offset\": 3} ], \"racers\"", "props[0].offset must keep the prop")]
    public void A_bad_level_gives_one_message_naming_the_file_and_the_problem(string find, string replace, string problem)
    {
        string json = Valid.Replace(find, replace);
        // If the fragment no longer occurs in Valid, the text stays unchanged and good; this stops
        // the test there, before the parser gets the blame.
        Assert.NotEqual(Valid, json);
        var e = Assert.Throws<LevelFormatException>(() => LevelFiles.Parse(json, "bad.json"));
        Assert.StartsWith("bad.json: ", e.Message);
        Assert.Contains(problem, e.Message);
    }
}
