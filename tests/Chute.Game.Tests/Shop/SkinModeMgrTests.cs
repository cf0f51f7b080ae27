/*
 * Checks the shop's preview manager: LoadSkin picks which children of the holder are visible, and
 * SkinModeMgr.Instance gives the manager registered in the current world. Preview builds a manager
 * and a holder with bare named children, or an empty holder for real models to be built into.
 * Instance depends on which world is current, so it is read inside a MakeCurrent scope.
 */
using Chute.Engine.Core;
using Chute.Game.Content.Skins;
using Chute.Game.Shop;

namespace Chute.Game.Tests.Shop;

[Collection(GameCollection.Name)]
public class SkinModeMgrTests
{
    private static SkinModeMgr Preview(World world, params string[] childNames)
    {
        var mgr = world.AddObject<SkinModeMgr>("Shop Preview");
        var holder = world.CreateObject("Skin Holder");
        foreach (var n in childNames) holder.CreateChild(n);
        mgr.skinHolder = holder.transform;
        return mgr;
    }

    private static string[] Shown(SkinModeMgr mgr) =>
        mgr.skinHolder!.Children.Where(c => c.gameObject.activeSelf).Select(c => c.name).ToArray();

    /// <summary>
    /// Names match exactly, including case, and both children called Twin are shown. A name that
    /// matches nothing hides them all, yet the index is still stored.
    /// </summary>
    [Theory]
    [InlineData("Duck", new[] { "Duck" })]
    [InlineData("Twin", new[] { "Twin", "Twin" })]
    [InlineData("duck", new string[0])]
    [InlineData("", new string[0])]
    public void LoadSkin_shows_exactly_the_children_of_that_name(string name, string[] shown)
    {
        using var world = TestWorld.Create();
        var mgr = Preview(world, "Sled", "Duck", "Twin", "Rocket", "Twin");

        // Rocket is shown first so that the second call has a visible child to hide and an index,
        // 3, to replace.
        mgr.LoadSkin("Rocket", 3);
        mgr.LoadSkin(name, 7);

        Assert.Equal(shown, Shown(mgr));
        Assert.Equal(7, mgr.currentSkinIndex);
    }

    [Fact]
    public void LoadSkin_on_the_built_models_switches_the_preview_and_an_empty_holder_keeps_the_index()
    {
        using var world = TestWorld.Create();
        var mgr = Preview(world);
        mgr.LoadSkin("Rubber Duck", 4);
        // With no children to choose from, LoadSkin leaves the index at 0 and does not store the
        // 4.
        Assert.Equal(0, mgr.currentSkinIndex);

        SkinModels.BuildAll(mgr.skinHolder!, SkinCatalogue.Default);
        mgr.LoadSkin("Rubber Duck", 6);

        Assert.Equal(["Rubber Duck"], Shown(mgr));
        Assert.Equal(6, mgr.currentSkinIndex);
    }

    [Fact]
    public void A_second_manager_removes_its_own_object_and_the_first_stays_registered()
    {
        using var world = TestWorld.WithScene(_ => { });
        var first = Preview(world, "A");
        var second = world.AddObject<SkinModeMgr>("Another Preview");
        // The step lets the removal of the second manager's object take effect before it is
        // checked.
        world.Step(TestWorld.Dt);

        using var scope = world.MakeCurrent();
        Assert.Same(first, SkinModeMgr.Instance);
        Assert.True(second.gameObject.IsDestroyed);
        Assert.True(first.IsAlive);
    }

    [Fact]
    public void A_destroyed_or_foreign_manager_counts_as_none_and_the_next_one_registers()
    {
        using var world = TestWorld.WithScene(_ => { });
        var first = Preview(world, "A");
        world.Destroy(first.gameObject);
        world.Step(TestWorld.Dt);
        using (world.MakeCurrent()) Assert.Null(SkinModeMgr.Instance);

        // No step follows, so the new manager must be registered as soon as it is added.
        var next = Preview(world, "B");
        using (world.MakeCurrent()) Assert.Same(next, SkinModeMgr.Instance);

        // The first world's manager is still alive here, but it must neither show up in this world
        // nor make this world's own manager count as a duplicate.
        using var other = TestWorld.Create();
        using (other.MakeCurrent()) Assert.Null(SkinModeMgr.Instance);
        var foreign = Preview(other, "C");
        Assert.False(foreign.gameObject.IsDestroyed);
        using (other.MakeCurrent()) Assert.Same(foreign, SkinModeMgr.Instance);
    }
}
