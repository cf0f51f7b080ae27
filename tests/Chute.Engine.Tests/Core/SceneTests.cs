/*
 * Checks scene loading, templates, deferred destruction, lookups and activation order. Marker
 * writes its callbacks to a shared static list, which the tests compare with the expected order.
 * Loads and destruction are requests that a later Step carries out, so several tests look both
 * before and after stepping. TwoScenes sets up the scenes used by the loading tests and must be
 * given the list to record into.
 */
using System.Numerics;
using Chute.Engine.Core;
using Chute.Engine.Logging;

namespace Chute.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Component
    {
        /// <summary>
        /// Static, so it is shared by the markers of whichever test is running. A test that reads
        /// events must first point it at a list of its own; xUnit runs the tests of one class one
        /// after another.
        /// </summary>
        public static List<string> Events = [];
        /// <summary>
        /// Set in the initializer before the component is added, because Awake can run during
        /// AddComponent and already writes the label.
        /// </summary>
        public string Label = "";
        protected internal override void Awake() => Events.Add(Label + ":awake");
        protected internal override void OnEnable() => Events.Add(Label + ":enable");
        protected internal override void OnDestroy() => Events.Add(Label + ":destroy");
    }

    private static World TwoScenes(List<string> events)
    {
        var world = TestWorld.Create();
        Marker.Events = events;
        // Build scenes are numbered in the order added: Start is 0 and Level is 1. Shop is added
        // by name only, so it has no build index and is not counted.
        world.Scenes.AddToBuild(new SceneDefinition("Start", w =>
        {
            w.CreateObject("a").AddComponent(new Marker { Label = "a" });
            w.CreateObject("b").AddComponent(new Marker { Label = "b" });
        }));
        world.Scenes.AddToBuild(new SceneDefinition("Level", w => w.CreateObject("c").AddComponent(new Marker { Label = "c" })));
        world.Scenes.AddNamed(new SceneDefinition("Shop", w => w.CreateObject("shop")));
        return world;
    }

    [Fact]
    public void A_load_replaces_the_scene_on_the_next_frame_creating_everything_before_enabling_anything()
    {
        var events = new List<string>();
        using var world = TwoScenes(events);
        Scene? loaded = null;
        world.Scenes.sceneLoaded += s => loaded = s;

        world.Scenes.LoadScene(0);
        // Nothing has been built yet, as LoadScene only queues the switch.
        Assert.Empty(events);
        world.Step(TestWorld.Dt);
        Assert.Equal(["a:awake", "b:awake", "a:enable", "b:enable"], events);
        Assert.Equal("Start", world.Scenes.ActiveScene.name);
        Assert.Equal(0, world.Scenes.ActiveScene.buildIndex);
        Assert.Same(world.Scenes.ActiveScene, loaded);

        events.Clear();
        world.Scenes.LoadScene("Level");
        // The old scene stays whole and searchable until the next step.
        Assert.NotNull(world.Find("a"));
        world.Step(TestWorld.Dt);
        // The old objects go in reverse order of creation, and before anything in the new scene
        // awakes.
        Assert.Equal(["b:destroy", "a:destroy", "c:awake", "c:enable"], events);
        Assert.Null(world.Find("a"));
        Assert.Equal(1, world.Scenes.ActiveScene.buildIndex);
        Assert.Equal(2, world.Scenes.sceneCountInBuildSettings);

        world.Scenes.LoadScene("Shop");
        world.Step(TestWorld.Dt);
        // A scene registered by name alone reports -1, so build index code must allow for that.
        Assert.Equal(-1, world.Scenes.ActiveScene.buildIndex);
    }

    [Fact]
    public void Objects_kept_across_loads_survive_with_their_children()
    {
        var events = new List<string>();
        using var world = TwoScenes(events);
        world.Scenes.LoadScene(0);
        world.Step(TestWorld.Dt);
        var a = world.Find("a")!;
        var child = a.CreateChild("child");
        world.DontDestroyOnLoad(child); // keeps the whole hierarchy from the root

        world.Scenes.LoadScene(1);
        world.Step(TestWorld.Dt);

        // Same object, not a rebuilt one: scene 1 does not define "a", so it can be found only if
        // it was kept. Its neighbour "b" was not marked and goes as usual.
        Assert.Same(a, world.Find("a"));
        Assert.Same(child, world.Find("child"));
        Assert.DoesNotContain("a:destroy", events);
        Assert.Contains("b:destroy", events);
    }

    [Fact]
    public void An_async_load_stops_at_0_9_until_activation_is_allowed()
    {
        var events = new List<string>();
        using var world = TwoScenes(events);
        world.Scenes.LoadScene(0);
        world.Step(TestWorld.Dt);

        var op = world.Scenes.LoadSceneAsync("Level")!;
        op.allowSceneActivation = false;
        // However many frames pass, progress is held at 0.9 and the old scene remains active until
        // activation is allowed.
        world.Step(20, TestWorld.Dt);
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.Equal("Start", world.Scenes.ActiveScene.name);

        op.allowSceneActivation = true;
        // One step after permission is enough to finish the load.
        world.Step(TestWorld.Dt);
        Assert.True(op.isDone);
        Assert.Equal(1f, op.progress);
        Assert.Equal("Level", world.Scenes.ActiveScene.name);
    }

    [Fact]
    public void Unknown_scenes_are_reported_and_nothing_changes()
    {
        using var world = TestWorld.Create(out var log);
        world.Scenes.LoadScene(3);
        world.Scenes.LoadScene("Nowhere");
        Assert.Null(world.Scenes.LoadSceneAsync("Nowhere"));
        world.Step(TestWorld.Dt);
        // One error for each failed request: the index 3, the name, and the async load, which also
        // returns null. The active scene's name is still empty because none was ever loaded.
        Assert.Equal(3, log.Count(LogLevel.Error));
        Assert.Equal("", world.Scenes.ActiveScene.name);
    }

    [Fact]
    public void Templates_build_a_placed_copy_and_destruction_is_deferred_to_the_end_of_the_frame()
    {
        var events = new List<string>();
        using var world = TestWorld.Create();
        Marker.Events = events;
        var prefab = new Prefab("Coin", root =>
        {
            root.tag = "Coin";
            root.AddComponent(new Marker { Label = "coin" });
            root.CreateChild("shine").AddComponent(new Marker { Label = "shine" });
        });
        var holder = world.CreateObject("holder");
        // Moved away from the origin so that the position check means something: were the given
        // position taken as local to the parent, the copy would land at (1, 12, 3) instead of (1,
        // 2, 3).
        holder.transform.position = new Vector3(0, 10, 0);

        var copy = world.Instantiate(prefab, new Vector3(1, 2, 3), Quaternion.Identity, holder.transform);
        // The copy is awake and enabled as soon as Instantiate returns, with no frame stepped, and
        // the whole tree awakes before any of it is enabled.
        Assert.Equal(["coin:awake", "shine:awake", "coin:enable", "shine:enable"], events);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        Assert.Same(holder.transform, copy.transform.parent);
        Assert.Single(world.FindGameObjectsWithTag("Coin"));
        Assert.NotNull(copy.GetComponentInChildren<Marker>());

        world.Destroy(copy);
        // Destroy marks the object and hides it from lookups at once, but OnDestroy and the
        // removal from its parent wait for the step.
        Assert.True(copy.IsDestroyed);
        Assert.Null(world.FindWithTag("Coin"));
        Assert.DoesNotContain("coin:destroy", events);
        world.Step(TestWorld.Dt);
        Assert.Contains("coin:destroy", events);
        Assert.Contains("shine:destroy", events);
        Assert.Equal(0, holder.transform.childCount);
    }

    [Fact]
    public void Delayed_destruction_waits_for_game_time()
    {
        using var world = TestWorld.Create();
        var o = world.CreateObject("o");
        world.Destroy(o, 0.5f);
        // With frames of about 1/60 s, 20 frames are 0.33 s, short of the 0.5 s delay; 12 more
        // bring it to 0.53 s.
        world.Step(20, TestWorld.Dt);
        Assert.False(o.IsDestroyed);
        world.Step(12, TestWorld.Dt);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void Lookups_skip_inactive_objects_and_search_children_depth_first()
    {
        using var world = TestWorld.Create();
        var root = world.CreateObject("root");
        var first = root.CreateChild("first");
        var deep = first.CreateChild("deep").AddComponent<Marker>();
        var second = root.CreateChild("second").AddComponent<Marker>();
        var hidden = world.CreateObject("hidden");
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);

        // deep is a grandchild and second a direct child, so getting deep first shows that one
        // branch is followed to its end before the next.
        Assert.Same(deep, root.GetComponentInChildren<Marker>());
        // The upward search begins with the object itself, so a component on it is found before
        // any on a parent.
        Assert.Same(deep, deep.gameObject.GetComponentInParent<Marker>());
        Assert.Equal(2, world.FindObjectsOfType<Marker>().Length);
        Assert.Null(world.Find("hidden"));
        Assert.Same(second, root.GetComponentsInChildren<Marker>()[1]);
        first.SetActive(false);
        // Hiding first takes deep out of the search although deep's own flag is still on. Asking
        // for inactive ones brings it back, giving 2.
        Assert.Same(second, root.GetComponentInChildren<Marker>());
        Assert.Equal(2, root.GetComponentsInChildren<Marker>(includeInactive: true).Length);
    }

    [Fact]
    public void Activation_and_enabling_call_the_callbacks_once_each_way()
    {
        var events = new List<string>();
        using var world = TestWorld.Create();
        Marker.Events = events;
        var parent = world.CreateObject("p");
        parent.SetActive(false);
        var child = parent.CreateChild("c");
        var m = child.AddComponent(new Marker { Label = "m" });
        Assert.Empty(events); // not awoken while inactive in the hierarchy

        // Awake, put off while the parent was hidden, now runs just before the first OnEnable.
        parent.SetActive(true);
        Assert.Equal(["m:awake", "m:enable"], events);
        m.enabled = false;
        m.enabled = true;
        parent.SetActive(false);
        Assert.False(m.isActiveAndEnabled);
        Assert.False(child.activeInHierarchy);
        // Hiding the parent leaves the child's own flag alone, so the child comes back when the
        // parent is shown.
        Assert.True(child.activeSelf);
    }

    private sealed class Holder : Component
    {
        public byte[] Bytes = [];
    }

    /// <summary>
    /// The flag is the world's setting, and the number is how many collections the world should
    /// report after the big scene is left.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_switch_away_from_a_scene_that_left_megabytes_behind_collects_them_when_the_world_asks(bool collect, int expected)
    {
        using var world = new World(new WorldOptions { CollectBetweenScenes = collect, RethrowCallbackExceptions = true });
        // 8 << 20 is 8 MiB. An array of that size lives on the large object heap, which the
        // runtime collects only with generation 2.
        world.Scenes.AddToBuild(new SceneDefinition("Big", w => w.CreateObject("big").AddComponent(new Holder { Bytes = new byte[8 << 20] })));
        world.Scenes.AddToBuild(new SceneDefinition("Small", w => w.CreateObject("small")));

        // The first switch has no scene before it; the second lets the big one go.
        world.Scenes.LoadScene(0);
        world.Step(TestWorld.Dt);
        Assert.Equal(0, world.Scenes.collectionsBetweenScenes);
        // Taken just before the switch that drops the big scene, so that a rise can be tied to it.
        int full = GC.CollectionCount(2);
        world.Scenes.LoadScene(1);
        world.Step(TestWorld.Dt);
        Assert.Equal(expected, world.Scenes.collectionsBetweenScenes);
        // Checked only when collecting is on, because the runtime may run a full collection of its
        // own in the other case.
        if (collect) Assert.True(GC.CollectionCount(2) > full);

        // Back and forth between small scenes leaves too little to be worth a collection.
        world.Scenes.LoadScene(1);
        world.Step(TestWorld.Dt);
        Assert.Equal(expected, world.Scenes.collectionsBetweenScenes);
    }
}
