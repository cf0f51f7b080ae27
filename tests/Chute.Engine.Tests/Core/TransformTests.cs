/*
 * Pins the conventions of the engine's rotations and transform hierarchy: which way positive
 * angles turn, the order in which they combine, and what survives a change of parent. The tests
 * build small worlds, set a pose through one property and read it back through another, so Euler
 * angles, quaternions, positions and parenting are checked against one another. Near does the
 * vector comparisons, because float trigonometry rarely lands on exact values.
 */
using System.Numerics;
using Chute.Engine.Core;

namespace Chute.Engine.Tests.Core;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 45, 0)]
    [InlineData(0, 0, 60)]
    [InlineData(10, 20, 30)]
    [InlineData(350, 270, 5)]
    [InlineData(80, 190, 300)]
    [InlineData(-30, -90, -45)]   // read back as 330, 270, 315
    [InlineData(0, 360, 0)]       // read back as 0
    public void Euler_angles_round_trip_into_0_to_360(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(x, y, z);
        var back = EulerAngles.FromQuaternion(q);

        foreach (var c in new[] { back.X, back.Y, back.Z }) Assert.InRange(c, 0f, 360f);
        // The same rotation, whatever the representation.
        Assert.True(Mathf.Angle(q, EulerAngles.ToQuaternion(back)) < 0.05f, $"{x},{y},{z} read back as {back}");
        // Beyond ±90° of pitch the same rotation also has a second set of angles, so components
        // are compared only for pitches inside that range; 350 qualifies through the second
        // clause. The comparison is linear, so 359.99 read back for 0 would fail here though the
        // angle check above accepts it.
        if (x is > -90 and < 90 || x is > 270 and < 450) Near(new Vector3(EulerAngles.Wrap360(x), EulerAngles.Wrap360(y), EulerAngles.Wrap360(z)), back, 0.05f);
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y_and_positive_yaw_turns_forward_to_the_right()
    {
        var obj = new World().CreateObject("o");
        obj.transform.eulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, obj.transform.forward);

        // z first (roll the right axis up), then x (pitch), then y (yaw).
        var q = EulerAngles.ToQuaternion(0, 90, 90);
        // System.Numerics applies the right factor first, so this product rolls about z and then
        // yaws about y; the zero pitch between them drops out.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Assert.True(Mathf.Angle(expected, q) < 0.01f);

        obj.transform.eulerAngles = new Vector3(30, 0, 0);
        Assert.True(obj.transform.forward.Y < 0, "positive pitch tips forward down");
    }

    [Fact]
    public void Child_world_pose_follows_the_parent_and_set_parent_keeps_or_drops_it()
    {
        using var world = TestWorld.Create();
        var parent = world.CreateObject("p").transform;
        var child = world.CreateObject("c").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);

        child.position = new Vector3(0, 0, 5);
        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(0, 0, 5), child.position);

        // Detaching has to keep the world pose by default: that returns the local rotation to
        // identity, without which the forward check on +x would fail.
        child.SetParent(null);
        child.localPosition = new Vector3(0, 0, 1);
        child.SetParent(parent, worldPositionStays: false);
        // Local +z of the parent points along world +x, scaled by 2.
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);

        parent.position += new Vector3(0, 3, 0);
        Near(new Vector3(12, 3, 0), child.position);
        Assert.Equal(0, child.GetSiblingIndex());
    }

    [Fact]
    public void Rotate_in_self_and_world_space_and_translate()
    {
        using var world = TestWorld.Create();
        var t = world.CreateObject("t").transform;
        t.eulerAngles = new Vector3(0, 0, 90); // roll: own up now points along world −x
        // Forward goes to own +x, which the roll has turned to world +y; the world-space turn
        // below takes it to world +x instead.
        t.Rotate(Vector3.UnitY, 90, Space.Self);   // about own up (world −x)
        var selfForward = t.forward;
        t.rotation = EulerAngles.ToQuaternion(0, 0, 90);
        t.Rotate(Vector3.UnitY, 90, Space.World);  // about world up
        var worldForward = t.forward;
        Near(new Vector3(0, 1, 0), selfForward);
        Near(new Vector3(1, 0, 0), worldForward);

        t.rotation = Quaternion.Identity;
        t.position = Vector3.Zero;
        t.eulerAngles = new Vector3(0, 90, 0);
        t.Translate(new Vector3(0, 0, 2));
        Near(new Vector3(2, 0, 0), t.position);
        t.Translate(new Vector3(0, 0, 2), Space.World);
        Near(new Vector3(2, 0, 2), t.position);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        using var world = TestWorld.Create();
        var a = world.CreateObject("a");
        var b = a.CreateChild("b");
        // b hangs under a, so accepting this would close a loop with no root.
        Assert.Throws<InvalidOperationException>(() => a.transform.SetParent(b.transform));
    }
}
