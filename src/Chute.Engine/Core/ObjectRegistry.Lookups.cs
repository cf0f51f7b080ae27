namespace Chute.Engine.Core;

/// <summary>Finds over live components and active objects.</summary>
public sealed partial class ObjectRegistry
{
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

    /// <summary>
    /// Gives the particle systems and trails of the loaded scene their first room, hidden ones too: a racer's flame or
    /// trail is first shown in mid-race, and a few kilobytes each cost less than an allocation there.
    /// </summary>
    internal void ReserveEffects()
    {
        for (int i = 0; i < _all.Count; i++)
        {
            switch (_all[i])
            {
                case Effects.ParticleSystem { destroyed: false } ps: ps.ReserveBuffer(); break;
                case Effects.TrailRenderer { destroyed: false } trail: trail.ReserveBuffer(); break;
            }
        }
    }

    /// <summary>Gives the effects of one object and its children, hidden ones too, their first room.</summary>
    internal void ReserveEffects(SceneObject root)
    {
        var components = root.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Effects.ParticleSystem { destroyed: false } ps: ps.ReserveBuffer(); break;
                case Effects.TrailRenderer { destroyed: false } trail: trail.ReserveBuffer(); break;
            }
        }
        var t = root.transform;
        for (int i = 0; i < t.childCount; i++) ReserveEffects(t.GetChild(i).gameObject);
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
