/*
 * Checks how RoadGenerator chains road pieces: which template fills which slot, how each piece is
 * turned and moved onto the one before, and what happens when templates are missing or faulty.
 * Road sets up a world whose generator has a full set of templates, lets the test override them,
 * and builds only when Generate is called, so a test can change fields and build again. Joins are
 * measured between the last waypoint of one piece and the first of the next. Random choices are
 * covered by trying many seeds and checking limits rather than one fixed layout.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Game.Tracks;

namespace Chute.Game.Tests.Tracks;

[Collection(GameCollection.Name)]
public class RoadGeneratorTests
{
    /// <summary>
    /// A test piece: its start marker off the origin (so a turn about the piece's own axis moves it), its end marker
    /// <paramref name="length"/> further on and turned by <paramref name="endYaw"/>.
    /// </summary>
    private static Prefab Piece(string name, float length = 20, float endYaw = 0, float startYaw = 0, int markers = 2, bool withPoints = true) =>
        new(name, root =>
        {
            if (!withPoints) return;
            var points = root.AddComponent<SEPoints>();
            points.waypoints = [];
            for (int i = 0; i < markers; i++)
            {
                // Runs from 0 at the first marker to 1 at the last; a lone marker takes 0, since
                // markers − 1 would divide by zero.
                float u = markers == 1 ? 0 : (float)i / (markers - 1);
                var marker = root.CreateChild("Marker " + i).transform;
                // A length of 20 gives a start at (1, 0.5, 2) and an end at (7, 0.5, 22), so a
                // piece also drifts sideways and a join made from the piece's origin would miss.
                marker.localPosition = new Vector3(1 + u * length * 0.3f, 0.5f, 2 + u * length);
                // A lone marker is the first one and so takes startYaw, never endYaw.
                marker.localEulerAngles = new Vector3(0, i == 0 ? startYaw : i == markers - 1 ? endYaw : 0, 0);
                points.waypoints.Add(marker);
            }
        });

    /// <summary>
    /// The templates are shared by all tests and told apart by name. Bend alone changes the road's
    /// heading.
    /// </summary>
    private static readonly Prefab Straight = Piece("Road", 20);
    private static readonly Prefab Bend = Piece("Bend", 20, endYaw: 30);
    private static readonly Prefab Ramp = Piece("Ramp", 16);
    private static readonly Prefab Tunnel = Piece("Tunnel", 30);
    private static readonly Prefab Start = Piece("Start", 10);
    private static readonly Prefab Link = Piece("Link", 12);
    /// <summary>
    /// Has no waypoints, so it can only be placed by its own origin, and StartMarker or EndMarker
    /// would throw on it.
    /// </summary>
    private static readonly Prefab End = new("End", _ => { });

    private sealed class Road : IDisposable
    {
        public Road(Action<RoadGenerator>? setUp = null, int seed = 1)
        {
            World = TestWorld.Create(out var log, seed);
            Log = log;
            World.Scenes.AddToBuild(new SceneDefinition("Road", w =>
            {
                var root = w.CreateObject("Root");
                // The parent stands away from the world origin, so pieces placed in local instead
                // of world space would show up as shifted by (5, 3, 7).
                root.transform.position = new Vector3(5, 3, 7);
                Generator = w.CreateObject("Generator").AddComponent<RoadGenerator>();
                Generator.roadPrefabs = [Straight, Bend];
                Generator.jumpPrefabs = [Ramp];
                Generator.tunnelPrefab = Tunnel;
                Generator.startRoadPrefab = Start;
                Generator.fixedMiddlePrefab = Link;
                Generator.endRoadPrefab = End;
                Generator.rootParent = root.transform;
                // Runs last so that a test can empty or null any of the templates above.
                setUp?.Invoke(Generator);
            }));
            World.Scenes.LoadScene(0);
            World.Step(TestWorld.Dt);
            Scope = World.MakeCurrent();
        }

        public World World { get; }
        public MemoryLogSink Log { get; }
        public RoadGenerator Generator { get; private set; } = null!;
        private World.CurrentScope Scope { get; }

        /// <summary>
        /// Hands back spawnedRoads without copying it; tests that compare an old road with a new
        /// one copy the list before building again.
        /// </summary>
        public List<SceneObject> Generate()
        {
            Generator.GenerateRoad();
            return Generator.spawnedRoads;
        }

        public List<string> Names()
        {
            var names = new List<string>();
            foreach (var piece in Generator.spawnedRoads) names.Add(piece.name);
            return names;
        }

        public void Dispose()
        {
            Scope.Dispose();
            World.Dispose();
        }
    }

    private static Transform StartMarker(SceneObject piece) => piece.GetComponent<SEPoints>()!.waypoints![0];
    private static Transform EndMarker(SceneObject piece) => piece.GetComponent<SEPoints>()!.waypoints![^1];

    [Fact]
    public void A_default_road_opens_with_the_start_piece_closes_with_the_connecting_and_end_pieces_and_every_join_keeps_its_gap_and_drop()
    {
        int mostRamps = 0, tunnels = 0;
        // Ramps, tunnels and gaps are drawn at random, so the rules are checked on 40 different
        // roads.
        for (int seed = 1; seed <= 40; seed++)
        {
            using var road = new Road(seed: seed);
            var pieces = road.Generate();
            var names = road.Names();
            // Slot 0 is the start piece, slots 1 to 7 are drawn, slot 8 is the connecting piece
            // and slot 9 the end piece.
            Assert.Equal(10, pieces.Count);
            Assert.Equal("Start", names[0]);
            Assert.Equal(new Vector3(0, 0, -20), pieces[0].transform.position);
            Assert.Equal(Quaternion.Identity, pieces[0].transform.rotation);
            Assert.Equal("Link", names[8]);
            Assert.Equal("End", names[9]);
            Assert.Equal(EndMarker(pieces[8]).position, pieces[9].transform.position);
            // A dot product near 1 means the same rotation; comparing the components exactly would
            // fail on rounding.
            Assert.True(Quaternion.Dot(EndMarker(pieces[8]).rotation, pieces[9].transform.rotation) > 0.99999f, "end piece takes the link's end pose");

            int rampsHere = names.Count(n => n == "Ramp");
            // Two or three ramp slots; one of them may be the connecting slot.
            Assert.InRange(rampsHere, 1, 3);
            mostRamps = Math.Max(mostRamps, rampsHere);
            // Stops before slot 9, because the end piece has no markers to measure and was checked
            // above.
            for (int i = 1; i < 9; i++)
            {
                bool prevRamp = names[i - 1] == "Ramp", prevTunnel = names[i - 1] == "Tunnel", thisTunnel = names[i] == "Tunnel";
                Assert.False(prevRamp && names[i] == "Ramp", $"seed {seed}: ramps side by side at slot {i}");
                Assert.False(prevTunnel && thisTunnel, $"seed {seed}: tunnels back to back at slot {i}");
                if (thisTunnel) tunnels++;

                var end = EndMarker(pieces[i - 1]);
                var start = StartMarker(pieces[i]);
                Assert.True(Mathf.Angle(end.forward, start.forward) < 0.2f, $"seed {seed}: slot {i} not turned onto the road");
                // The offset between the two markers is split into a part along the road, a
                // vertical drop and a sideways rest that must vanish.
                var offset = start.position - end.position;
                float along = Vector3.Dot(offset, end.forward);
                float drop = -offset.Y;
                float sideways = (offset - end.forward * along - Vector3.UnitY * offset.Y).Length();
                // The gap behind the previous piece and the one in front of a tunnel add up: a
                // tunnel after a ramp lies 10 + 10 to 100 + 50 units on, an ordinary piece after
                // an ordinary one at 0.
                float minAlong = (prevRamp ? 10 : prevTunnel ? 10 : 0) + (thisTunnel ? 10 : 0);
                float maxAlong = (prevRamp ? 100 : prevTunnel ? 50 : 0) + (thisTunnel ? 50 : 0);
                Assert.InRange(along, minAlong - 1e-3f, maxAlong + 1e-3f);
                // Only the piece after a ramp lies lower, by 8 to 20 units; all other joins are
                // level within the tolerance.
                Assert.InRange(drop, prevRamp ? 8 - 1e-3f : -1e-3f, prevRamp ? 20 + 1e-3f : 1e-3f);
                Assert.True(sideways < 1e-3f, $"seed {seed}: slot {i} off the road's line by {sideways}");
            }
        }
        // Shows that the seeds reach the upper limit, so the range check on rampsHere has been
        // tried at its top end.
        Assert.Equal(3, mostRamps);
        Assert.True(tunnels > 0, "some roads hold a tunnel");
    }

    /// <summary>
    /// −4 counts as 0 and 9 as 5. The lower limit is one less than the clamped count because a ramp
    /// may fall on the connecting slot and not be seen.
    /// </summary>
    [Theory]
    [InlineData(-4, 0, 0)]
    [InlineData(0, 0, 0)]
    [InlineData(2, 1, 2)]
    [InlineData(9, 4, 5)]
    public void A_fixed_ramp_count_is_clamped_to_zero_to_five(int fixedCount, int min, int max)
    {
        using var road = new Road(g =>
        {
            g.randomJumpCount = false;
            g.fixedJumpCount = fixedCount;
            // A long road leaves room for five ramps that may not stand side by side.
            g.roadCount = 30;
            g.tunnelPrefab = null;
        });
        // A ramp slot on the connecting slot holds the connecting piece, so one ramp may not show.
        int ramps = road.Generate().Count(p => p.name == "Ramp");
        Assert.InRange(ramps, min, max);
    }

    [Fact]
    public void No_jump_templates_means_no_ramps_and_no_gaps()
    {
        using var road = new Road(g =>
        {
            g.jumpPrefabs = [];
            g.tunnelPrefab = null;
            g.roadCount = 12;
        });
        var pieces = road.Generate();
        // The end piece is left out because it has no start marker.
        for (int i = 1; i < pieces.Count - 1; i++)
            Assert.Equal(EndMarker(pieces[i - 1]).position, StartMarker(pieces[i]).position, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void A_ramp_slot_on_the_connecting_slot_holds_the_connecting_piece_and_the_end_piece_joins_it_without_a_gap()
    {
        bool seenOnLinkSlot = false;
        for (int seed = 1; seed <= 20; seed++)
        {
            using var road = new Road(g =>
            {
                g.roadCount = 4;
                g.randomJumpCount = false;
                g.fixedJumpCount = 1;
                g.tunnelPrefab = null;
            }, seed);
            var pieces = road.Generate();
            var names = road.Names();
            // Comparing names[1] with itself lets slot 1 hold anything while the other three slots
            // are fixed.
            Assert.Equal(["Start", names[1], "Link", "End"], names);
            // One ramp asked, slots 1 and 2 possible: an ordinary piece in slot 1 means the ramp fell on slot 2.
            if (names[1] != "Ramp") seenOnLinkSlot = true;
            // Even when the ramp was drawn for slot 2, the end piece sits right on the link's end
            // marker, with neither gap nor drop.
            Assert.Equal(EndMarker(pieces[2]).position, pieces[3].transform.position);
        }
        Assert.True(seenOnLinkSlot);
    }

    /// <summary>
    /// One slot still yields two pieces, since the start and end pieces are both placed; zero slots
    /// yield none.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { "Start", "End" })]
    [InlineData(2, new[] { "Start", "End" })]
    [InlineData(0, new string[0])]
    public void A_road_of_one_or_two_slots_is_the_start_piece_with_the_end_piece_on_its_end_marker(int roadCount, string[] expected)
    {
        using var road = new Road(g => g.roadCount = roadCount);
        var pieces = road.Generate();
        Assert.Equal(expected, road.Names());
        if (pieces.Count == 2) Assert.Equal(EndMarker(pieces[0]).position, pieces[1].transform.position);
    }

    [Fact]
    public void Without_a_start_template_a_random_ordinary_piece_opens_the_road_at_the_start_place()
    {
        using var road = new Road(g => g.startRoadPrefab = null);
        var pieces = road.Generate();
        Assert.Contains(pieces[0].name, new[] { "Road", "Bend" });
        Assert.Equal(RoadGenerator.StartPosition, pieces[0].transform.position);
    }

    [Fact]
    public void Without_the_connecting_template_the_road_stops_before_its_slot_and_no_end_piece_is_placed()
    {
        using var road = new Road(g => g.fixedMiddlePrefab = null);
        var names = road.Generate().ConvertAll(p => p.name);
        // Slots 0 to 7 are filled, then the build ends at slot 8 without logging an error, unlike
        // a missing road or end template.
        Assert.Equal(8, names.Count);
        Assert.DoesNotContain("End", names);
        Assert.Equal(0, road.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The limit itself, 0.1°, does not count as a difference. A marker turned by −20° makes the
    /// piece turn by +20°, so that the marker faces down the road.
    /// </summary>
    [Theory]
    [InlineData(0.05f, false)]
    [InlineData(0.1f, false)]
    [InlineData(0.5f, true)]
    [InlineData(-20f, true)]
    public void A_piece_is_turned_only_when_its_start_direction_differs_by_more_than_a_tenth_of_a_degree(float startYaw, bool turned)
    {
        var skewed = Piece("Skewed", 20, startYaw: startYaw);
        using var road = new Road(g =>
        {
            g.roadPrefabs = [skewed];
            g.jumpPrefabs = null;
            g.tunnelPrefab = null;
            g.roadCount = 4;
        });
        var pieces = road.Generate();
        // eulerAngles may read 359.5 for a turn of −0.5°; DeltaAngle brings it back to the signed
        // value.
        float yaw = Mathf.DeltaAngle(0, pieces[1].transform.eulerAngles.Y);
        if (turned) Assert.Equal(-startYaw, yaw, 2);
        else Assert.Equal(0f, yaw, 4);
        // The markers must meet whether or not the piece was turned. A turn about the piece's
        // origin moves its start marker, so the position has to be worked out from the turned
        // marker.
        Assert.Equal(EndMarker(pieces[0]).position, StartMarker(pieces[1]).position, new Vector3Comparer(1e-3f));
    }

    [Fact]
    public void A_bend_turns_the_next_piece_onto_its_end_direction()
    {
        using var road = new Road(g =>
        {
            g.roadPrefabs = [Bend];
            g.jumpPrefabs = null;
            g.tunnelPrefab = null;
            g.startRoadPrefab = Bend;
            g.roadCount = 5;
        });
        var pieces = road.Generate();
        // Each bend adds 30°: slots 1, 2 and 3 stand at 30°, 60° and 90°. Slot 3 is the connecting
        // piece, which follows the same rule.
        for (int i = 1; i < 4; i++)
            Assert.Equal(30f * i, pieces[i].transform.eulerAngles.Y, 2);
    }

    [Fact]
    public void Missing_templates_are_refused_with_their_messages_after_the_old_road_is_cleared()
    {
        using var road = new Road();
        // Copied, because the builds below empty the generator's list while these pieces are still
        // to be checked.
        var old = new List<SceneObject>(road.Generate());

        road.Generator.roadPrefabs = [];
        road.Generate();
        Assert.True(road.Log.Contains(LogLevel.Error, "请先设置 roadPrefabs！"));
        Assert.Empty(road.Generator.spawnedRoads);
        Assert.All(old, p => Assert.False(p.IsAlive));

        road.Generator.roadPrefabs = null;
        road.Generate();
        // The log keeps growing over the test, so two entries mean that the empty list and the
        // null list were each refused once.
        Assert.Equal(2, road.Log.Entries.Count(e => e.Message == RoadGenerator.NoRoadPrefabsError));

        // The road templates must be valid again, or the build would be refused for them before
        // the end template mattered.
        road.Generator.roadPrefabs = [Straight];
        road.Generator.endRoadPrefab = null;
        road.Generate();
        Assert.True(road.Log.Contains(LogLevel.Error, "请先指定 End Road Prefab！"));
        Assert.Empty(road.Generator.spawnedRoads);
    }

    [Theory]
    [InlineData(false, 2)]
    [InlineData(true, 1)]
    [InlineData(true, 0)]
    public void A_piece_without_two_markers_stops_the_build_and_stays_recorded(bool withPoints, int markers)
    {
        var faulty = Piece("Broken", markers: markers, withPoints: withPoints);
        if (!withPoints) faulty = new Prefab("Broken", _ => { });
        using var road = new Road(g =>
        {
            g.roadPrefabs = [faulty];
            g.jumpPrefabs = null;
            g.tunnelPrefab = null;
            // With logging on, a missing finished message proves that the build stopped; with it
            // off the message would be absent anyway.
            g.debugLog = true;
        });
        var names = road.Generate().ConvertAll(p => p.name);
        // The start piece has its own sound template, so the faulty one first appears in slot 1.
        // It stays in the list, where a later clear can find it.
        Assert.Equal(["Start", "Broken"], names);
        Assert.True(road.Log.Contains(LogLevel.Error, "预制体 Broken 缺少 SEPoints 或 waypoints 不足2个！"));
        Assert.False(road.Log.Contains(LogLevel.Info, RoadGenerator.BuiltMessage));
    }

    [Fact]
    public void A_finished_build_says_so_only_when_asked()
    {
        using var quiet = new Road();
        quiet.Generate();
        Assert.False(quiet.Log.Contains(LogLevel.Info, "道路生成完成！"));

        // Both worlds live until the method ends; chatty is disposed before quiet, so their
        // current-world scopes close in reverse order.
        using var chatty = new Road(g => g.debugLog = true);
        chatty.Generate();
        Assert.True(chatty.Log.Contains(LogLevel.Info, "道路生成完成！"));
    }

    [Fact]
    public void A_rebuild_or_a_clear_removes_every_piece_of_the_last_build_the_end_piece_included()
    {
        using var road = new Road();
        var first = new List<SceneObject>(road.Generate());
        var second = new List<SceneObject>(road.Generate());
        Assert.All(first, p => Assert.False(p.IsAlive));
        Assert.All(second, p => Assert.True(p.IsAlive));
        Assert.Equal(10, second.Count);

        road.Generator.ClearRoad();
        Assert.Empty(road.Generator.spawnedRoads);
        Assert.All(second, p => Assert.False(p.IsAlive));
        // The list and the pieces are checked right after the clear, the parent's children only
        // after one more frame.
        road.World.Step(TestWorld.Dt);
        Assert.Empty(road.Generator.rootParent!.Children);
    }

    [Fact]
    public void Pieces_are_made_under_the_root_parent()
    {
        using var road = new Road();
        foreach (var piece in road.Generate()) Assert.Same(road.Generator.rootParent, piece.transform.parent);
    }
}
