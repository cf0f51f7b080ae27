namespace Chute.Engine.Core;

/// <summary>
/// A routine body written out by hand (a small state machine in <see cref="MoveNext"/>) so that one object serves
/// run after run: take one with <see cref="Take"/>, start it with <see cref="Component.StartPooledCoroutine"/>, and
/// when its routine ends the engine disposes it, which puts it back among the spares it came from. The waits it
/// yields are kept on the body (<see cref="Seconds"/>), so once warm a run allocates nothing. A body made with
/// <c>new</c> and started the ordinary way works as well; it simply is not reused.
/// </summary>
public abstract class ReusableRoutine<TSelf> : IEnumerator<object?> where TSelf : ReusableRoutine<TSelf>, new()
{
    private Stack<TSelf>? _spares;
    private WaitForSeconds? _wait0;
    private WaitForSeconds? _wait1;

    /// <summary>Where <see cref="MoveNext"/> goes on from: 0 on a fresh run.</summary>
    protected int state;

    public object? Current { get; protected set; }

    object? System.Collections.IEnumerator.Current => Current;

    /// <summary>A spare from <paramref name="spares"/>, or a new body; it goes back there when its routine ends.</summary>
    public static TSelf Take(Stack<TSelf> spares)
    {
        var body = spares.TryPop(out var spare) ? spare : new TSelf();
        body._spares = spares;
        body.state = 0;
        body.Current = null;
        return body;
    }

    public abstract bool MoveNext();

    /// <summary>A wait of <paramref name="seconds"/> of game time, kept in one of two slots so that it is made once per length.</summary>
    protected WaitForSeconds Seconds(float seconds, int slot = 0)
    {
        ref var kept = ref slot == 0 ? ref _wait0 : ref _wait1;
        if (kept == null || kept.Seconds != seconds) kept = new WaitForSeconds(seconds);
        return kept;
    }

    /// <summary>Called by the engine when the routine ends; the body returns to its spares (once).</summary>
    public void Dispose()
    {
        Current = null;
        if (_spares is not { } home) return;
        _spares = null;
        home.Push((TSelf)this);
    }

    void System.Collections.IEnumerator.Reset() => throw new NotSupportedException("Take a body again instead.");
}
