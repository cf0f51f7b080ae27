/*
 * Keeps component callbacks and scene membership in step with changes to enabled flags, active
 * flags and parents. Activation walks down from the changed object, awakening and enabling
 * components; deactivation walks the same way, disabling them and stopping their coroutines. The
 * enabledCalled flag pairs the two callbacks, so repeated notifications do not call either twice
 * in a row. While a batch is open, components not yet awoken are left for EndBatch.
 */
namespace Chute.Engine.Core;

/// <summary>Activation, deactivation and which scene an object belongs to.</summary>
public sealed partial class ObjectRegistry
{
    internal void ComponentEnabledChanged(Component c)
    {
        if (c.destroyed || !c.gameObject.activeInHierarchy || _batchDepth > 0 && !c.awoken) return;
        if (!c.awoken) Awaken(c);
        if (c.enabled && !c.enabledCalled) CallEnable(c);
        else if (!c.enabled && c.enabledCalled) CallDisable(c);
    }

    internal void ParentChanged(SceneObject obj, Transform? newParent)
    {
        _world.UI.HierarchyChanged();
        if (newParent == null)
        {
            obj.Scene.AddRoot(obj);
        }
        else
        {
            // Must come before MoveToScene, which overwrites obj.Scene and would lose the scene
            // whose root list holds the object.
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
        // An object switched off by itself keeps its whole subtree off, even when its parent
        // becomes active.
        if (!obj.activeSelf || obj.IsDestroyed) return;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (_batchDepth > 0 && !c.awoken) continue; // the batch will awaken it
            if (!c.awoken) Awaken(c);
        }
        // A second loop, so an enabling callback finds the object's other components already
        // awoken, except those waiting for a batch.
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
            // Runs outside the check above, so the coroutines of a disabled component stop as
            // well.
            c.StopAllCoroutines();
        }
        var children = obj.transform.Children;
        for (int i = 0; i < children.Count; i++) Deactivate(children[i].gameObject);
    }

    internal void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.transform.root.gameObject;
        // Leaving early avoids adding the same root to the persistent scene twice.
        if (root.Scene == _world.Scenes.PersistentScene) return;
        root.Scene.RemoveRoot(root);
        // The whole tree moves, not just obj, because UnloadScene destroys a scene from its roots
        // downwards.
        MoveToScene(root, _world.Scenes.PersistentScene);
        _world.Scenes.PersistentScene.AddRoot(root);
    }
}
