namespace Chute.Engine.Core;

/// <summary>
/// A timed routine: an iterator owned by a component and advanced by the frame loop. A pooled routine (see
/// <see cref="Component.StartPooledCoroutine"/>) hands out no handle: when it ends the scheduler takes it back for the
/// next one, and its body is disposed so that the body can be used again too.
/// </summary>
public sealed class Routine
{
    private IEnumerator<object?> _body;

    internal Routine(Component owner, IEnumerator<object?> body, string? name)
    {
        Owner = owner;
        _body = body;
        Name = name;
    }

    public Component Owner { get; private set; }
    public string? Name { get; private set; }

    /// <summary>Taken from and given back to the scheduler's spares, never handed to a caller.</summary>
    internal bool pooled;

    /// <summary>Its neighbours among its owner's routines, in the order they were started.</summary>
    internal Routine? olderOfOwner;
    internal Routine? newerOfOwner;

    /// <summary>Where the scheduler keeps it in its list (-1 while it is not there), so its end can be marked without a search.</summary>
    internal int listIndex = -1;

    /// <summary>True until the routine finishes or is stopped.</summary>
    public bool IsRunning { get; private set; } = true;

    internal RoutineWait wait;
    internal float resumeAt;
    internal int yieldFrame;
    internal Routine? waitFor;
    internal Func<bool>? until;

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner.ForgetRoutine(this);
        Owner.World.Routines.RoutineEnded(this);
        if (pooled) _body.Dispose();
    }

    /// <summary>Makes a spare routine run <paramref name="body"/> for <paramref name="owner"/>.</summary>
    internal void Reuse(Component owner, IEnumerator<object?> body, string? name)
    {
        Owner = owner;
        _body = body;
        Name = name;
        IsRunning = true;
        wait = RoutineWait.NextFrame;
        resumeAt = 0;
        yieldFrame = 0;
        waitFor = null;
        until = null;
    }

    /// <summary>Advances the body to its next yield; false when it is done.</summary>
    internal bool MoveNext()
    {
        if (!IsRunning) return false;
        bool more = _body.MoveNext();
        if (!more)
        {
            IsRunning = false;
            Owner.ForgetRoutine(this);
            Owner.World.Routines.RoutineEnded(this);
            if (pooled) _body.Dispose();
        }
        return more;
    }

    internal object? Current => _body.Current;
}

internal enum RoutineWait
{
    NextFrame,
    GameSeconds,
    RealSeconds,
    EndOfFrame,
    FixedUpdate,
    Routine,
    Until,
}

/// <summary>Yield from a routine to resume after this many seconds of game time. One instance may be yielded many times.</summary>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>Read when the routine yields it; a reusable body sets its own kept wait again instead of making one.</summary>
    public float Seconds { get; internal set; } = seconds;
}

/// <summary>Yield from a routine to resume after this many seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yield from a routine to resume after the frame has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Yield from a routine to resume right after the next physics step.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Yield from a routine to resume on the first frame on which the condition holds.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
