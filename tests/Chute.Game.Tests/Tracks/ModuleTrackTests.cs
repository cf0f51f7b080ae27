/*
 * Builds small toboggan tracks in a throwaway world and checks the modules, the path points and
 * the rider that TobogganGenerator produces. Each test hands Track a callback that overrides the
 * generator's fields; Track loads the scene, steps one frame and makes the world current, after
 * which the test only reads results. The end module stands at the origin with its link at z = −2,
 * and the track grows from there towards negative z, so the expected coordinates all count from
 * −2. The finished path is read from a static member of the generator, not from the instance.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Logging;
using Chute.Game.Tracks;

namespace Chute.Game.Tests.Tracks;

/// <summary>
/// xUnit runs classes of one collection one after another, which matters here because TotalPath and
/// Movements.Moving are static and parallel tests would overwrite each other's values.
/// </summary>
[Collection(GameCollection.Name)]
public class ModuleTrackTests
{
    /// <summary>
    /// A straight test module <paramref name="length"/> long: origin at its downstream end, markers every unit from
    /// its upstream end (z = −length) to its origin, the link on the upstream end turned by <paramref name="linkYaw"/>.
    /// </summary>
    private static Prefab Module(string name, int length, float linkYaw = 0, bool withPath = true, bool markersActive = true,
        float lastMarkerOffset = 0) => new(name, root =>
    {
        var module = root.AddComponent<TobogganModule>();
        if (withPath)
        {
            var holder = root.CreateChild("Path");
            // Counts down so the upstream marker comes first: length 2 gives z = −2, −1, 0, which
            // is length + 1 markers. The offset shifts only the last one, at the origin.
            for (int i = length; i >= 0; i--)
            {
                var marker = holder.CreateChild("Marker");
                marker.transform.localPosition = new Vector3(0, 0, -i + (i == 0 ? lastMarkerOffset : 0));
                // Switches off the marker itself; the holder stays active, so the module still has
                // a path holder with children in it.
                marker.SetActive(markersActive);
            }
            module.pathHolder = holder.transform;
        }
        var link = root.CreateChild("Link");
        // The next module upstream takes its origin from this point, so a module of length 3 moves
        // the following one 3 units along −z when nothing is turned.
        link.transform.localPosition = new Vector3(0, 0, -length);
        link.transform.localEulerAngles = new Vector3(0, linkYaw, 0);
        module.endLink = link.transform;
    });

    private static readonly Prefab Rider = new("Rider", root => root.AddComponent<Movements>());

    private sealed class Track : IDisposable
    {
        /// <summary>
        /// The callback runs after the defaults are set and while the scene is still being built,
        /// so a test can replace any field before the generator starts work.
        /// </summary>
        public Track(Action<TobogganGenerator> setUp, Prefab? end = null, int seed = 1)
        {
            World = TestWorld.Create(out var log, seed);
            Log = log;
            World.Scenes.AddToBuild(new SceneDefinition("Track", w =>
            {
                var endModule = w.Instantiate(end ?? Module("End", 2), Vector3.Zero, Quaternion.Identity);
                Generator = w.CreateObject("Generator").AddComponent<TobogganGenerator>();
                // A live object in the scene, unlike startModule and playerPrefab, which are
                // templates.
                Generator.endPoint = endModule;
                Generator.startModule = Module("Start", 2);
                Generator.playerPrefab = Rider;
                setUp(Generator);
            }));
            World.Scenes.LoadScene(0);
            World.Step(TestWorld.Dt);
            Scope = World.MakeCurrent();
        }

        public World World { get; }
        public MemoryLogSink Log { get; }
        public TobogganGenerator Generator { get; private set; } = null!;
        private World.CurrentScope Scope { get; }
        /// <summary>
        /// Looked up afresh at each use, so it shows the static path as it is now, not as it was
        /// when the track was built.
        /// </summary>
        public List<Vector3> Path => TobogganGenerator.TotalPath;

        /// <summary>
        /// Names come in child order, which is build order from the end upstream. The component
        /// check leaves out the rider, which is also a child of the generator.
        /// </summary>
        public List<string> ModuleNames()
        {
            var names = new List<string>();
            foreach (var child in Generator.transform.Children)
                if (child.gameObject.GetComponent<TobogganModule>() != null) names.Add(child.name);
            return names;
        }

        public void Dispose()
        {
            // The scope goes first, so the world is no longer current when it is disposed.
            Scope.Dispose();
            World.Dispose();
        }
    }

    [Fact]
    public void Length_three_makes_two_random_picks_then_the_start_module_and_the_path_runs_from_the_start_to_the_end()
    {
        using var track = new Track(g =>
        {
            g.types = [Module("A", 3), Module("B", 5)];
            g.length = 3;
        });
        var names = track.ModuleNames();
        Assert.Equal(3, names.Count);
        Assert.All(names.Take(2), n => Assert.Contains(n, new[] { "A", "B" }));
        Assert.Equal("Start", names[2]);

        // Built upstream of the end module (origin at z = 0, link at z = −2): every module straight, shared joints once.
        int total = 2 + names.Take(2).Sum(n => n == "A" ? 3 : 5);
        // Picks of A then B give total = 2 + 3 + 5 = 10: 4 + 6 + 3 markers less 2 shared joints
        // make 11 points, from z = −12 to z = −2.
        Assert.Equal(total + 1, track.Path.Count);
        Assert.Equal(new Vector3(0, 0, -2 - total), track.Path[0]);
        Assert.Equal(new Vector3(0, 0, -2), track.Path[^1]);
        // Steps of exactly +1 in z prove both the downstream order and that no joint is doubled or
        // skipped.
        for (int i = 1; i < track.Path.Count; i++) Assert.Equal(1f, track.Path[i].Z - track.Path[i - 1].Z, 4);
    }

    [Fact]
    public void Each_copy_is_turned_by_its_links_world_yaw()
    {
        using var track = new Track(g =>
        {
            g.types = [Module("Bend", 4, linkYaw: 90)];
            g.length = 3;
        });
        var modules = track.Generator.transform.Children.Where(c => c.gameObject.GetComponent<TobogganModule>() != null).ToList();
        Assert.Equal(0f, modules[0].eulerAngles.Y, 3);
        Assert.Equal(90f, modules[1].eulerAngles.Y, 3);
        // Yaw adds up along the chain: the start module hangs off a link turned 90° inside a
        // module already turned 90°.
        Assert.Equal(180f, modules[2].eulerAngles.Y, 3);
        // The second bend hangs off the first one's link, four units upstream of it and turned a quarter.
        Assert.Equal(new Vector3(0, 0, -6), modules[1].position, new Vector3Comparer(1e-4f));
        // In the second bend, turned 90°, the local link offset (0, 0, −4) becomes (−4, 0, 0) in
        // the world, which is added to (0, 0, −6).
        Assert.Equal(new Vector3(-4, 0, -6), modules[2].position, new Vector3Comparer(1e-4f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_length_of_one_or_less_builds_only_the_start_module(int length)
    {
        using var track = new Track(g =>
        {
            g.types = [Module("A", 3)];
            g.length = length;
        });
        Assert.Equal(["Start"], track.ModuleNames());
        // The start module of length 2 has three markers; the end module adds none of its own.
        Assert.Equal(3, track.Path.Count);
        Assert.NotNull(track.Generator.Rider);
    }

    /// <summary>
    /// At z = −5 floats are about 5e−7 apart, so even an offset of −1e−5 gives a different value
    /// and both points stay.
    /// </summary>
    [Theory]
    [InlineData(0f, 1)]
    [InlineData(0.001f, 2)]
    [InlineData(-1e-5f, 2)]
    public void Joint_points_are_kept_once_only_when_exactly_equal(float offset, int pointsAtJoint)
    {
        // The start module's last marker meets the first marker of the module below it at z = −5, give or take the offset.
        using var track = new Track(g =>
        {
            g.types = [Module("A", 3)];
            g.length = 2;
            g.startModule = Module("Start", 2, lastMarkerOffset: offset);
        });
        // The 0.01 window catches both joint points but no neighbour, since those lie a full unit
        // away.
        Assert.Equal(pointsAtJoint, track.Path.Count(p => MathF.Abs(p.Z + 5f) < 0.01f));
        // Four markers of A and three of the start module make 7, or 6 when the joint is shared.
        Assert.Equal(6 + pointsAtJoint - 1, track.Path.Count);
    }

    [Fact]
    public void A_module_without_a_path_holder_adds_no_points_but_passes_its_link_on()
    {
        using var track = new Track(g =>
        {
            g.types = [Module("Blank", 4, withPath: false)];
            g.length = 2;
        });
        Assert.Equal(["Blank", "Start"], track.ModuleNames());
        // Blank spans z = −6 to −2 without points, so the start module runs from −8 to −6 and
        // supplies all three.
        Assert.Equal(new Vector3(0, 0, -8), track.Path[0]);
        Assert.Equal(3, track.Path.Count);
    }

    [Fact]
    public void Inactive_markers_add_no_points()
    {
        using var track = new Track(g =>
        {
            g.types = [Module("Hidden", 4, markersActive: false)];
            g.length = 2;
        });
        Assert.Equal(3, track.Path.Count);
        Assert.All(track.Path, p => Assert.InRange(p.Z, -8.01f, -5.99f));
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 1f)]
    public void The_rider_starts_on_the_first_segment_at_the_spawn_fraction(float percent, float expectedFraction, float nextPercent)
    {
        using var track = new Track(g =>
        {
            g.types = [Module("A", 3)];
            g.length = 1;
            g.spawnPosPercent = percent;
        });
        var p0 = track.Path[0];
        var p1 = track.Path[1];
        var rider = track.Generator.Rider!;
        // The path starts at z = −4 and its next point is −3, so a fraction of 0.5 puts the rider
        // at z = −3.5.
        var expected = p0 + (p1 - p0) * expectedFraction;
        Assert.Same(track.Generator.transform, rider.transform.parent);
        // Placed there with no turn (its point on the path has moved on by one frame since).
        Assert.Equal(expected, rider.transform.position);
        Assert.Equal(Quaternion.Identity, rider.transform.rotation);
        // The field is read after the frame in Track's constructor and is by then 1 higher than
        // the test set it: 0.5 has become 1.5.
        Assert.Equal(percent + nextPercent, track.Generator.spawnPosPercent, 4);
    }

    [Fact]
    public void The_riders_path_is_the_finished_list_without_repeats()
    {
        using var track = new Track(g =>
        {
            g.types = [Module("A", 3)];
            g.length = 4;
        });
        track.World.Step(TestWorld.Dt);
        var rider = track.Generator.Rider!.GetComponent<Movements>()!;
        // The rider holds the very same list object, so a change to the static path is a change to
        // the rider's path.
        Assert.Same(TobogganGenerator.TotalPath, rider.totalPath);
        Assert.Equal(track.Path.Distinct().Count(), rider.totalPath.Count);
        Assert.True(Movements.Moving);
    }

    [Fact]
    public void No_templates_with_a_length_of_two_or_more_stops_the_build_with_an_error()
    {
        using var track = new Track(g =>
        {
            g.types = [];
            g.length = 2;
        });
        // Not even the start module is placed, although it needs no random pick.
        Assert.Empty(track.ModuleNames());
        Assert.Null(track.Generator.Rider);
        Assert.True(track.Log.Contains(LogLevel.Error, TobogganGenerator.NoTypesError));
    }

    [Fact]
    public void A_template_without_a_module_stops_the_build_there()
    {
        using var track = new Track(g =>
        {
            g.types = [new Prefab("Plain", _ => { })];
            g.length = 4;
        });
        // The faulty copy stays under the generator, but the remaining picks and the start module
        // are not made.
        Assert.Single(track.Generator.transform.Children);
        Assert.Null(track.Generator.Rider);
        Assert.True(track.Log.Contains(LogLevel.Error, "'Plain' carries no TobogganModule"));
    }

    [Fact]
    public void A_path_of_fewer_than_two_points_places_no_rider()
    {
        using var track = new Track(g =>
        {
            g.types = [Module("A", 3)];
            g.length = 1;
            // Length 0 runs the marker loop once, giving a single point and so no segment to place
            // a rider on.
            g.startModule = Module("Start", 0);
        });
        Assert.Single(track.Path);
        Assert.Null(track.Generator.Rider);
        Assert.True(track.Log.Contains(LogLevel.Error, TobogganGenerator.ShortPathError));
    }
}
