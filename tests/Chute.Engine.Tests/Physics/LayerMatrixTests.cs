/*
 * Checks that two layers set to ignore each other exchange neither contacts nor pushes, while
 * raycasts, which go by their own mask, still hit them.
 */
using System.Numerics;

namespace Chute.Engine.Tests.Physics;

public class LayerMatrixTests
{
    private const float Dt = PhysicsScene.Step;

    [Fact]
    public void Ignored_layers_raise_no_contacts_and_push_nothing_while_rays_still_see_them()
    {
        using var world = TestWorld.Create();
        world.Physics.IgnoreLayerCollision(8, 9);
        // The arguments are swapped on purpose: the setting belongs to the pair, in either order.
        Assert.True(world.Physics.GetIgnoreLayerCollision(9, 8));
        var floor = world.Floor(layer: 9);
        var zone = world.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        zone.gameObject.layer = 9;
        var crate = world.Box("Crate", new Vector3(0.3f, 2f, 0f), Vector3.One);
        crate.gameObject.layer = 8;
        crate.Body();
        var onCrate = crate.gameObject.AddComponent<ContactRecorder>();

        world.Step(60, Dt);

        // Being empty rules out both floor collisions and zone triggers, as both lie on layer 9.
        Assert.Empty(onCrate.Calls);
        Assert.True(crate.transform.position.Y < -1f, "it fell through the floor it ignores");
        Assert.True(world.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, 1 << 9, out _));

        world.Physics.IgnoreLayerCollision(8, 9, ignore: false);
        Assert.False(world.Physics.GetIgnoreLayerCollision(8, 9));
        // Layers run from 0 to 31, so 32 is the first invalid one.
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Physics.IgnoreLayerCollision(32, 0));
    }
}
