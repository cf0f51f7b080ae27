/*
 * Checks which callbacks a component gets when it is hidden, disabled, moved, destroyed or shown
 * again. Small private components count their own callbacks, and the tests change the hierarchy,
 * step the world and compare the counts. OnEnable and OnDisable are expected at the moment of the
 * change, while Start and Update come only from a stepped frame.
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

    private sealed class Starter : Component
    {
        public int Starts;
        protected internal override void Start() => Starts++;
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        /// <summary>
        /// Set after the component has been enabled for the first time, so that it takes effect
        /// only on the next OnEnable.
        /// </summary>
        public bool DisableOnEnable;
        protected internal override void OnEnable()
        {
            if (DisableOnEnable) enabled = false;
        }

        protected internal override void Update() => Ticks++;
    }

    public enum Hiding
    {
        ParentHidden,
        MovedUnderHiddenParent,
        Disabled,
        DisablesItselfWhenShown,
        ObjectDestroyed,
    }

    /// <summary>
    /// Two frames run before hiding, three while hidden and three after showing. A component that
    /// comes back therefore ends at 2 + 3 = 5 ticks, and one that stays off remains at 2.
    /// </summary>
    [Theory]
    [InlineData(Hiding.ParentHidden, true)]
    [InlineData(Hiding.MovedUnderHiddenParent, true)]
    [InlineData(Hiding.Disabled, true)]
    [InlineData(Hiding.DisablesItselfWhenShown, false)]
    [InlineData(Hiding.ObjectDestroyed, false)]
    public void Every_way_of_hiding_a_component_stops_its_frame_callbacks_until_it_is_shown_again(Hiding how, bool runsWhenShown)
    {
        using var world = TestWorld.Create();
        var root = world.CreateObject("root");
        var hiddenRoot = world.CreateObject("hidden root");
        hiddenRoot.SetActive(false);
        // The ticker sits two levels below root, so hiding root must reach it through an object
        // whose own active flag does not change.
        var ticker = root.CreateChild("middle").CreateChild("ticker").AddComponent<Ticker>();
        world.Step(2, TestWorld.Dt);
        Assert.Equal(2, ticker.Ticks);

        // Stays a no-op for the destroyed object, which has no way back; its tick count can still
        // be read because the managed object lives on.
        Action show = () => { };
        switch (how)
        {
            case Hiding.ParentHidden:
                root.SetActive(false);
                show = () => root.SetActive(true);
                break;
            case Hiding.MovedUnderHiddenParent:
                ticker.transform.SetParent(hiddenRoot.transform);
                // It goes back directly under root rather than under middle, which is enough
                // because root was never hidden in this case.
                show = () => ticker.transform.SetParent(root.transform);
                break;
            case Hiding.Disabled:
                ticker.enabled = false;
                show = () => ticker.enabled = true;
                break;
            case Hiding.DisablesItselfWhenShown:
                ticker.DisableOnEnable = true;
                root.SetActive(false);
                // Showing root runs OnEnable, which disables the component again before any
                // Update, so the count stays at 2.
                show = () => root.SetActive(true);
                break;
            case Hiding.ObjectDestroyed:
                world.Destroy(ticker.gameObject);
                break;
        }
        world.Step(3, TestWorld.Dt);
        Assert.Equal(2, ticker.Ticks);

        show();
        world.Step(3, TestWorld.Dt);
        Assert.Equal(runsWhenShown ? 5 : 2, ticker.Ticks);
    }

    [Fact]
    public void Hiding_an_object_disables_its_own_components_and_its_childrens_once()
    {
        using var world = TestWorld.Create();
        var own = world.AddObject<Counter>("parent");
        var child = own.gameObject.CreateChild("child").AddComponent<Counter>();
        var hiddenChild = own.gameObject.CreateChild("hidden").AddComponent<Counter>();
        // This child is switched off by itself first, which accounts for its one disable. Its own
        // flag then keeps it hidden while the parent goes off and on, so it ends at (1, 1) where
        // the others reach (2, 1).
        hiddenChild.gameObject.SetActive(false);

        own.gameObject.SetActive(false);
        own.gameObject.SetActive(true);

        Assert.Equal((2, 1), (own.Enables, own.Disables));
        Assert.Equal((2, 1), (child.Enables, child.Disables));
        Assert.Equal((1, 1), (hiddenChild.Enables, hiddenChild.Disables));
    }

    [Fact]
    public void A_component_that_waits_hidden_or_disabled_starts_on_the_first_frame_it_is_shown_and_only_once()
    {
        using var world = TestWorld.Create();
        var hidden = world.AddObject<Starter>("hidden");
        // Hidden before any frame has been stepped, so Start has not run yet although the
        // component was active when added.
        hidden.gameObject.SetActive(false);
        // Added under a parent that is already hidden, so this one has never been active, unlike
        // the component above it.
        var underHidden = hidden.gameObject.CreateChild("child").AddComponent<Starter>();
        var disabled = world.AddObject<Starter>("disabled");
        disabled.enabled = false;
        for (int i = 0; i < 5; i++) world.Step(1f / 60f);
        Assert.Equal((0, 0, 0), (hidden.Starts, underHidden.Starts, disabled.Starts));

        // Shown between frames, they start in the next frame's first-frame pass; shown again, not again.
        hidden.gameObject.SetActive(true);
        world.Step(1f / 60f);
        Assert.Equal((1, 1, 0), (hidden.Starts, underHidden.Starts, disabled.Starts));
        disabled.enabled = true;
        // Hiding and showing an object whose components have already started must not start them
        // again, so their counts stay at 1 while the newly enabled one goes from 0 to 1.
        hidden.gameObject.SetActive(false);
        hidden.gameObject.SetActive(true);
        for (int i = 0; i < 3; i++) world.Step(1f / 60f);
        Assert.Equal((1, 1, 1), (hidden.Starts, underHidden.Starts, disabled.Starts));
    }
}
