/*
 * Uses HapticManager to pin down how Singleton<T>.Instance behaves: it creates a holder on demand,
 * adopts a component already placed in a scene, and keeps one instance per world. Instance is read
 * only while a world is current, so each test calls MakeCurrent first.
 */
using Chute.Engine.Core;
using Chute.Game.Core;

namespace Chute.Game.Tests.Flow;

[Collection(GameCollection.Name)]
public class SingletonTests
{
    [Fact]
    public void Instance_creates_a_named_holder_that_survives_loads_and_is_returned_again()
    {
        using var world = TestWorld.WithScene(_ => { });
        world.Scenes.AddToBuild(new SceneDefinition("Next", _ => { }));
        using var _ = world.MakeCurrent();

        var haptics = Singleton<HapticManager>.Instance;
        Assert.Equal("HapticManager", haptics.gameObject.name);

        world.Scenes.LoadScene(1);
        world.Step(TestWorld.Dt);

        Assert.True(haptics.IsAlive);
        Assert.Same(haptics, Singleton<HapticManager>.Instance);
    }

    [Fact]
    public void A_copy_in_a_reloaded_scene_removes_itself_and_the_first_keeps_serving()
    {
        using var world = TestWorld.WithScene(w => w.CreateObject("placed").AddComponent<HapticManager>());
        using var _ = world.MakeCurrent();
        var first = Singleton<HapticManager>.Instance;
        Assert.Equal("placed", first.gameObject.name);

        // The reload builds a second "placed" object beside the surviving first one; the two
        // frames after it let the copy remove itself.
        world.Scenes.LoadScene(0);
        world.Step(2, TestWorld.Dt);

        Assert.Same(first, Singleton<HapticManager>.Instance);
        Assert.Single(world.FindObjectsOfType<HapticManager>());
    }

    [Fact]
    public void A_new_world_starts_without_the_last_worlds_instance()
    {
        HapticManager old;
        // Only the reference outlives the first world, which is enough to show that the second
        // world does not hand back the same object.
        using (var w1 = TestWorld.Create())
        using (w1.MakeCurrent()) old = Singleton<HapticManager>.Instance;

        using var w2 = TestWorld.Create();
        using var _ = w2.MakeCurrent();
        Assert.NotSame(old, Singleton<HapticManager>.Instance);
    }

    [Theory]
    [InlineData(HapticType.LightImpact)]
    [InlineData(HapticType.Failure)]
    public void Every_haptic_type_gives_the_same_single_vibration(HapticType type)
    {
        using var world = TestWorld.Create();
        using var _ = world.MakeCurrent();
        Singleton<HapticManager>.Instance.PlayHaptic(type);
        // A fresh world per case starts the count at zero, so 1 means a single vibration for that
        // type.
        Assert.Equal(1, world.Vibration.Count);
    }
}
