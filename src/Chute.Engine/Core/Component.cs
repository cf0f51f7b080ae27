using Chute.Engine.Logging;
using Chute.Engine.Physics;

namespace Chute.Engine.Core;

/// <summary>
/// The base of every behaviour. For one object the engine calls, in this order:
/// <see cref="Awake"/> once when the object first becomes active (or the component is added to an active object),
/// <see cref="OnEnable"/> whenever the component becomes enabled on an active object,
/// <see cref="Start"/> once before its first <see cref="Update"/>,
/// <see cref="FixedUpdate"/> every physics step, <see cref="Update"/> every frame, <see cref="LateUpdate"/> after all updates,
/// <see cref="OnDisable"/> when disabled or deactivated, and <see cref="OnDestroy"/> once when destroyed.
/// Contact callbacks arrive after each physics step. The frame loop fixes the order across components (see <see cref="FrameLoop"/>).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    // The routines this component owns, oldest first, chained through the routines themselves: a component that
    // starts its first routine in mid-race makes no list for it.
    private Routine? _firstRoutine;
    private Routine? _lastRoutine;

    internal bool awoken;

    // Registration order in the world: the frame's passes call components in this order.
    internal long sequence;
    internal bool started;
    internal bool enabledCalled;
    internal bool destroyed;
    internal bool onDestroyCalled;
    internal ComponentHooks hooks;

    public SceneObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public World World => gameObject.World;
    public string name { get => gameObject.name; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    /// <summary>False once the component or its object has been destroyed (a destroyed component counts as missing).</summary>
    public bool IsAlive => !destroyed && !gameObject.IsDestroyed;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.Objects.ComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy: the component receives frame callbacks.</summary>
    public bool isActiveAndEnabled => _enabled && !destroyed && gameObject.activeInHierarchy;

    /// <summary>
    /// <see cref="isActiveAndEnabled"/> for an awoken component, read from its own flags: its enabling and disabling
    /// callbacks follow every change of its flag and of its object's activity in the hierarchy, so between callbacks
    /// the two agree. The frame's passes ask this of thousands of components (a racer's hidden effects among them),
    /// and <see cref="SceneObject.activeInHierarchy"/> climbs every parent to answer.
    /// </summary>
    internal bool IsEnabledInScene => enabledCalled && !destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);
    public bool CompareTag(string value) => gameObject.CompareTag(value);

    // ---- Timed routines -------------------------------------------------------------------------

    /// <summary>
    /// Starts a timed routine owned by this component. It runs at once up to its first yield, then resumes as its
    /// yields ask: <c>null</c> for the next frame, <see cref="WaitForSeconds"/> (game time), <see cref="WaitForSecondsRealtime"/>,
    /// <see cref="WaitForEndOfFrame"/>, <see cref="WaitForFixedUpdate"/>, or another <see cref="Routine"/> to wait for.
    /// It stops when the component is destroyed or its object deactivated.
    /// </summary>
    public Routine StartCoroutine(IEnumerator<object?> body, string? routineName = null)
    {
        var routine = new Routine(this, body, routineName);
        Track(routine);
        World.Routines.Start(routine);
        return routine;
    }

    /// <summary>
    /// Starts a routine like <see cref="StartCoroutine(IEnumerator{object?}, string?)"/> without handing out a handle,
    /// so the engine can use the routine again once it ends. When it ends (runs out or is stopped) its body is
    /// disposed: a body written to be used again goes back to its owner's spares there. Stop it by name, or with
    /// <see cref="StopAllCoroutines"/>. Effects that start often (every bump) use this to allocate nothing.
    /// </summary>
    public void StartPooledCoroutine(IEnumerator<object?> body, string? routineName = null)
    {
        var routine = World.Routines.Rent(this, body, routineName);
        Track(routine);
        World.Routines.Start(routine);
    }

    public Routine StartCoroutine(System.Collections.IEnumerator body, string? routineName = null) =>
        StartCoroutine(Wrap(body), routineName);

    private static IEnumerator<object?> Wrap(System.Collections.IEnumerator body)
    {
        while (body.MoveNext()) yield return body.Current;
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Stop();
    }

    /// <summary>Stops every routine of this component that was started under <paramref name="routineName"/>.</summary>
    public void StopCoroutine(string routineName)
    {
        // Stop() takes the routine out of the chain, so walk it backwards from the newest.
        for (var r = _lastRoutine; r != null;)
        {
            var older = r.olderOfOwner;
            if (r.Name == routineName) r.Stop();
            r = older;
        }
    }

    public void StopAllCoroutines()
    {
        for (var r = _lastRoutine; r != null;)
        {
            var older = r.olderOfOwner;
            r.Stop();
            r = older;
        }
        // Whatever a stop started meanwhile is let go too, as the stopped ones are.
        while (_firstRoutine is { } first) ForgetRoutine(first);
    }

    private void Track(Routine routine)
    {
        routine.olderOfOwner = _lastRoutine;
        routine.newerOfOwner = null;
        if (_lastRoutine != null) _lastRoutine.newerOfOwner = routine;
        else _firstRoutine = routine;
        _lastRoutine = routine;
    }

    internal void ForgetRoutine(Routine routine)
    {
        if (routine.olderOfOwner == null && _firstRoutine != routine) return;
        if (routine.olderOfOwner != null) routine.olderOfOwner.newerOfOwner = routine.newerOfOwner;
        else _firstRoutine = routine.newerOfOwner;
        if (routine.newerOfOwner != null) routine.newerOfOwner.olderOfOwner = routine.olderOfOwner;
        else _lastRoutine = routine.olderOfOwner;
        routine.olderOfOwner = null;
        routine.newerOfOwner = null;
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time, unless this component dies first.</summary>
    public Routine Invoke(Action action, float seconds) => StartCoroutine(InvokeLater(action, seconds));

    private static IEnumerator<object?> InvokeLater(Action action, float seconds)
    {
        if (seconds > 0) yield return new WaitForSeconds(seconds);
        action();
    }

    // ---- Convenience ----------------------------------------------------------------------------

    public Time Time => World.Time;
    public Log Log => World.Log;

    public override string ToString() => $"{GetType().Name} on {(gameObject == null ? "<none>" : gameObject.name)}";
}

/// <summary>Which callbacks a component type actually overrides, so the loop calls only those.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}
