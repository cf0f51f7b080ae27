/*
 * Steps a small world holding a rider figure and reads the bones' transforms to check what the
 * animator's parameters do to the pose. Most tests build a rider, set Steering, Grounded or Dance,
 * step long enough for the pose to change, then look up bones by name and compare directions or
 * rotations. The last two tests need no stepping: they check the clothes' materials and the
 * figure's mesh triangles directly.
 */
using System.Numerics;
using Chute.Engine.Animation;
using Chute.Engine.Core;
using Chute.Engine.Rendering;

namespace Chute.Engine.Tests.Animation;

public class RiderAnimationTests
{
    private static RiderFigure NewRider(World world) => RiderFigure.Build(world, null, Color.Blue, new Color(1f, 0.8f, 0.6f));

    private static Transform Part(RiderFigure figure, string name) => FindDeep(figure.transform, name)!;

    /// <summary>
    /// Searches depth first, testing a transform before its children, so the first match on that
    /// path wins; null means the name is nowhere below.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.name == name) return t;
        foreach (var child in t.Children)
            if (FindDeep(child, name) is { } found) return found;
        return null;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void The_seated_rider_leans_toward_the_steering_side(float steering)
    {
        using var world = TestWorld.Create();
        var rider = NewRider(world);
        world.Step(TestWorld.Dt);
        // Without steering the hips must be upright sideways, so the lean measured later comes
        // from the parameter.
        Assert.Equal(0f, Part(rider, RiderFigure.Hips).up.X, 4);

        rider.animator.SetFloat("Steering", steering);
        world.Step(60, TestWorld.Dt);

        float lean = Part(rider, RiderFigure.Torso).up.X;
        Assert.Equal(MathF.Sign(steering), MathF.Sign(lean));
        Assert.True(MathF.Abs(lean) > 0.2f);
    }

    [Fact]
    public void A_held_pose_puts_back_a_bone_that_something_else_moved()
    {
        using var world = TestWorld.Create();
        var rider = NewRider(world);
        // Lets the seated pose settle first, because the later comparisons with the held values
        // are exact.
        world.Step(30, TestWorld.Dt);
        var torso = Part(rider, RiderFigure.Torso);
        var held = torso.localRotation;
        var heldAt = torso.localPosition;
        var heldUp = torso.up;

        torso.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        torso.localPosition += Vector3.UnitY;
        world.Step(TestWorld.Dt);

        Assert.Equal(held, torso.localRotation);
        Assert.Equal(heldUp, torso.up);
        Assert.Equal(heldAt, torso.localPosition);
    }

    [Fact]
    public void Clearing_grounded_spreads_the_arms_and_setting_it_brings_them_back()
    {
        using var world = TestWorld.Create();
        var rider = NewRider(world);
        world.Step(TestWorld.Dt);
        // The arm extends along its negative up axis, so -up.Z measures reach forward and -up.X
        // reach to the side.
        var arm = Part(rider, RiderFigure.ArmRight);
        Assert.True(-arm.up.Z > 0.5f, "seated arms reach forward to the sled");

        rider.animator.SetBool("Grounded", false);
        world.Step(60, TestWorld.Dt);
        Assert.True(-arm.up.X > 0.8f, "flying arms spread to the side");

        rider.animator.SetBool("Grounded", true);
        world.Step(60, TestWorld.Dt);
        Assert.True(-arm.up.Z > 0.5f);
    }

    [Fact]
    public void The_three_dances_are_distinct_moving_poses()
    {
        var poses = new List<Quaternion[]>();
        for (int dance = 1; dance <= 3; dance++)
        {
            // Each dance gets a fresh world, so all three are sampled at the same step, 53, and no
            // earlier dance blends in.
            using var world = TestWorld.Create();
            var rider = NewRider(world);
            rider.animator.SetInteger("Dance", dance);
            world.Step(40, TestWorld.Dt);
            var early = Snapshot(rider);
            world.Step(13, TestWorld.Dt);
            var later = Snapshot(rider);
            Assert.True(Distance(early, later) > 20f, $"dance {dance} moves");
            poses.Add(later);
        }

        Assert.True(Distance(poses[0], poses[1]) > 60f);
        Assert.True(Distance(poses[0], poses[2]) > 60f);
        Assert.True(Distance(poses[1], poses[2]) > 60f);
    }

    [Fact]
    public void Switching_clips_cross_fades_the_same_way_at_any_frame_rate()
    {
        // Returns the arm's direction a given time after Grounded is cleared. For 0.1 s that is 2
        // steps at 20 fps and 12 at 120 fps; zero seconds gives the seated pose.
        Vector3 ArmAfter(int fps, float seconds)
        {
            using var world = TestWorld.Create();
            var rider = NewRider(world);
            world.Step(1f / fps);
            rider.animator.SetBool("Grounded", false);
            world.Step((int)MathF.Round(seconds * fps), 1f / fps);
            return -Part(rider, RiderFigure.ArmRight).up;
        }

        var seated = ArmAfter(60, 0f);
        var halfway20 = ArmAfter(20, 0.1f);
        var halfway120 = ArmAfter(120, 0.1f);
        var spread = ArmAfter(60, 0.5f);

        // The margins on both sides prove the fade is still under way; two finished fades would
        // agree at any frame rate.
        Assert.True(halfway20.X > seated.X + 0.1f && halfway20.X < spread.X - 0.1f, "part way between the poses");
        Assert.True(Vector3.Distance(halfway20, halfway120) < 0.01f);
    }

    [Fact]
    public void Set_color_tints_each_riders_clothes_on_its_own_material()
    {
        using var world = TestWorld.Create();
        var a = NewRider(world);
        var b = NewRider(world);

        a.SetColor(Color.Green);

        Assert.All(a.clothes, r => Assert.Equal(Color.Green, r.DrawnMaterial.GetColor("_Color")));
        Assert.All(b.clothes, r => Assert.Equal(Color.Blue, r.DrawnMaterial.GetColor("_Color")));
        // The head is not part of the tinted clothes and must keep its own colour.
        Assert.NotEqual(Color.Green, a.head!.DrawnMaterial.color);
    }

    [Fact]
    public void Figure_meshes_face_outward_with_no_slivers()
    {
        var meshes = new[]
        {
            FigureMeshes.Box("b", new Vector3(0, 1, 0), new Vector3(1, 2, 3)),
            FigureMeshes.Sphere("s", new Vector3(0, 1, 0), 0.5f),
            FigureMeshes.Sphere("plain", new Vector3(0, 1, 0), 0.5f, 8),
        };
        foreach (var mesh in meshes)
        {
            var centre = mesh.bounds.center;
            for (int i = 0; i < mesh.triangles.Length; i += 3)
            {
                var a = mesh.vertices[mesh.triangles[i]];
                var b = mesh.vertices[mesh.triangles[i + 1]];
                var c = mesh.vertices[mesh.triangles[i + 2]];
                // The cross product's length is twice the triangle's area, and its direction
                // follows the vertex order. It must point the same way as the line from the mesh's
                // centre to the triangle's middle, a test that holds for convex shapes such as
                // these.
                var face = Vector3.Cross(b - a, c - a);
                Assert.True(face.LengthSquared() > 1e-12f, $"{mesh.Name} triangle {i / 3} is a sliver");
                Assert.True(Vector3.Dot(face, (a + b + c) / 3f - centre) > 0f, $"{mesh.Name} triangle {i / 3} faces inward");
            }
        }
    }

    private static Quaternion[] Snapshot(RiderFigure rider)
    {
        // Slot i holds the bone named at i, which lets Distance compare two snapshots index by
        // index.
        var names = RiderFigure.NewBoneNames();
        var result = new Quaternion[names.Length];
        for (int i = 0; i < names.Length; i++) result[i] = Part(rider, names[i]).rotation;
        return result;
    }

    /// <summary>Summed angle in degrees between the parts' rotations.</summary>
    private static float Distance(Quaternion[] a, Quaternion[] b)
    {
        float sum = 0f;
        // A quaternion and its negative are the same rotation, hence the absolute dot product; the
        // cap at 1 keeps rounding from making Acos return NaN. A dot of 0.5 gives 2 × 60 = 120
        // degrees.
        for (int i = 0; i < a.Length; i++)
            sum += 2f * MathF.Acos(MathF.Min(MathF.Abs(Quaternion.Dot(a[i], b[i])), 1f)) * (180f / MathF.PI);
        return sum;
    }
}
