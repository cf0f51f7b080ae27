using System.Collections.Concurrent;
using System.Reflection;

namespace Chute.Engine.Core;

/// <summary>
/// Every live object and component of a world: creation, activation, enabling, destruction and the lists the
/// frame loop walks. Structural changes made during callbacks take effect at the points written here:
/// new components are awoken and enabled at once (or when the current batch ends), get their first-frame
/// callback at the next first-frame stage, and destruction happens at the end of the frame.
/// </summary>
public sealed class ObjectRegistry
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> HookCache = new();
    private static readonly Predicate<Component> IsDead = c => c.destroyed;

    private readonly World _world;
    private readonly List<Component> _all = [];
    private readonly List<Component> _fixed = [];
    private readonly List<Component> _update = [];
    private readonly List<Component> _late = [];
    private readonly List<Component> _pendingStart = [];
    private readonly List<Component> _batch = [];
    private readonly List<SceneObject> _destroyQueue = [];
    private readonly List<Component> _componentDestroyQueue = [];
    private readonly List<(SceneObject obj, float at)> _delayedDestroy = [];
    private int _batchDepth;
    private bool _anyDead;

    internal ObjectRegistry(World world) => _world = world;

    /// <summary>Live components in registration order (destroyed ones drop out at the end of the frame).</summary>
    public int ComponentCount => _all.Count;

    // ---- Creation --------------------------------------------------------------------------------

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
        _all.Add(c);
        if ((c.hooks & ComponentHooks.FixedUpdate) != 0) _fixed.Add(c);
        if ((c.hooks & ComponentHooks.Update) != 0) _update.Add(c);
        if ((c.hooks & ComponentHooks.LateUpdate) != 0) _late.Add(c);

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
        Call(c, CallbackKind.Awake);
    }

    private void CallEnable(Component c)
    {
        c.enabledCalled = true;
        Call(c, CallbackKind.Enable);
    }

    private void CallDisable(Component c)
    {
        c.enabledCalled = false;
        Call(c, CallbackKind.Disable);
    }

    // ---- Activation ------------------------------------------------------------------------------

    internal void ComponentEnabledChanged(Component c)
    {
        if (c.destroyed || !c.gameObject.activeInHierarchy || _batchDepth > 0 && !c.awoken) return;
        if (!c.awoken) Awaken(c);
        if (c.enabled && !c.enabledCalled) CallEnable(c);
        else if (!c.enabled && c.enabledCalled) CallDisable(c);
    }

    internal void ParentChanged(SceneObject obj, Transform? newParent)
    {
        if (newParent == null)
        {
            obj.Scene.AddRoot(obj);
        }
        else
        {
            obj.Scene.RemoveRoot(obj);
            MoveToScene(obj, newParent.gameObject.Scene);
        }
    }

    private static void MoveToScene(SceneObject obj, Scene scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.transform.Children) MoveToScene(child.gameObject, scene);
    }

    internal void HierarchyActivationChanged(SceneObject root, bool nowActive)
    {
        if (nowActive) Activate(root);
        else Deactivate(root, isRoot: true);
    }

    private void Activate(SceneObject obj)
    {
        if (!obj.activeSelf || obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (_batchDepth > 0 && !c.awoken) continue; // the batch will awaken it
            if (!c.awoken) Awaken(c);
        }
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.awoken && c.enabled && !c.enabledCalled && !c.destroyed) CallEnable(c);
        }
        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++) Activate(children[i].gameObject);
    }

    private void Deactivate(SceneObject obj, bool isRoot = false)
    {
        // The root has just cleared its own flag; below it, an object inactive by itself had its subtree disabled already.
        if (!isRoot && !obj.activeSelf) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.enabledCalled) CallDisable(c);
            c.StopAllCoroutines();
        }
        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++) Deactivate(children[i].gameObject);
    }

    // ---- Destruction -----------------------------------------------------------------------------

    /// <summary>Marks the object and its children destroyed now; their callbacks run and they leave the scene at the end of the frame.</summary>
    internal void Destroy(SceneObject obj, float delay)
    {
        if (obj.IsDestroyed) return;
        if (delay > 0)
        {
            _delayedDestroy.Add((obj, _world.Time.time + delay));
            return;
        }
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    internal void Destroy(Component c)
    {
        if (c.destroyed) return;
        c.destroyed = true;
        _anyDead = true;
        _componentDestroyQueue.Add(c);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var child in obj.transform.Children) MarkDestroyed(child.gameObject);
    }

    /// <summary>Carries out delayed destructions whose time has come (called once per frame).</summary>
    internal void RunDelayedDestroys()
    {
        if (_delayedDestroy.Count == 0) return;
        float now = _world.Time.time;
        for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
        {
            var (obj, at) = _delayedDestroy[i];
            if (obj.IsDestroyed) { _delayedDestroy.RemoveAt(i); continue; }
            if (now < at) continue;
            _delayedDestroy.RemoveAt(i);
            Destroy(obj, 0);
        }
    }

    /// <summary>End of frame: destroyed objects and components get their last callbacks and leave their scenes.</summary>
    internal void FlushDestroyed()
    {
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
        {
            var c = _componentDestroyQueue[i];
            Teardown(c);
            c.gameObject.RemoveComponent(c);
        }
        _componentDestroyQueue.Clear();

        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();

        if (_anyDead)
        {
            _anyDead = false;
            _all.RemoveAll(IsDead);
            _fixed.RemoveAll(IsDead);
            _update.RemoveAll(IsDead);
            _late.RemoveAll(IsDead);
            _pendingStart.RemoveAll(IsDead);
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        obj.IsDestroyed = true;
        // Children first, so a parent's last callbacks still see a consistent subtree above them.
        var children = obj.transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].gameObject);

        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) Teardown(comps[i]);

        var parent = obj.transform.parent;
        if (parent != null) parent.DetachChild(obj.transform);
        else obj.Scene.RemoveRoot(obj);
    }

    private void Teardown(Component c)
    {
        if (c.enabledCalled) CallDisable(c);
        c.StopAllCoroutines();
        if (c.awoken && !c.onDestroyCalled)
        {
            c.onDestroyCalled = true;
            Call(c, CallbackKind.Destroy);
        }
        c.destroyed = true;
        _anyDead = true;
    }

    /// <summary>Destroys every object of <paramref name="scene"/> at once, with their callbacks (a scene switch).</summary>
    internal void UnloadScene(Scene scene)
    {
        var roots = scene.RootObjects;
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            var obj = roots[i];
            MarkDestroyed(obj);
            DestroyNow(obj);
        }
        _destroyQueue.RemoveAll(o => o.Scene == scene);
        _delayedDestroy.RemoveAll(d => d.obj.Scene == scene);
        _componentDestroyQueue.RemoveAll(c => c.gameObject.Scene == scene);
        FlushDestroyed();
    }

    internal void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.transform.root.gameObject;
        if (root.Scene == _world.Scenes.PersistentScene) return;
        root.Scene.RemoveRoot(root);
        MoveToScene(root, _world.Scenes.PersistentScene);
        _world.Scenes.PersistentScene.AddRoot(root);
    }

    // ---- The frame's passes ----------------------------------------------------------------------

    internal void RunStarts()
    {
        // A first-frame callback may create components; they start in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.destroyed || c.started || !c.isActiveAndEnabled) continue;
            c.started = true;
            Call(c, CallbackKind.Start);
        }
        _pendingStart.RemoveAll(c => c.started || c.destroyed);
    }

    internal void RunFixedUpdates()
    {
        int n = _fixed.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _fixed[i];
            if (c.started && c.isActiveAndEnabled && !c.gameObject.IsDestroyed) Call(c, CallbackKind.FixedUpdate);
        }
    }

    internal void RunUpdates()
    {
        int n = _update.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _update[i];
            if (c.started && c.isActiveAndEnabled && !c.gameObject.IsDestroyed) Call(c, CallbackKind.Update);
        }
    }

    internal void RunLateUpdates()
    {
        int n = _late.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _late[i];
            if (c.started && c.isActiveAndEnabled && !c.gameObject.IsDestroyed) Call(c, CallbackKind.LateUpdate);
        }
    }

    private void Call(Component c, CallbackKind kind)
    {
        try
        {
            switch (kind)
            {
                case CallbackKind.Awake: c.Awake(); break;
                case CallbackKind.Enable: c.OnEnable(); break;
                case CallbackKind.Start: c.Start(); break;
                case CallbackKind.FixedUpdate: c.FixedUpdate(); break;
                case CallbackKind.Update: c.Update(); break;
                case CallbackKind.LateUpdate: c.LateUpdate(); break;
                case CallbackKind.Disable: c.OnDisable(); break;
                case CallbackKind.Destroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e) when (!_world.RethrowCallbackExceptions)
        {
            _world.Log.Error($"{kind} of {c} failed: {e}");
        }
    }

    /// <summary>Delivers a contact callback, guarded like every other callback.</summary>
    internal void CallContact(Component c, Action<Component> callback)
    {
        if (!c.isActiveAndEnabled) return;
        try
        {
            callback(c);
        }
        catch (Exception e) when (!_world.RethrowCallbackExceptions)
        {
            _world.Log.Error($"Contact callback of {c} failed: {e}");
        }
    }

    private enum CallbackKind
    {
        Awake,
        Enable,
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        Disable,
        Destroy,
    }

    // ---- Lookups (active objects only) -----------------------------------------------------------

    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c is T t && !c.destroyed && !c.gameObject.IsDestroyed && c.gameObject.activeInHierarchy) return t;
        }
        return null;
    }

    /// <summary>The first live <typeparamref name="T"/> on an active object that <paramref name="match"/> accepts; allocates nothing.</summary>
    public T? FindObjectOfType<T>(Func<T, bool> match) where T : class
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c is T t && !c.destroyed && !c.gameObject.IsDestroyed && c.gameObject.activeInHierarchy && match(t)) return t;
        }
        return null;
    }

    public T[] FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c is T t && !c.destroyed && !c.gameObject.IsDestroyed && c.gameObject.activeInHierarchy) list.Add(t);
        }
        return [.. list];
    }

    public SceneObject? FindWithTag(string tag)
    {
        SceneObject? found = null;
        VisitActive(o => { if (found == null && o.tag == tag) found = o; });
        return found;
    }

    public SceneObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        VisitActive(o => { if (o.tag == tag) list.Add(o); });
        return [.. list];
    }

    /// <summary>The first active object with this name, searching the active scene and then the kept objects.</summary>
    public SceneObject? Find(string name)
    {
        SceneObject? found = null;
        VisitActive(o => { if (found == null && o.name == name) found = o; });
        return found;
    }

    private void VisitActive(Action<SceneObject> visit)
    {
        foreach (var root in _world.Scenes.ActiveScene.RootObjects) Visit(root, visit);
        foreach (var root in _world.Scenes.PersistentScene.RootObjects) Visit(root, visit);
    }

    private static void Visit(SceneObject obj, Action<SceneObject> visit)
    {
        if (!obj.activeSelf || obj.IsDestroyed) return;
        visit(obj);
        foreach (var child in obj.transform.Children) Visit(child.gameObject, visit);
    }
}
