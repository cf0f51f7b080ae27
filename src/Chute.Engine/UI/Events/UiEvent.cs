namespace Chute.Engine.UI.Events;

/// <summary>A list of listeners called in the order they were added (a button's click, a slider's change).</summary>
public class UiEvent
{
    private readonly List<Action> _listeners = [];

    public int listenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    /// <summary>Calls each listener; one added during the call waits for the next one.</summary>
    public void Invoke()
    {
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++) _listeners[i]();
    }
}

/// <summary>A list of listeners that receive a value.</summary>
public class UiEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int listenerCount => _listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
    }

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        int n = _listeners.Count;
        for (int i = 0; i < n && i < _listeners.Count; i++) _listeners[i](value);
    }
}
