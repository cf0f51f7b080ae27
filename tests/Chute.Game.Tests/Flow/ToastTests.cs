/*
 * Covers the toast service and the save-failure notice that is shown through it. ToastTests builds
 * a service on its own canvas and counts the live objects under it, while SaveProblemNoticeTests
 * runs a whole HUD over a store that fails on demand. Time passes only through explicit steps, so
 * lifetimes are checked by counting frames.
 */
using Chute.Engine.Persistence;
using Chute.Engine.Core;
using Chute.Engine.UI;
using Chute.Game.Flow;

namespace Chute.Game.Tests.Flow;

[Collection(GameCollection.Name)]
public class ToastTests
{
    private static Toast Service(World world, bool withPrefab = true)
    {
        var toast = world.AddObject<Toast>("Toast");
        toast.canvas = UiFactory.CreateCanvas(world);
        if (withPrefab) toast.toastPrefab = Toast.CreateDefaultPrefab();
        return toast;
    }

    /// <summary>
    /// Counts whatever is alive under the canvas, so the canvas must hold nothing but toasts.
    /// Destroyed children are skipped.
    /// </summary>
    private static List<SceneObject> Shown(Toast toast)
    {
        var shown = new List<SceneObject>();
        foreach (var child in toast.canvas!.transform.Children)
            if (child.gameObject.IsAlive) shown.Add(child.gameObject);
        return shown;
    }

    [Fact]
    public void Each_toast_keeps_its_own_timer_on_game_time()
    {
        using var world = TestWorld.WithScene(_ => { });
        var toast = Service(world);
        toast.Show("first", 2f);
        var first = Assert.Single(Shown(toast));
        world.Step(30, TestWorld.Dt);
        // Shown at 0.5 s for 2 s, this one ends at 2.5 s: it outlives the first at 2.1 s and is
        // gone at 2.6 s.
        toast.Show("second", 2f);
        Assert.Equal(2, Shown(toast).Count);

        world.Step(84, TestWorld.Dt); // 1.9 s after the first
        Assert.Equal(2, Shown(toast).Count);
        world.Step(12, TestWorld.Dt); // 2.1 s
        var second = Assert.Single(Shown(toast));
        Assert.NotSame(first, second);
        Assert.Equal("second", second.GetComponentInChildren<Text>()!.text);
        world.Step(30, TestWorld.Dt); // 2.6 s
        Assert.Empty(Shown(toast));
    }

    [Fact]
    public void A_paused_game_keeps_its_toasts_on_screen()
    {
        using var world = TestWorld.WithScene(_ => { });
        var toast = Service(world);
        toast.Show("paused");
        // With the time scale at 0 game time stands still, so 600 frames use up none of the
        // toast's life.
        world.Time.timeScale = 0f;
        world.Step(600, TestWorld.Dt);
        Assert.Single(Shown(toast));
    }

    [Fact]
    public void Without_a_template_nothing_is_shown()
    {
        using var world = TestWorld.WithScene(_ => { });
        var toast = Service(world, withPrefab: false);
        toast.Show("lost");
        world.Step(TestWorld.Dt);
        Assert.Empty(Shown(toast));
    }

    [Fact]
    public void The_instance_is_the_last_created_and_none_in_a_new_world()
    {
        // The first world is disposed at the end of this block, before the fresh one is created,
        // so a leftover static would show up as a non-null Instance.
        using (var world = TestWorld.WithScene(_ => { }))
        {
            world.AddObject<Toast>("a");
            var b = world.AddObject<Toast>("b");
            using var _ = world.MakeCurrent();
            Assert.Same(b, Toast.Instance);
        }
        using var fresh = TestWorld.Create();
        using var __ = fresh.MakeCurrent();
        Assert.Null(Toast.Instance);
    }
}

[Collection(GameCollection.Name)]
public class SaveProblemNoticeTests
{
    /// <summary>A store whose disk gives up when the test says so.</summary>
    private sealed class FailingStore : PreferenceStoreBase
    {
        /// <summary>
        /// Raises the storage problem directly, so the test picks the moment and no real disk is
        /// involved.
        /// </summary>
        public void Fail(string why) => RaiseStorageProblem(why);
        public override void Flush() { }
    }

    /// <summary>
    /// Finds the notice by its exact text anywhere in the world, so other labels and toasts do not
    /// count.
    /// </summary>
    private static int NoticesShown(World world) =>
        world.FindObjectsOfType<Text>().Count(t => t.text == SaveProblemNotice.Message);

    [Fact]
    public void A_store_that_cannot_save_is_told_once_as_a_toast_and_not_again_in_the_next_scene()
    {
        var store = new FailingStore();
        using var hud = new HudFixture(prefs: store);
        hud.Step(5);
        Assert.Equal(0, NoticesShown(hud.World));

        store.Fail("the disk is full");
        // A second failure before the next frame must still give a single notice.
        store.Fail("still full");
        hud.Step();
        Assert.Equal(1, NoticesShown(hud.World));
        // Half a second past the notice's duration, so the zero below means it expired.
        hud.StepSeconds(SaveProblemNotice.Seconds + 0.5f);
        Assert.Equal(0, NoticesShown(hud.World));

        // The store lives on across the load; 30 frames give a repeated notice time to appear.
        hud.World.Load(2);
        hud.Step(30);
        Assert.Equal(0, NoticesShown(hud.World));
    }
}
