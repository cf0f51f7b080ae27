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
