namespace Chute.Engine.Core;

/// <summary>A loaded scene: its name, its place in the build list (−1 when it has none) and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }
    public int buildIndex { get; }
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);
    internal int RootIndex(SceneObject obj) => _roots.IndexOf(obj);

    public override string ToString() => $"{name} (#{buildIndex})";
}

/// <summary>A scene built by code: a name and the builder that creates its objects.</summary>
public sealed class SceneDefinition(string name, Action<World> build)
{
    public string Name { get; } = name;
    public Action<World> Build { get; } = build;
}

/// <summary>A named builder of an object hierarchy; <c>World.Instantiate</c> runs it to make a copy.</summary>
public sealed class Prefab(string name, Action<SceneObject> build)
{
    public string Name { get; } = name;
    internal Action<SceneObject> Build { get; } = build;
}

/// <summary>A background scene load. Its progress stops at 0.9 while activation is held back.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(SceneDefinition target, int buildIndex)
    {
        Target = target;
        BuildIndex = buildIndex;
    }

    internal SceneDefinition Target { get; }
    internal int BuildIndex { get; }

    public float progress { get; internal set; }
    public bool isDone { get; internal set; }

    /// <summary>While false, the load stops at 0.9 and the current scene stays.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}
