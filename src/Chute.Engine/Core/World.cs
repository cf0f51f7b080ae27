using System.Numerics;
using Chute.Engine.Audio;
using Chute.Engine.Cameras;
using Chute.Engine.Gui;
using Chute.Engine.Input;
using Chute.Engine.Logging;
using Chute.Engine.Persistence;
using Chute.Engine.Physics;
using Chute.Engine.Rendering;
using Chute.Engine.Tweens;
using Chute.Engine.UI;

namespace Chute.Engine.Core;

/// <summary>
/// Everything a running game has: the frame loop, time, input, random numbers, scenes and objects, routines,
/// physics, tweens, cameras, the preference store, the log, audio and vibration. Nothing in the engine is a
/// process-wide static: a test builds a world, steps it and throws it away.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? s_current;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        CastCacheRoom.Fill();
        Log = options.Log ?? new Log();
        Prefs = options.Preferences ?? new MemoryPreferenceStore();
        Vibration = options.Vibration ?? new CountingVibration();
        Seed = options.Seed;
        Random = new GameRandom(options.Seed);
        RethrowCallbackExceptions = options.RethrowCallbackExceptions;
        DebugMode = options.DebugMode;
        Time = new Time();
        Input = new InputState();
        Objects = new ObjectRegistry(this);
        Scenes = new SceneManager(this) { collectBetweenScenes = options.CollectBetweenScenes };
        Routines = new RoutineScheduler(this);
        Physics = new PhysicsWorld(this);
        Tweens = new TweenManager(this);
        Cameras = new CameraSystem(this);
        UI = new UiSystem(this);
        RenderSettings = new RenderSettings();
        Views = new CameraViews(this);
        Gui = new ImmediateGui();
        Loop = new FrameLoop(this);
    }

    /// <summary>The world the frame loop is running on this thread (for the few static entry points of the game's design).</summary>
    public static World Current => s_current ?? throw new InvalidOperationException("No world is running on this thread.");

    public static World? CurrentOrNull => s_current;

    public Time Time { get; }
    public InputState Input { get; }
    public GameRandom Random { get; }

    /// <summary>The run's one seed: <see cref="Random"/> and every other random source of the run derive from it.</summary>
    public int Seed { get; }
    public ObjectRegistry Objects { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public PhysicsWorld Physics { get; }
    public TweenManager Tweens { get; }
    public CameraSystem Cameras { get; }
    public UiSystem UI { get; }
    public RenderSettings RenderSettings { get; }

    /// <summary>What the enabled cameras can see, for effects that need not run where nobody looks.</summary>
    public CameraViews Views { get; }

    /// <summary>The window's fullscreen, vsync, frame-rate cap and smooth edges, as the player chose them.</summary>
    public DisplaySettings Display { get; } = new();

    /// <summary>This frame's screen labels and boxes, drawn by the window after the scene.</summary>
    public ImmediateGui Gui { get; }

    public Log Log { get; }
    public IPreferenceStore Prefs { get; }
    public IVibration Vibration { get; }
    public FrameLoop Loop { get; }

    /// <summary>Writes this frame's input (a window backend or a test script); null leaves <see cref="Input"/> as set by hand.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Draws the frame; null in a headless world.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>Plays sounds; null runs silent.</summary>
    public IAudioBackend? Audio { get; set; }

    /// <summary>Master, music and effects volumes that every audio source applies.</summary>
    public AudioMixer AudioMixer { get; } = new();

    /// <summary>Which clips the world's sources have started, and how often.</summary>
    public AudioPlayCounts AudioPlays { get; } = new();

    /// <summary>Tests set this so a failing callback fails the test instead of being logged as an error.</summary>
    public bool RethrowCallbackExceptions { get; set; }

    /// <summary>The game was started with its debug option: developer panels may open.</summary>
    public bool DebugMode { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>The game asked to close (its quit button); the host ends the run after this frame.</summary>
    public bool QuitRequested { get; private set; }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Makes this the current world on this thread until the returned scope is disposed.</summary>
    public CurrentScope MakeCurrent() => new(this);

    /// <summary>Runs one frame with <paramref name="realDeltaSeconds"/> of real time elapsed.</summary>
    public void Step(float realDeltaSeconds) => Loop.RunFrame(realDeltaSeconds);

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void Step(int frames, float dt)
    {
        for (int i = 0; i < frames; i++) Loop.RunFrame(dt);
    }

    // ---- Objects ---------------------------------------------------------------------------------

    /// <summary>Creates an empty object in the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = Objects.Create(name, Scenes.ActiveScene);
        if (parent != null) obj.transform.SetParent(parent, false);
        return obj;
    }

    /// <summary>Builds a copy of <paramref name="prefab"/> placed at a world pose, optionally under a parent.</summary>
    public SceneObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Build(prefab, parent, (position, rotation));

    /// <summary>Builds a copy of <paramref name="prefab"/> at its own local pose under <paramref name="parent"/>.</summary>
    public SceneObject Instantiate(Prefab prefab, Transform? parent = null) => Build(prefab, parent, null);

    private SceneObject Build(Prefab prefab, Transform? parent, (Vector3 position, Quaternion rotation)? pose)
    {
        // The whole copy is built before any of its creation callbacks run.
        SceneObject root;
        Objects.BeginBatch();
        try
        {
            root = Objects.Create(prefab.Name, parent?.gameObject.Scene ?? Scenes.ActiveScene);
            if (parent != null) root.transform.SetParent(parent, false);
            if (pose is { } p) root.transform.SetPositionAndRotation(p.position, p.rotation);
            prefab.Build(root);
        }
        finally
        {
            Objects.EndBatch();
        }
        // A copy kept hidden for later (a pickup's sparkle) takes its effects' room now, as a loaded scene's effects
        // do, rather than at its first burst in mid-race.
        Objects.ReserveEffects(root);
        return root;
    }

    /// <summary>Destroys an object and its children at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj != null) Objects.Destroy(obj, delay);
    }

    public void Destroy(Component? component)
    {
        if (component != null) Objects.Destroy(component);
    }

    /// <summary>Keeps the object's whole hierarchy across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj) => Objects.KeepAcrossLoads(obj);

    public T? FindObjectOfType<T>() where T : class => Objects.FindObjectOfType<T>();
    public T[] FindObjectsOfType<T>() where T : class => Objects.FindObjectsOfType<T>();
    public SceneObject? Find(string name) => Objects.Find(name);
    public SceneObject? FindWithTag(string tag) => Objects.FindWithTag(tag);
    public SceneObject[] FindGameObjectsWithTag(string tag) => Objects.FindGameObjectsWithTag(tag);

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Prefs.FlushAndWait();
        Physics.Dispose();
        if (s_current == this) s_current = null;
    }

    /// <summary>Restores the previous current world when disposed.</summary>
    public readonly struct CurrentScope : IDisposable
    {
        private readonly World? _previous;

        internal CurrentScope(World world)
        {
            _previous = s_current;
            s_current = world;
        }

        public void Dispose() => s_current = _previous;
    }
}

public sealed class WorldOptions
{
    public int Seed { get; init; } = 12345;
    public Log? Log { get; init; }
    public IPreferenceStore? Preferences { get; init; }
    public IVibration? Vibration { get; init; }
    public bool RethrowCallbackExceptions { get; init; }

    /// <summary>Opens the developer panels (the desktop's --debug).</summary>
    public bool DebugMode { get; init; }

    /// <summary>
    /// Collects the last scene's garbage at each scene switch, once it is let go and before the next is built (the
    /// game's own world does; a test's or a tool's world need not pay for it).
    /// </summary>
    public bool CollectBetweenScenes { get; init; }
}

/// <summary>Draws a frame of a world (the desktop window implements it).</summary>
public interface IFrameRenderer
{
    void Render(World world);

    /// <summary>
    /// Puts <paramref name="mesh"/> on the GPU now and keeps it there, drawn or not, for as long as the mesh keeps its
    /// version. True: the renderer reads the mesh's arrays no more, so the caller may hand them on (see
    /// <see cref="Rendering.Mesh.HandOverToGpu"/>). False (a renderer that does not keep meshes, or a mesh it cannot
    /// draw): the mesh is drawn from its arrays as ever.
    /// </summary>
    bool KeepOnGpu(Rendering.Mesh mesh) => false;
}
