namespace Chute.Engine.Core;

/// <summary>The frame's passes (first-frame, physics-step, per-frame and late callbacks) and the guarded call of every callback.</summary>
public sealed partial class ObjectRegistry
{
    /// <summary>
    /// Runs the first-frame callbacks that are due. Components waiting on an inactive object or a disabled flag (a
    /// racer's hidden effects) stay on the list, so it is looked through only after some component was woken or
    /// enabled: nothing else can make one of them due.
    /// </summary>
    internal void RunStarts()
    {
        if (!_startsMayBeDue) return;
        _startsMayBeDue = false;
        // A first-frame callback may create components; they start in this same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.destroyed || c.started || !c.IsEnabledInScene) continue;
            c.started = true;
            Call(c, CallbackKind.Start);
        }
        _pendingStart.RemoveAll(c => c.started || c.destroyed);
    }

    internal void RunFixedUpdates() => RunPass(_fixed, CallbackKind.FixedUpdate);

    internal void RunUpdates() => RunPass(_update, CallbackKind.Update);

    internal void RunLateUpdates() => RunPass(_late, CallbackKind.LateUpdate);

    /// <summary>
    /// One per-frame pass over the components that override its callback. The count is taken first, so a component
    /// added during the pass waits for the next one; so does one that has not had its first-frame callback yet.
    /// </summary>
    private void RunPass(List<Component> components, CallbackKind kind)
    {
        TakeInAwoken();
        int n = components.Count;
        for (int i = 0; i < n; i++)
        {
            var c = components[i];
            if (c.started && c.IsEnabledInScene && !c.gameObject.IsDestroyed) Call(c, kind);
        }
    }

    /// <summary>
    /// Puts the components awoken since the last pass into the pass lists, in registration order. A component is in a
    /// pass list only once it has been awoken: a level holds thousands that never are (the effects of every skin a
    /// racer does not wear), and walking past them each frame cost more than the callbacks of the rest. Newcomers join
    /// between passes, never during one, so a pass never sees its list move under it; a component awoken during a
    /// pass has had no first-frame callback yet, so that pass would have passed it over anyway.
    /// </summary>
    private void TakeInAwoken()
    {
        var awoken = _awokenSincePass;
        if (awoken.Count == 0) return;
        // A scene that loads wakes thousands at once: they are added together and each list sorted once.
        bool many = awoken.Count > ManyNewcomers;
        for (int i = 0; i < awoken.Count; i++)
        {
            var c = awoken[i];
            if (c.destroyed) continue;
            if ((c.hooks & ComponentHooks.FixedUpdate) != 0) Join(_fixed, c, many);
            if ((c.hooks & ComponentHooks.Update) != 0) Join(_update, c, many);
            if ((c.hooks & ComponentHooks.LateUpdate) != 0) Join(_late, c, many);
        }
        awoken.Clear();
        if (!many) return;
        _fixed.Sort(BySequence);
        _update.Sort(BySequence);
        _late.Sort(BySequence);
    }

    private const int ManyNewcomers = 64;

    private static readonly Comparison<Component> BySequence = static (a, b) => a.sequence.CompareTo(b.sequence);

    private static void Join(List<Component> list, Component c, bool sortedLater)
    {
        if (sortedLater) list.Add(c);
        else InSequence(list, c);
    }

    private static void InSequence(List<Component> list, Component c)
    {
        // Most newcomers are the latest registered: they go at the end.
        int at = list.Count;
        if (at > 0 && list[at - 1].sequence > c.sequence)
        {
            int lo = 0, hi = at - 1;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (list[mid].sequence < c.sequence) lo = mid + 1;
                else hi = mid;
            }
            at = lo;
        }
        list.Insert(at, c);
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
    internal void CallContact<TOther>(Component c, TOther other, Action<Component, TOther> callback)
    {
        if (!c.isActiveAndEnabled) return;
        try
        {
            callback(c, other);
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
}
