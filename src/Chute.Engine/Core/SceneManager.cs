namespace Chute.Engine.Core;

/// <summary>
/// The build list (index 0 up), the named scenes, and scene switching. Every load replaces the current scene
/// and takes effect at the scene-load stage of the next frame.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Progress an asynchronous load gains per frame until it reaches 0.9.</summary>
    public const float AsyncProgressPerFrame = 0.3f;

    private readonly World _world;
    private readonly List<SceneDefinition> _buildList = [];
    private readonly Dictionary<string, SceneDefinition> _named = new(StringComparer.Ordinal);
    private SceneDefinition? _pending;
    private int _pendingIndex = -1;
    private AsyncOperation? _pendingAsync;
    private long _allocatedAtCollection;
    private bool _switched;

    internal SceneManager(World world)
    {
        _world = world;
        ActiveScene = new Scene("", -1);
        PersistentScene = new Scene("DontDestroyOnLoad", -1);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>Holds the objects kept across scene loads.</summary>
    public Scene PersistentScene { get; }

    public int sceneCountInBuildSettings => _buildList.Count;

    /// <summary>Raised after a new scene's objects have been created and enabled, before their first frame.</summary>
    public event Action<Scene>? sceneLoaded;

    /// <summary>
    /// Whether a switch collects the garbage the last scene left, between letting it go and building the next. A level
    /// lives long enough for the collector to move most of it into its oldest generation, and every level the player
    /// goes through adds its own; sooner or later that fills the oldest generation's budget and the collector makes a
    /// full collection wherever it happens to be, in the middle of the next load or race. Made at the switch instead,
    /// with nothing moving on screen, it leaves the next load and race the whole budget.
    /// </summary>
    public bool collectBetweenScenes { get; init; }

    /// <summary>The full collections the switches have made so far.</summary>
    public int collectionsBetweenScenes { get; private set; }

    /// <summary>True between a load request and the frame that carries it out.</summary>
    public bool IsLoadPending => _pending != null;

    /// <summary>Adds a scene to the end of the build list and returns its build index.</summary>
    public int AddToBuild(SceneDefinition scene)
    {
        _buildList.Add(scene);
        _named.TryAdd(scene.Name, scene);
        return _buildList.Count - 1;
    }

    /// <summary>Registers a scene that is opened by name and is not in the build list.</summary>
    public void AddNamed(SceneDefinition scene) => _named[scene.Name] = scene;

    public SceneDefinition? GetBuildScene(int index) => (uint)index < (uint)_buildList.Count ? _buildList[index] : null;

    public bool Contains(string sceneName) => _named.ContainsKey(sceneName);

    /// <summary>Every name a scene can be loaded by: the build list's scenes and the named ones.</summary>
    public IEnumerable<string> SceneNames => _named.Keys;

    public int BuildIndexOf(string sceneName)
    {
        for (int i = 0; i < _buildList.Count; i++)
            if (_buildList[i].Name == sceneName) return i;
        return -1;
    }

    public void LoadScene(int buildIndex)
    {
        var def = GetBuildScene(buildIndex);
        if (def == null)
        {
            _world.Log.Error($"Scene with build index {buildIndex} couldn't be loaded: the build holds {_buildList.Count} scenes.");
            return;
        }
        Request(def, buildIndex);
    }

    public void LoadScene(string sceneName)
    {
        if (!_named.TryGetValue(sceneName, out var def))
        {
            _world.Log.Error($"Scene '{sceneName}' couldn't be loaded: it is not in the build.");
            return;
        }
        Request(def, BuildIndexOf(sceneName));
    }

    public AsyncOperation? LoadSceneAsync(string sceneName)
    {
        if (!_named.TryGetValue(sceneName, out var def))
        {
            _world.Log.Error($"Scene '{sceneName}' couldn't be loaded: it is not in the build.");
            return null;
        }
        return StartAsync(def, BuildIndexOf(sceneName));
    }

    public AsyncOperation? LoadSceneAsync(int buildIndex)
    {
        var def = GetBuildScene(buildIndex);
        if (def == null)
        {
            _world.Log.Error($"Scene with build index {buildIndex} couldn't be loaded: the build holds {_buildList.Count} scenes.");
            return null;
        }
        return StartAsync(def, buildIndex);
    }

    private AsyncOperation StartAsync(SceneDefinition def, int index)
    {
        _pendingAsync = new AsyncOperation(def, index);
        return _pendingAsync;
    }

    private void Request(SceneDefinition def, int index)
    {
        _pending = def;
        _pendingIndex = index;
    }

    /// <summary>The scene-load stage of the frame: advances a background load and carries out a requested switch.</summary>
    internal void ProcessPending()
    {
        if (_pendingAsync != null)
        {
            var op = _pendingAsync;
            if (op.progress < 0.9f) op.progress = MathF.Min(0.9f, op.progress + AsyncProgressPerFrame);
            else if (op.allowSceneActivation)
            {
                _pendingAsync = null;
                Switch(op.Target, op.BuildIndex);
                op.Complete();
                return;
            }
        }
        if (_pending == null) return;
        var def = _pending;
        int index = _pendingIndex;
        _pending = null;
        Switch(def, index);
    }

    // Measured over the twelve levels with the player's autopilot: at most some 35 spare routines and 25 recycled
    // tweens in use, with room to spare for a crowded field.
    private const int RoutineRoom = 64;
    private const int TweenRoom = 48;

    private void Switch(SceneDefinition def, int index)
    {
        // The last scene's saves are on the disk before the next scene reads them.
        _world.Prefs.WaitForWrites();
        _world.Objects.UnloadScene(ActiveScene);
        // The first switch leaves nothing behind: before it there is no scene.
        if (collectBetweenScenes && _switched) CollectWhatWasLetGo();
        _switched = true;
        var scene = new Scene(def.Name, index);
        ActiveScene = scene;
        // A sky material belongs to the scene that chose it; the next one starts without.
        _world.RenderSettings.skybox = null;
        _world.Objects.BeginBatch();
        try
        {
            def.Build(_world);
        }
        finally
        {
            _world.Objects.EndBatch();
        }
        _world.Objects.ReserveEffects();
        _world.Routines.MakeRoom(RoutineRoom);
        _world.Tweens.MakeRoom(TweenRoom);
        sceneLoaded?.Invoke(scene);
    }

    /// <summary>
    /// A full collection, unless the world's thread has allocated little since the last one: a switch to a small scene
    /// (the loading screen) and on to the level leaves garbage only at the first.
    /// </summary>
    private void CollectWhatWasLetGo()
    {
        const long WorthCollecting = 4 << 20;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (allocated - _allocatedAtCollection < WorthCollecting) return;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: false);
        _allocatedAtCollection = GC.GetAllocatedBytesForCurrentThread();
        collectionsBetweenScenes++;
    }
}
