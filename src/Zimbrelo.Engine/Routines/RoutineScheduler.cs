/*
 * Drives coroutines as stacks of enumerators: Start runs a routine at once up to its first wait,
 * and the three Step passes resume it when that wait is over. Advance runs the routine's code and
 * records what it waits for; Ready later reads that record to decide whether to resume. Finished
 * routines leave null slots in the shared list, so indexes stay valid while routines start and
 * stop each other, and StepFrame compacts the list after its loop.
 */
using System.Collections;

namespace Zimbrelo.Engine;

/// <summary>Resumes the routines of one host each frame; routines end with their owner's destruction or deactivation.</summary>
public sealed class RoutineScheduler
{
    private readonly GameHost _host;
    private readonly List<Coroutine?> _routines = new();
    private int _nulls;

    internal RoutineScheduler(GameHost host) => _host = host;

    public int count => _routines.Count - _nulls;

    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var c = new Coroutine(owner, routine);
        if (owner.destroyed || owner.owner is null || !owner.gameObject.activeInHierarchy)
        {
            _host.Log.Warning($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!");
            // The caller still gets a coroutine, but one already done, so a routine that yields it
            // does not wait.
            c.isDone = true;
            return c;
        }
        // Added before it runs, because a routine that ends without waiting is finished inside
        // Advance, and Finish must find its slot to clear it.
        _routines.Add(c);
        Advance(c);
        return c;
    }

    internal void Stop(Coroutine c)
    {
        if (c.isDone) return;
        Finish(c);
    }

    internal void StopAll(Behaviour owner)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var c = _routines[i];
            if (c is not null && c.owner == owner) Finish(c);
        }
    }

    private void Finish(Coroutine c)
    {
        c.isDone = true;
        c.stack.Clear();
        c.waitObject = null;
        var i = _routines.IndexOf(c);
        if (i >= 0)
        {
            _routines[i] = null;
            _nulls++;
        }
    }

    /// <summary>Resumes every routine whose wait is over; called once per frame after Update.</summary>
    internal void StepFrame() => Step(endOfFrame: false, fixedStep: false);

    internal void StepEndOfFrame() => Step(endOfFrame: true, fixedStep: false);

    internal void StepFixed() => Step(endOfFrame: false, fixedStep: true);

    private void Step(bool endOfFrame, bool fixedStep)
    {
        var frame = _host.Clock.frameCount;
        // Routines started during this pass lie beyond n and are left for a later pass; Start has
        // already run them to their first wait.
        var n = _routines.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _routines[i];
            if (c is null || c.isDone) continue;
            if (Ready(c, frame, endOfFrame, fixedStep)) Advance(c);
        }
        // Both tests must pass: 40 nulls in 60 slots are compacted, 40 in 100 are not. Removal
        // shifts indexes, so it has to come after the loop.
        if (!endOfFrame && !fixedStep && _nulls > 32 && _nulls > _routines.Count / 2) Compact();
    }

    private void Compact()
    {
        _routines.RemoveAll(static c => c is null);
        _nulls = 0;
    }

    private bool Ready(Coroutine c, int frame, bool endOfFrame, bool fixedStep)
    {
        // These two waits bypass the frame check below, so a routine can resume at the end of the
        // very frame in which it yielded, or on several fixed steps within one frame.
        switch (c.wait)
        {
            case RoutineWait.EndOfFrame:
                return endOfFrame;
            case RoutineWait.FixedUpdate:
                return fixedStep;
        }
        if (endOfFrame || fixedStep) return false;
        // Keeps a wait from ending in the frame it began: a routine that yields null in frame 10
        // has waitFrame 10 and resumes in frame 11 at the earliest. Even a wait of zero seconds
        // therefore lasts until the next frame.
        if (frame <= c.waitFrame) return false;
        switch (c.wait)
        {
            case RoutineWait.NextFrame:
                return true;
            case RoutineWait.GameTime:
                return _host.Clock.timeAsDouble >= c.waitUntil;
            case RoutineWait.RealTime:
                return _host.Clock.realtimeSinceStartupAsDouble >= c.waitUntil;
            case RoutineWait.Until:
                return ((WaitUntil)c.waitObject!).predicate();
            case RoutineWait.While:
                return !((WaitWhile)c.waitObject!).predicate();
            case RoutineWait.Routine:
                return ((Coroutine)c.waitObject!).isDone;
            case RoutineWait.Operation:
                return ((AsyncOperation)c.waitObject!).isDone;
            case RoutineWait.Custom:
                return !((CustomYieldInstruction)c.waitObject!).keepWaiting;
            default:
                return true;
        }
    }

    private void Advance(Coroutine c)
    {
        var clock = _host.Clock;
        c.lastStepFrame = clock.frameCount;
        // Loops so that nested enumerators start, end and hand back to their parent within one
        // call, without losing a frame; only a recorded wait or the end of the routine leaves it.
        while (true)
        {
            if (c.isDone) return;
            if (c.stack.Count == 0)
            {
                Finish(c);
                return;
            }
            var top = c.stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                // An exception ends the whole stack, not just the inner enumerator. The routine
                // then counts as done, so others waiting on it go on.
                _host.Log.Exception(e, $"routine of {c.owner.GetType().Name} on '{c.owner.name}'");
                Finish(c);
                return;
            }
            // The routine's own code may have stopped it during MoveNext; Finish has then emptied
            // the stack, and the Pop below would throw.
            if (c.isDone) return;
            if (!moved)
            {
                c.stack.Pop();
                continue;
            }
            var y = top.Current;
            c.waitObject = null;
            c.waitFrame = clock.frameCount;
            switch (y)
            {
                case null:
                    c.wait = RoutineWait.NextFrame;
                    return;
                case IEnumerator nested:
                    c.stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    c.wait = RoutineWait.GameTime;
                    // At game time 5.0 a wait of 1.5 gives 6.5; the routine resumes in the first
                    // frame whose clock has reached that.
                    c.waitUntil = clock.timeAsDouble + w.seconds;
                    return;
                case WaitForSecondsRealtime r:
                    c.wait = RoutineWait.RealTime;
                    c.waitUntil = clock.realtimeSinceStartupAsDouble + r.seconds;
                    return;
                case WaitUntil u:
                    c.wait = RoutineWait.Until;
                    c.waitObject = u;
                    return;
                case WaitWhile ww:
                    c.wait = RoutineWait.While;
                    c.waitObject = ww;
                    return;
                case WaitForEndOfFrame:
                    c.wait = RoutineWait.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    c.wait = RoutineWait.FixedUpdate;
                    return;
                case Coroutine other:
                    // Waiting on a finished routine costs no frame, whereas a finished
                    // AsyncOperation below still waits for the next one.
                    if (other.isDone) continue;
                    c.wait = RoutineWait.Routine;
                    c.waitObject = other;
                    return;
                case AsyncOperation op:
                    if (op.isDone) { c.wait = RoutineWait.NextFrame; return; }
                    c.wait = RoutineWait.Operation;
                    c.waitObject = op;
                    return;
                case CustomYieldInstruction custom:
                    c.wait = RoutineWait.Custom;
                    c.waitObject = custom;
                    return;
                default:
                    // A yielded value of another type, such as a number, waits one frame like
                    // null.
                    c.wait = RoutineWait.NextFrame;
                    return;
            }
        }
    }
}
