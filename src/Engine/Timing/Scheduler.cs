/*
 * Keeps two lists: calls made by method name, which RunTimedCalls runs once due, and sequences,
 * which are stacks of iterators. Step runs a sequence up to its next yield and records on the
 * Coroutine what it waits for; RunSequences later asks Ready whether that wait is over and steps
 * it again. Stopping a sequence only sets IsDone, and the entry stays listed until a pass that is
 * not a fixed step sweeps it out.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Timed calls by method name and timed sequences of every behaviour. Both run after the frame's
/// <c>Update</c>, on game time (or real time for the realtime variants), so a time scale of 0
/// holds them alike.
/// </summary>
public sealed class Scheduler
{
    private sealed class Timed
    {
        public required Behaviour Owner;
        public required string Name;
        public required MethodInfo Method;
        /// <summary>
        /// A point in time, not a delay: on the unscaled clock if Realtime is set, else on game
        /// time.
        /// </summary>
        public double Due;
        public float Rate;            // < 0: once
        public bool Realtime;
        /// <summary>
        /// Breaks ties between equal due times. A repeating call takes a new number on each run, so
        /// it goes behind others due at the same moment.
        /// </summary>
        public long Seq;
        public bool Cancelled;
    }

    /// <summary>
    /// Static, so every scheduler shares it, hence the lock. A failed lookup is stored as null too
    /// and is not repeated.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();

    private readonly GameEngine engine;
    private readonly List<Timed> timed = new();
    private readonly List<Coroutine> routines = new();
    private long seq;

    internal Scheduler(GameEngine engine) => this.engine = engine;

    /// <summary>
    /// Still counts a one-time call while it runs, since its entry is removed only afterwards.
    /// </summary>
    public int PendingCallCount => timed.Count;
    public int RunningSequenceCount => routines.Count;

    internal static MethodInfo? FindMethod(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var m)) return m;
            m = MethodLookup.Find(type, name);
            // With m null the comparison is null != 0, which is true, so a missing method and one
            // with parameters both end as null.
            if (m?.GetParameters().Length != 0) m = null;   // a timed call passes nothing
            MethodCache[(type, name)] = m;
            return m;
        }
    }

    internal void Invoke(Behaviour owner, string name, float delay, float rate, bool realtime = false)
    {
        var method = FindMethod(owner.GetType(), name);
        if (method is null)
        {
            engine.Log.Error($"Timed call: {owner.GetType().Name} on '{owner.GameObject.Transform.Path}' has no parameterless method '{name}'.");
            return;
        }
        var now = realtime ? engine.Time.UnscaledTime : engine.Time.Time;
        // A negative delay counts as 0. A call made with delay 0 by another timed call is already
        // due, so it can run in the same pass.
        timed.Add(new Timed { Owner = owner, Name = name, Method = method, Due = now + Math.Max(0, delay), Rate = rate, Realtime = realtime, Seq = seq++ });
    }

    /// <summary>
    /// A null name cancels all of the owner's calls.
    /// </summary>
    internal void CancelInvokes(Behaviour owner, string? name)
    {
        foreach (var t in timed)
            if (t.Owner == owner && (name is null || t.Name == name)) t.Cancelled = true;
        timed.RemoveAll(static t => t.Cancelled);
    }

    internal bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var t in timed)
            if (!t.Cancelled && t.Owner == owner && (name is null || t.Name == name)) return true;
        return false;
    }

    /// <summary>Runs every timed call that is due, in order of due time, then the order they were made.</summary>
    internal void RunTimedCalls()
    {
        double game = engine.Time.Time, real = engine.Time.UnscaledTime;
        // A call may schedule or cancel others; loop until nothing due is left (bounded by the due check).
        for (int guard = 0; guard < 10_000; guard++)
        {
            // The search starts afresh for each run, and its enumeration has ended before the
            // method is called, so that method may add or remove entries.
            Timed? next = null;
            foreach (var t in timed)
            {
                if (t.Cancelled || t.Due > (t.Realtime ? real : game) + GameClock.DueTolerance) continue;
                if (next is null || t.Due < next.Due || (t.Due == next.Due && t.Seq < next.Seq)) next = t;
            }
            if (next is null) break;
            // Marked before the method runs, so IsInvoking already gives false inside a one-time
            // call unless it schedules itself again.
            if (next.Rate < 0 || next.Owner.IsDestroyed) next.Cancelled = true;
            else
            {
                // Counted from the old due time, not from now, so lateness does not add up and
                // missed runs are made up: rate 0.02, due 1.00, clock at 1.05 runs for 1.00, 1.02
                // and 1.04, then waits for 1.06. The floor of 1e-3 makes a rate of 0 move past the
                // clock too.
                next.Due += Math.Max(next.Rate, 1e-3);
                next.Seq = seq++;
            }
            if (!next.Owner.IsDestroyed)
                engine.SafeCall(next.Owner, next.Name, next.Method);
        }
        timed.RemoveAll(static t => t.Cancelled);
    }

    /// <summary>
    /// Runs the routine up to its first wait before returning. For an inactive owner the result is
    /// a finished Coroutine, not null, so yielding it costs no wait.
    /// </summary>
    internal Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (!owner.GameObject.ActiveInHierarchy)
        {
            engine.Log.Error($"Timed sequence not started: '{owner.GameObject.Transform.Path}' is inactive.");
            co.IsDone = true;
            return co;
        }
        routines.Add(co);
        Step(co);
        return co;
    }

    /// <summary>
    /// Sequences waiting for this one are not resumed here; they find IsDone through Ready in a
    /// later pass.
    /// </summary>
    internal void Stop(Coroutine co) => co.IsDone = true;

    internal void StopAll(Behaviour owner)
    {
        foreach (var co in routines)
            if (co.Owner == owner) co.IsDone = true;
    }

    /// <summary>Resumes every sequence whose wait is over. With <paramref name="fixedStep"/> only those waiting for a fixed step.</summary>
    internal void RunSequences(bool fixedStep)
    {
        // Step may start sequences, which append to the list. The count is taken first because
        // those have already had their first step in Start.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var co = routines[i];
            if (co.IsDone) continue;
            // Deactivating the owner ends the sequence for good; reactivating it does not resume
            // it.
            if (co.Owner.IsDestroyed || !co.Owner.GameObject.ActiveInHierarchy) { co.IsDone = true; continue; }
            if (fixedStep != co.WaitFixed) continue;
            if (!Ready(co)) continue;
            Step(co);
        }
        if (!fixedStep) routines.RemoveAll(static c => c.IsDone);
    }

    /// <summary>
    /// Step clears the previous wait, so at most one of the first three cases applies. The rest
    /// need both the frame and the time: a plain yield leaves WakeTime at 0, so only the frame
    /// counts.
    /// </summary>
    private bool Ready(Coroutine co)
    {
        if (co.WaitFixed) return true;
        if (co.WaitingFor != null) return co.WaitingFor.IsDone;
        if (co.Until != null) return SafeCondition(co);
        if (engine.Time.FrameCount < co.ReadyFrame) return false;
        return (co.Realtime ? engine.Time.UnscaledTime : engine.Time.Time) >= co.WakeTime - GameClock.DueTolerance;
    }

    private bool SafeCondition(Coroutine co)
    {
        try { return co.Until!(); }
        catch (Exception e)
        {
            engine.Log.Error($"Timed sequence of {co.Owner}: wait condition threw {e.GetType().Name}: {e.Message}");
            co.IsDone = true;
            return false;
        }
    }

    private void Step(Coroutine co)
    {
        // ReadyFrame is not reset here; each yield that Ready checks by frame or time sets it
        // anew.
        co.WaitingFor = null; co.Until = null; co.WaitFixed = false; co.Realtime = false; co.WakeTime = 0;
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                engine.Log.Error($"Timed sequence of {co.Owner} threw {e.GetType().Name}: {e.Message}");
                co.IsDone = true;
                return;
            }
            if (co.IsDone) return;     // stopped from inside itself
            // A finished nested iterator hands back to its outer one at once, without costing a
            // frame.
            if (!more) { co.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    co.ReadyFrame = engine.Time.FrameCount + 1;
                    return;
                case WaitForSeconds w:
                    co.WakeTime = engine.Time.Time + w.Seconds;
                    // Without the frame bound a wait of 0 would already be over in this frame. At
                    // frame 10 and time 2.0, 0 seconds gives ReadyFrame 11, while 0.5 gives
                    // WakeTime 2.5 and ReadyFrame 0.
                    co.ReadyFrame = w.Seconds <= 0 ? engine.Time.FrameCount + 1 : 0;
                    return;
                case WaitForSecondsRealtime w:
                    co.Realtime = true;
                    co.WakeTime = engine.Time.UnscaledTime + w.Seconds;
                    co.ReadyFrame = w.Seconds <= 0 ? engine.Time.FrameCount + 1 : 0;
                    return;
                case WaitUntil w:
                    co.Until = w.Condition;
                    return;
                case WaitForFixedUpdate:
                    co.WaitFixed = true;
                    return;
                case Coroutine other:
                    if (other.IsDone) continue;
                    co.WaitingFor = other;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                // Any other yielded value waits one frame, as null does.
                default:
                    co.ReadyFrame = engine.Time.FrameCount + 1;
                    return;
            }
        }
        // Set before the waiters resume, so one that yields this sequence again goes straight on.
        co.IsDone = true;
        ResumeWaiters(co);
    }

    /// <summary>A sequence that waits for <paramref name="done"/> goes on in the same frame, so yielding a
    /// started sequence takes exactly as long as yielding its routine inline.</summary>
    private void ResumeWaiters(Coroutine done)
    {
        // Step can append to the list, so it is walked by index. It can also finish the waiter,
        // which then resumes its own waiters in turn, so a whole chain may unwind in one frame.
        for (int i = 0; i < routines.Count; i++)
        {
            var w = routines[i];
            if (w.WaitingFor == done && !w.IsDone && !w.Owner.IsDestroyed && w.Owner.GameObject.ActiveInHierarchy) Step(w);
        }
    }

    internal void Clear()
    {
        timed.Clear();
        // Callers may still hold these objects, so they are marked done as well as dropped.
        foreach (var co in routines) co.IsDone = true;
        routines.Clear();
    }
}
