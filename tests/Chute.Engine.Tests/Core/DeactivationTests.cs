/*
 * Counts enable and disable callbacks while a parent object is hidden and shown again, to show
 * that they reach active children exactly once.
 */
using Chute.Engine.Core;

namespace Chute.Engine.Tests.Core;

public class DeactivationTests
{
    private sealed class Counter : Component
    {
        public int Enables;
        public int Disables;
        protected internal override void OnEnable() => Enables++;
        protected internal override void OnDisable() => Disables++;
    }

    [Fact]
    public void Hiding_an_object_disables_its_own_components_and_its_childrens_once()
    {
        using var world = TestWorld.Create();
        var own = world.AddObject<Counter>("parent");
        var child = own.gameObject.CreateChild("child").AddComponent<Counter>();
        var hiddenChild = own.gameObject.CreateChild("hidden").AddComponent<Counter>();
        hiddenChild.gameObject.SetActive(false);

        own.gameObject.SetActive(false);
        own.gameObject.SetActive(true);

        Assert.Equal((2, 1), (own.Enables, own.Disables));
        Assert.Equal((2, 1), (child.Enables, child.Disables));
        // One enable when added and one disable when hidden by itself; the parent's hiding and
        // showing add nothing, as this child stays switched off.
        Assert.Equal((1, 1), (hiddenChild.Enables, hiddenChild.Disables));
    }
}
