namespace Chute.Engine.Core;

/// <summary>Destruction: objects and components are marked at once and leave at the end of the frame (or at a scene switch).</summary>
public sealed partial class ObjectRegistry
{
    /// <summary>Objects and components destroyed so far: passes that must drop what a death stopped look only when it moves.</summary>
    internal int Deaths { get; private set; }

    private void NoteDeath()
    {
        Deaths++;
        _world.Routines.OwnersMayHaveDied();
    }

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
        NoteDeath();
        _componentDestroyQueue.Add(c);
    }

    private void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        NoteDeath();
        // By index: a foreach over the read-only view would allocate its enumerator for every object destroyed.
        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i].gameObject);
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
            _awokenSincePass.RemoveAll(IsDead);
        }
    }

    private void DestroyNow(SceneObject obj)
    {
        obj.IsDestroyed = true;
        NoteDeath();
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
}
