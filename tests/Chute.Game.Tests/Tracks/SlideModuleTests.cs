/*
 * Checks the slide modules one kind at a time and then against each other. Kinds feeds names to
 * the theory and Find turns each back into its kind, so a failing case shows a readable name. The
 * theory builds a module in a temporary world and reads its path in world space, from the upstream
 * link down to the origin. The last test compares the middle kinds by colour and by where their
 * centre lines begin.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Game.Tracks;

namespace Chute.Game.Tests.Tracks;

[Collection(GameCollection.Name)]
public class SlideModuleTests
{
    public static TheoryData<string> Kinds()
    {
        var data = new TheoryData<string>();
        foreach (var kind in SlideModules.MiddleKinds) data.Add(kind.Name);
        data.Add(SlideModules.Start.Name);
        data.Add(SlideModules.End.Name);
        return data;
    }

    /// <summary>
    /// Single throws when a name is missing or shared by two middle kinds, so names must stay
    /// unique.
    /// </summary>
    private static SlideModules.Kind Find(string name) =>
        name == SlideModules.Start.Name ? SlideModules.Start : name == SlideModules.End.Name ? SlideModules.End : SlideModules.MiddleKinds.Single(k => k.Name == name);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_runs_downhill_to_its_origin_with_its_link_on_its_upstream_end_and_a_surface_under_every_marker(string name)
    {
        var kind = Find(name);
        using var world = TestWorld.WithScene(_ => { });
        using var scope = world.MakeCurrent();
        // Placing the copy off the origin and yawed by 30 degrees makes a path left in local space
        // fail the checks below.
        var copy = world.Instantiate(SlideModules.Template(kind, 4f), new Vector3(10, 50, -20), EulerAngles.ToQuaternion(0f, 30f, 0f));
        var module = copy.GetComponent<TobogganModule>()!;
        var path = module.Path;

        Assert.True(path.Count >= 5);
        Assert.Equal(copy.transform.position, path[^1]);
        Assert.Equal(module.endLink!.position, path[0]);
        Assert.True(path[0].Y > path[^1].Y, "the module runs downhill");
        // The lower bound rules out repeated markers, the upper one gaps wider than the spacing.
        for (int i = 1; i < path.Count; i++) Assert.InRange(Vector3.Distance(path[i], path[i - 1]), 0.01f, SlideModules.MarkerSpacing + 0.01f);

        // Heading at the joints: +z of the module at its origin, the link's own forward at its upstream end.
        var lastStep = Vector3.Normalize(path[^1] - path[^2]);
        var forward = copy.transform.forward;
        // Dropping Y and dividing by the horizontal length compares heading without slope; 0.999
        // allows about 2.5 degrees.
        Assert.True(Vector3.Dot(new Vector3(lastStep.X, 0, lastStep.Z) / new Vector2(lastStep.X, lastStep.Z).Length(), forward) > 0.999f);
        var firstStep = Vector3.Normalize(path[1] - path[0]);
        Assert.True(Vector3.Dot(new Vector3(firstStep.X, 0, firstStep.Z) / new Vector2(firstStep.X, firstStep.Z).Length(), module.endLink.forward) > 0.999f);

        // The two end markers sit on the surface's own edge, which the neighbouring module shares.
        foreach (var p in path.Skip(1).SkipLast(1))
            Assert.True(world.Physics.Raycast(p + Vector3.UnitY, -Vector3.UnitY, 10f, Movements.TrackLayerMask, out _), $"{name}: no surface under {p}");
    }

    [Fact]
    public void The_middle_kinds_differ_in_shape_and_colour()
    {
        var kinds = SlideModules.MiddleKinds;
        Assert.True(kinds.Count >= 6);
        Assert.Equal(kinds.Count, kinds.Select(k => k.Color).Distinct().Count());
        // Ends are rounded to 0.1 and yaw to a whole number, so kinds must differ by more than
        // rounding noise.
        var ends = kinds.Select(k =>
        {
            var (points, linkYaw) = SlideModules.CentreLine(k);
            return (MathF.Round(points[0].X, 1), MathF.Round(points[0].Y, 1), MathF.Round(points[0].Z, 1), MathF.Round(linkYaw));
        }).ToList();
        Assert.Equal(kinds.Count, ends.Distinct().Count());
    }
}
