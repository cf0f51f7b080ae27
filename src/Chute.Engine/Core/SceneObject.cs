namespace Chute.Engine.Core;

/// <summary>An object in a scene: a name, a tag, a layer, an active flag, a transform and components.</summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(World world, string name, Scene scene)
    {
        World = world;
        this.name = name;
        Scene = scene;
        transform = new Transform(this);
    }

    public World World { get; }
    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }

    /// <summary>The scene this object belongs to; objects kept across loads belong to the world's persistent scene.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>Set the moment the object is destroyed; from then on it counts as missing.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool IsAlive => !IsDestroyed;

    /// <summary>Physics and ray-cast layer, 0 to 31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer lies in 0 … 31.");
            if (_layer == value) return;
            _layer = value;
            World.Physics.LayersChanged();
        }
    }

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        if (wasActive != activeInHierarchy) World.Objects.HierarchyActivationChanged(this, !wasActive);
    }

    public bool CompareTag(string value) => tag == value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component that was constructed by the caller (for components that take constructor arguments).</summary>
    public Component AddComponent(Component component)
    {
        if (component.gameObject != null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to an object.");
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{name}'.");
        component.gameObject = this;
        _components.Add(component);
        World.Objects.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (!c.destroyed && c is T t) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below it, depth-first, the object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // By index: a foreach over the read-only view would allocate its enumerator on every lookup.
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(results);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].gameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or the nearest parent that has one.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            if (!includeInactive && !t.gameObject.activeInHierarchy) continue;
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Creates an empty child object under this one.</summary>
    public SceneObject CreateChild(string childName)
    {
        var child = World.Objects.Create(childName, Scene);
        child.transform.SetParent(transform, false);
        return child;
    }

    public override string ToString() => name;
}
