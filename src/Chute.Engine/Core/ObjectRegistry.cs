using System.Collections.Concurrent;
using System.Reflection;

namespace Chute.Engine.Core;

/// <summary>
/// Every live object and component of a world: creation, activation, enabling, destruction and the lists the
/// frame loop walks. Structural changes made during callbacks take effect at the points written here:
/// new components are awoken and enabled at once (or when the current batch ends), get their first-frame
/// callback at the next first-frame stage, and destruction happens at the end of the frame.
/// This file holds the lists and creation; <c>ObjectRegistry.Hierarchy.cs</c> activation and scene membership,
/// <c>ObjectRegistry.Destruction.cs</c> destruction, <c>ObjectRegistry.Passes.cs</c> the frame's passes and the
/// guarded callbacks, <c>ObjectRegistry.Lookups.cs</c> the finds.
/// </summary>
public sealed partial class ObjectRegistry
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> HookCache = new();
    private static readonly Predicate<Component> IsDead = c => c.destroyed;

    private readonly World _world;
    private readonly List<Component> _all = [];
    private readonly List<Component> _fixed = [];
    private readonly List<Component> _update = [];
    private readonly List<Component> _late = [];
    private readonly List<Component> _pendingStart = [];

    // Set when a component is woken or enabled, the only events that can make a first-frame callback due.
    private bool _startsMayBeDue;
    // Awoken since the passes last took in newcomers; see TakeInAwoken.
    private readonly List<Component> _awokenSincePass = [];
    private long _nextSequence;
    private readonly List<Component> _batch = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<(SceneObject obj, float at)> _delayedDestroy = [];
    private int _batchDepth;
    private bool _anyDead;

    internal ObjectRegistry(World world) => _world = world;

    /// <summary>Live components in registration order (destroyed ones drop out at the end of the frame).</summary>
    public int ComponentCount => _all.Count;

    internal SceneObject Create(string name, Scene scene)
    {
        var obj = new SceneObject(_world, name, scene);
        scene.AddRoot(obj);
        return obj;
    }

    /// <summary>Defers creation and enabling callbacks until the matching <see cref="EndBatch"/>, so a whole hierarchy is built first.</summary>
    internal void BeginBatch() => _batchDepth++;

    internal void EndBatch()
    {
        if (--_batchDepth > 0) return;
        // Every creation callback first, then every enabling callback, in creation order.
        for (int i = 0; i < _batch.Count; i++)
        {
            var c = _batch[i];
            if (!c.destroyed && !c.awoken && c.gameObject.activeInHierarchy) Awaken(c);
        }
        for (int i = 0; i < _batch.Count; i++)
        {
            var c = _batch[i];
            if (c.awoken && !c.enabledCalled && c.isActiveAndEnabled) CallEnable(c);
        }
        _batch.Clear();
    }

    internal void ComponentAdded(Component c)
    {
        c.hooks = HookCache.GetOrAdd(c.GetType(), FindHooks);
        c.sequence = _nextSequence++;
        _all.Add(c);

        if (_batchDepth > 0)
        {
            _batch.Add(c);
            return;
        }
        if (!c.gameObject.activeInHierarchy) return;
        Awaken(c);
        if (c.isActiveAndEnabled) CallEnable(c);
    }

    private static ComponentHooks FindHooks(Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, nameof(Component.FixedUpdate))) hooks |= ComponentHooks.FixedUpdate;
        if (Overrides(type, nameof(Component.Update))) hooks |= ComponentHooks.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) hooks |= ComponentHooks.LateUpdate;
        return hooks;
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Component);
    }

    private void Awaken(Component c)
    {
        c.awoken = true;
        _pendingStart.Add(c);
        _startsMayBeDue = true;
        if ((c.hooks & (ComponentHooks.FixedUpdate | ComponentHooks.Update | ComponentHooks.LateUpdate)) != 0) _awokenSincePass.Add(c);
        Call(c, CallbackKind.Awake);
    }

    private void CallEnable(Component c)
    {
        c.enabledCalled = true;
        _startsMayBeDue = true;
        _world.UI.HierarchyChanged();
        Call(c, CallbackKind.Enable);
    }

    private void CallDisable(Component c)
    {
        c.enabledCalled = false;
        _world.UI.HierarchyChanged();
        Call(c, CallbackKind.Disable);
    }
}
