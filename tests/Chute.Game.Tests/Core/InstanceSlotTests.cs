/*
 * Runs two worlds next to each other and checks which AdManager the static instance yields in
 * each. The answer depends on the current world, so every lookup sits inside MakeCurrent.
 */
using Chute.Game.Flow;

namespace Chute.Game.Tests.Core;

/// <summary>The slot behind a component's static instance: one per world, the first copy kept, a destroyed one gone.</summary>
[Collection(GameCollection.Name)]
public sealed class InstanceSlotTests
{
    [Fact]
    public void Worlds_side_by_side_keep_their_own_instance_and_a_later_copy_removes_itself()
    {
        using var a = TestWorld.Create();
        using var b = TestWorld.Create();
        var first = a.AddObject<AdManager>("Ads");
        var other = b.AddObject<AdManager>("Ads");
        var copy = a.AddObject<AdManager>("Ads again");
        // Both worlds are stepped before any check, giving the components the chance to claim the
        // slot and the second copy in world a to remove itself.
        a.Step(TestWorld.Dt);
        b.Step(TestWorld.Dt);

        Assert.True(copy.gameObject.IsDestroyed);
        using (a.MakeCurrent()) Assert.Same(first, AdManager.instance);
        using (b.MakeCurrent()) Assert.Same(other, AdManager.instance);

        // Destroying a's instance must empty a's slot and leave b's untouched.
        a.Destroy(first.gameObject);
        a.Step(TestWorld.Dt);
        using (a.MakeCurrent()) Assert.Null(AdManager.instance);
        using (b.MakeCurrent()) Assert.Same(other, AdManager.instance);
    }
}
