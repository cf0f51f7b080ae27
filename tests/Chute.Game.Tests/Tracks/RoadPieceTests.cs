/*
 * Checks the built-in road templates against what joining them needs: a start marker at the origin
 * facing +Z, level marker directions, and road surface beneath the markers. The pieces are
 * instantiated unturned at the world origin, so their world poses can be compared with template
 * values directly.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Rendering;
using Chute.Game.Tracks;

namespace Chute.Game.Tests.Tracks;

public class RoadPieceTests
{
    /// <summary>
    /// xUnit shows these names as test cases; Kind turns each back into its template kind.
    /// </summary>
    public static TheoryData<string> Kinds() => ["Road Start", "Road Straight", "Road Left Bend", "Road Right Bend", "Road Hill", "Jump Ramp", "Road Tunnel", "Road Link"];

    /// <summary>
    /// Any name not listed falls through to Link, so a misspelt entry in Kinds would quietly test
    /// Link instead.
    /// </summary>
    private static RoadPieces.Kind Kind(string name) => name switch
    {
        "Road Start" => RoadPieces.Start,
        "Road Straight" => RoadPieces.Straight,
        "Road Left Bend" => RoadPieces.LeftBend,
        "Road Right Bend" => RoadPieces.RightBend,
        "Road Hill" => RoadPieces.Hill,
        "Jump Ramp" => RoadPieces.Ramp,
        "Road Tunnel" => RoadPieces.Tunnel,
        _ => RoadPieces.Link,
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_piece_starts_at_its_origin_heading_forward_with_level_markers_close_together_and_road_under_each(string name)
    {
        using var world = TestWorld.Create();
        var piece = world.Instantiate(RoadPieces.Template(Kind(name)), Vector3.Zero, Quaternion.Identity);
        var markers = piece.GetComponent<SEPoints>()!.waypoints!;
        Assert.True(markers.Count >= 2);
        Assert.Equal(Vector3.Zero, markers[0].position);
        Assert.Equal(Vector3.UnitZ, markers[0].forward, new Vector3Comparer(1e-5f));
        // Mesh bounds are in the mesh's own space; comparing them with world positions works only
        // because the piece stands unturned at the origin.
        var bounds = piece.GetComponentInChildren<MeshRenderer>()!.mesh!.bounds;
        for (int i = 0; i < markers.Count; i++)
        {
            // Level directions: pieces join by a turn about the vertical alone.
            Assert.Equal(0f, markers[i].forward.Y, 5);
            if (i > 0) Assert.InRange(Vector3.Distance(markers[i].position, markers[i - 1].position), 0.5f, RoadPieces.MarkerSpacing + 0.01f);
            var p = markers[i].position;
            // Only X and Z are compared, so this shows the marker lies within the road's outline
            // box, not at its height.
            Assert.InRange(p.X, bounds.min.X, bounds.max.X);
            Assert.InRange(p.Z, bounds.min.Z, bounds.max.Z);
        }
    }

    [Fact]
    public void Bends_turn_their_way_a_ramp_ends_higher_than_it_starts_and_the_end_piece_has_no_markers()
    {
        using var world = TestWorld.Create();
        Transform End(RoadPieces.Kind kind) => world.Instantiate(RoadPieces.Template(kind), Vector3.Zero, Quaternion.Identity)
            .GetComponent<SEPoints>()!.waypoints![^1];
        // A left bend of −40° reads as 320, because the angle is reported between 0 and 360.
        Assert.Equal(320f, End(RoadPieces.LeftBend).eulerAngles.Y, 2);
        Assert.Equal(40f, End(RoadPieces.RightBend).eulerAngles.Y, 2);
        Assert.True(End(RoadPieces.Ramp).position.Y > 4f);
        Assert.Equal(0f, End(RoadPieces.Straight).position.Y, 4);
        Assert.Null(world.Instantiate(RoadPieces.EndTemplate()).GetComponent<SEPoints>());
    }
}
