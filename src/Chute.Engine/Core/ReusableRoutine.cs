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

    // Made with the body, so that its first run in mid-race makes no wait.
    private readonly WaitForSeconds _wait0 = new(0f);
    private readonly WaitForSeconds _wait1 = new(0f);

    /// <summary>Where <see cref="MoveNext"/> goes on from: 0 on a fresh run.</summary>
    protected int state;

    public object? Current { get; protected set; }

    object? System.Collections.IEnumerator.Current => Current;

    /// <summary>
    /// An owner's spares with <paramref name="count"/> bodies made ahead and room for more coming back: made with the
    /// owner as its scene loads, so its first few runs in mid-race make nothing.
    /// </summary>
    public static Stack<TSelf> Spares(int count)
    {
        var spares = new Stack<TSelf>(Math.Max(count * 2, 4));
        for (int i = 0; i < count; i++) spares.Push(new TSelf());
        return spares;
    }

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

    /// <summary>
    /// A wait of <paramref name="seconds"/> of game time, kept in one of two slots and set again each time: the
    /// scheduler reads the length as the routine yields it, so the next run may change it freely.
    /// </summary>
    protected WaitForSeconds Seconds(float seconds, int slot = 0)
    {
        var kept = slot == 0 ? _wait0 : _wait1;
        kept.Seconds = seconds;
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
