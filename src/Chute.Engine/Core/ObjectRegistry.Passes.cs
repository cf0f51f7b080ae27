namespace Chute.Engine.Core;

/// <summary>The frame's passes (first-frame, physics-step, per-frame and late callbacks) and the guarded call of every callback.</summary>
public sealed partial class ObjectRegistry
{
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

    internal void RunFixedUpdates() => RunPass(_fixed, CallbackKind.FixedUpdate);

    internal void RunUpdates() => RunPass(_update, CallbackKind.Update);

    internal void RunLateUpdates() => RunPass(_late, CallbackKind.LateUpdate);

    /// <summary>
    /// One per-frame pass over the components that override its callback. The count is taken first, so a component
    /// added during the pass waits for the next one; so does one that has not had its first-frame callback yet.
    /// </summary>
    private void RunPass(List<Component> components, CallbackKind kind)
    {
        int n = components.Count;
        for (int i = 0; i < n; i++)
        {
            var c = components[i];
            if (c.started && c.isActiveAndEnabled && !c.gameObject.IsDestroyed) Call(c, kind);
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
}
