namespace Chute.Engine.Core;

/// <summary>Keeps every running routine and resumes each at the frame stage its last yield asked for.</summary>
/// <remarks>
/// A crowded race keeps thousands of routines waiting, and each stage of every frame looks through them all. Beside
/// the list sits a compact copy of what each routine waits for (<see cref="Slot"/>), so the look-through reads a small
/// array and touches a routine itself only when its wait may be over or when some owner may have died (to stop its
/// routines at once). An ended routine marks its slot over, and the ended ones are swept out of the list only once
/// they make up a quarter of it: each sweep moves every routine behind the first gap, so sweeping after every
/// stage cost more than all the rest of the look-through.
/// </remarks>
public sealed class RoutineScheduler
{
    private readonly World _world;
    private readonly List<Routine> _waiting = [];
    private Slot[] _slots = new Slot[64];
    private readonly Stack<Routine> _spare = [];
    private int _ended;
    private bool _ownersMayBeDead;

    internal RoutineScheduler(World world) => _world = world;

    /// <summary>Routines running now.</summary>
    public int Count
    {
        get
        {
            int running = 0;
            foreach (var r in _waiting) if (r.IsRunning) running++;
            return running;
        }
    }

    internal void Start(Routine routine)
    {
        // Runs at once up to the first yield, as a routine's author expects.
        Advance(routine);
        if (routine.IsRunning)
        {
            if (_slots.Length == _waiting.Count) Array.Resize(ref _slots, _slots.Length * 2);
            routine.listIndex = _waiting.Count;
            _slots[_waiting.Count] = new Slot(routine);
            _waiting.Add(routine);
            if (!routine.Owner.IsAlive) _ownersMayBeDead = true;
        }
        else if (routine.pooled) _spare.Push(routine);
    }

    /// <summary>A routine ended (ran out or was stopped): its slot is over, and it leaves the list at the next sweep.</summary>
    internal void RoutineEnded(Routine routine)
    {
        int i = routine.listIndex;
        if ((uint)i >= (uint)_waiting.Count || _waiting[i] != routine) return;
        _slots[i] = Slot.Over;
        _ended++;
    }

    /// <summary>An object or component was destroyed: routines it owns stop at the next look-through, as before it left.</summary>
    internal void OwnersMayHaveDied() => _ownersMayBeDead = true;

    /// <summary>
    /// Room for <paramref name="routines"/> waiting at once and as many spares made ahead. A scene does it as it loads:
    /// a race's take-offs, landings and pushes reach a new high of routines now and then, and each new high grew the
    /// list or made a routine in mid-race.
    /// </summary>
    internal void MakeRoom(int routines)
    {
        _waiting.EnsureCapacity(routines);
        if (_slots.Length < routines) Array.Resize(ref _slots, routines);
        _spare.EnsureCapacity(routines);
        // A spare is given its owner and body when it is rented; until then it belongs to nobody.
        while (_spare.Count < routines) _spare.Push(new Routine(null!, Empty, null) { pooled = true });
    }

    private static readonly IEnumerator<object?> Empty = Enumerable.Empty<object?>().GetEnumerator();

    /// <summary>A routine for <see cref="Component.StartPooledCoroutine"/>: a spare one if there is one.</summary>
    internal Routine Rent(Component owner, IEnumerator<object?> body, string? name)
    {
        if (_spare.TryPop(out var routine))
        {
            // The pooled flag is left as it was, so the routine returns to the spares again after
            // this run.
            routine.Reuse(owner, body, name);
            return routine;
        }
        return new Routine(owner, body, name) { pooled = true };
    }

    /// <summary>Resumes routines waiting for the next frame, for game seconds, real seconds or a condition.</summary>
    internal void RunFrameStage() => Run(RoutineStage.Frame);

    internal void RunEndOfFrameStage() => Run(RoutineStage.EndOfFrame);

    internal void RunFixedStage() => Run(RoutineStage.Fixed);

    private void Run(RoutineStage stage)
    {
        var time = _world.Time;
        int frame = time.frameCount;
        int count = _waiting.Count;
        bool everyOne = _ownersMayBeDead;
        _ownersMayBeDead = false;
        for (int i = 0; i < count; i++)
        {
            // An owner that dies during the pass has the rest of this pass and all of the next look at every routine.
            everyOne |= _ownersMayBeDead;
            Routine r;
            if (everyOne)
            {
                r = _waiting[i];
                if (!r.IsRunning) continue;
                if (!r.Owner.IsAlive) { r.Stop(); continue; }
                if (!Ready(r, stage, time, frame)) continue;
            }
            else
            {
                // A slot not over belongs to a running routine whose owner lives (a death makes the pass look at
                // every one), and for a plain wait it knows the answer: the routine is touched only to resume it.
                var slot = _slots[i];
                if (!slot.MayBeReady(stage, time, frame)) continue;
                r = _waiting[i];
                if (slot.AsksRoutine && !Ready(r, stage, time, frame)) continue;
            }
            Advance(r);
            if (r.IsRunning) _slots[i] = new Slot(r);
        }
        if (_ended * 4 > _waiting.Count) RemoveFinished();
    }

    // A finished pooled routine becomes a spare only here, once nothing in the list can reach it any more.
    private void RemoveFinished()
    {
        _ended = 0;
        int kept = 0;
        for (int i = 0; i < _waiting.Count; i++)
        {
            if (_slots[i].IsOver)
            {
                var ended = _waiting[i];
                ended.listIndex = -1;
                if (ended.pooled) _spare.Push(ended);
                continue;
            }
            if (kept != i)
            {
                var r = _waiting[i];
                r.listIndex = kept;
                _waiting[kept] = r;
                _slots[kept] = _slots[i];
            }
            kept++;
        }
        _waiting.RemoveRange(kept, _waiting.Count - kept);
    }

    private static bool Ready(Routine r, RoutineStage stage, Time time, int frame)
    {
        switch (r.wait)
        {
            // These two waits skip the frame check below, so a fixed-step wait can be met several
            // times within one frame.
            case RoutineWait.EndOfFrame: return stage == RoutineStage.EndOfFrame;
            case RoutineWait.FixedUpdate: return stage == RoutineStage.Fixed;
        }
        // A routine that yielded in frame 10 is first considered in frame 11, even if its wait was
        // for zero seconds.
        if (stage != RoutineStage.Frame || r.yieldFrame >= frame) return false;
        return r.wait switch
        {
            RoutineWait.NextFrame => true,
            RoutineWait.GameSeconds => time.time >= r.resumeAt,
            RoutineWait.RealSeconds => time.unscaledTime >= r.resumeAt,
            RoutineWait.Routine => r.waitFor == null || !r.waitFor.IsRunning,
            RoutineWait.Until => r.until == null || r.until(),
            _ => true,
        };
    }

    private void Advance(Routine r)
    {
        bool more;
        try
        {
            more = r.MoveNext();
        }
        catch (Exception e) when (!_world.RethrowCallbackExceptions)
        {
            _world.Log.Error($"Routine {r.Name ?? "(unnamed)"} of {r.Owner} failed: {e}");
            // Clears IsRunning, so the sweep drops the routine, or Start never adds it.
            r.Stop();
            return;
        }
        if (!more) return;

        var time = _world.Time;
        r.yieldFrame = time.frameCount;
        r.waitFor = null;
        r.until = null;
        switch (r.Current)
        {
            case null:
                r.wait = RoutineWait.NextFrame;
                break;
            case WaitForSeconds s:
                r.wait = RoutineWait.GameSeconds;
                // A 0.5 second wait yielded at time 2.0 ends on the first frame stage with time at
                // or past 2.5.
                r.resumeAt = time.time + s.Seconds;
                break;
            case WaitForSecondsRealtime s:
                r.wait = RoutineWait.RealSeconds;
                r.resumeAt = time.unscaledTime + s.Seconds;
                break;
            case WaitForEndOfFrame:
                r.wait = RoutineWait.EndOfFrame;
                break;
            case WaitForFixedUpdate:
                r.wait = RoutineWait.FixedUpdate;
                break;
            case Routine other:
                r.wait = RoutineWait.Routine;
                r.waitFor = other;
                break;
            case IEnumerator<object?> nested:
                r.wait = RoutineWait.Routine;
                // The nested body becomes a routine of the same owner, and the outer one waits
                // until it is no longer running.
                r.waitFor = r.Owner.StartCoroutine(nested);
                break;
            case WaitUntil w:
                r.wait = RoutineWait.Until;
                r.until = w.Condition;
                break;
            default:
                // Any other yielded value acts like null and waits one frame.
                r.wait = RoutineWait.NextFrame;
                break;
        }
    }

    /// <summary>What a routine waits for, copied from it after each advance, or that it has ended.</summary>
    private readonly struct Slot
    {
        private readonly RoutineWait _wait;
        private readonly bool _over;
        private readonly int _yieldFrame;
        private readonly float _resumeAt;

        public Slot(Routine r)
        {
            _wait = r.wait;
            _yieldFrame = r.yieldFrame;
            _resumeAt = r.resumeAt;
        }

        private Slot(bool over) => _over = over;

        public static Slot Over => new(over: true);

        public bool IsOver => _over;

        /// <summary>The wait is on another routine or a condition, which only the routine can answer.</summary>
        public bool AsksRoutine => _wait is RoutineWait.Routine or RoutineWait.Until;

        /// <summary>False only when the wait is surely not over; waits on another routine or a condition ask the routine.</summary>
        public bool MayBeReady(RoutineStage stage, Time time, int frame)
        {
            if (_over) return false;
            switch (_wait)
            {
                case RoutineWait.EndOfFrame: return stage == RoutineStage.EndOfFrame;
                case RoutineWait.FixedUpdate: return stage == RoutineStage.Fixed;
            }
            if (stage != RoutineStage.Frame || _yieldFrame >= frame) return false;
            return _wait switch
            {
                RoutineWait.GameSeconds => time.time >= _resumeAt,
                RoutineWait.RealSeconds => time.unscaledTime >= _resumeAt,
                _ => true,
            };
        }
    }

    private enum RoutineStage
    {
        Frame,
        EndOfFrame,
        Fixed,
    }
}
