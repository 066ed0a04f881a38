/*
 * Runs iterator-based sequences and delayed method calls on the engine's game clock. Start runs a
 * new sequence at once up to its first wait; after that, Process looks at it once per unpaused
 * frame and hands it to Advance when its wait is over. Each yield stores its wait in the Coroutine
 * handle, and Process reads it back from there. Stopping a sequence only clears its running flag,
 * and the entry leaves the list at the end of the next Process or in Clear.
 */
using System.Collections;
using System.Reflection;

namespace Kovalamaca.Platform;

/// <summary>What a timed sequence may yield besides null (one frame).</summary>
public abstract class YieldInstruction;

/// <summary>Waits at least this many seconds of game time; ends on the first frame at which they have passed.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the condition holds, checked once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition) : YieldInstruction
{
    /// <summary>
    /// First evaluated on the frame after the yield, since a sequence does not resume in the frame
    /// it yielded in.
    /// </summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Handle of a running timed sequence.</summary>
public sealed class Coroutine
{
    internal readonly Behaviour owner;
    /// <summary>
    /// The iterator being run is on top; those below wait for the nested one they yielded.
    /// </summary>
    internal readonly Stack<IEnumerator> stack = new();
    internal readonly string? methodName;
    /// <summary>
    /// Game time before which the sequence must not resume; 0 sets no time limit.
    /// </summary>
    internal long resumeAtTicks;
    internal long yieldFrame;
    internal Func<bool>? until;
    internal Coroutine? waitingFor;
    internal bool running = true;

    internal Coroutine(Behaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        stack.Push(routine);
        methodName = RoutineName(routine);
    }

    public bool IsRunning => running;

    /// <summary>
    /// For "&lt;Blink&gt;d__3" the brackets are at 0 and 6, so the result is "Blink". An empty pair
    /// of brackets or another kind of type name gives null, which StopByName cannot match to a
    /// name.
    /// </summary>
    private static string? RoutineName(IEnumerator routine)
    {
        // Compiler-made iterators are named "<Method>d__N".
        var n = routine.GetType().Name;
        int a = n.IndexOf('<'), b = n.IndexOf('>');
        return a == 0 && b > 1 ? n[1..b] : null;
    }
}

/// <summary>Runs timed sequences and delayed calls for one engine.</summary>
internal sealed class Scheduler(Engine engine)
{
    private readonly List<Coroutine> coroutines = [];
    private readonly List<DelayedCall> calls = [];
    private readonly List<DelayedCall> dueCalls = [];

    private sealed class DelayedCall
    {
        public required Behaviour Owner;
        public required MethodInfo Method;
        public long DueTicks;
        public bool Cancelled;
    }

    /// <summary>
    /// Includes stopped sequences that Process has not swept out yet.
    /// </summary>
    public int RunningCount => coroutines.Count;

    public Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            Log.Warn($"Sequence on inactive '{owner.Name}' ({owner.GetType().Name}) was not started");
            co.running = false;
            return co;
        }
        // Listed before its first step, so that a stop by name, owner or object made inside that
        // step finds it.
        coroutines.Add(co);
        Advance(co);
        return co;
    }

    /// <summary>
    /// Only the flag changes, because Process may be walking the list when a sequence stops itself
    /// or another.
    /// </summary>
    public static void Stop(Coroutine co) => co.running = false;

    public void StopByName(Behaviour owner, string name)
    {
        foreach (var co in coroutines)
            if (co.owner == owner && co.methodName == name) co.running = false;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in coroutines)
            if (co.owner == owner) co.running = false;
    }

    public void StopAllOn(GameObject go)
    {
        // The attachment test comes first because GameObject throws on a component without an
        // object.
        foreach (var co in coroutines)
            if (co.owner.IsAttached && co.owner.GameObject == go) co.running = false;
    }

    public void Invoke(Behaviour owner, MethodInfo method, float delay)
    {
        // A delay of zero or less is due at the next Process: later this frame when asked from a
        // per-frame call, next frame when asked from a delayed call.
        long due = delay <= 0 ? long.MinValue : engine.TimeTicks + Time.SecondsToTicks(delay);
        calls.Add(new DelayedCall { Owner = owner, Method = method, DueTicks = due });
    }

    public bool IsInvoking(Behaviour owner, string name)
    {
        foreach (var c in calls)
            if (!c.Cancelled && c.Owner == owner && c.Method.Name == name) return true;
        return false;
    }

    /// <summary>
    /// A null name cancels every pending call of the owner. Cancelled entries stay listed until
    /// their due time, when Process drops them without running them.
    /// </summary>
    public void CancelInvokes(Behaviour owner, string? name)
    {
        foreach (var c in calls)
            if (c.Owner == owner && (name is null || c.Method.Name == name)) c.Cancelled = true;
    }

    /// <summary>Step 5 of a frame: delayed calls that are due, then sequences whose wait is over.</summary>
    public void Process()
    {
        long now = engine.TimeTicks;
        dueCalls.Clear();
        for (int i = 0; i < calls.Count; i++)
            if (calls[i].DueTicks <= now) dueCalls.Add(calls[i]);
        if (dueCalls.Count > 0)
        {
            // Kept in order, without a lambda: one capturing 'now' would be allocated every frame.
            int kept = 0;
            // With due times 5, 20, 7 and now at 10, the entry for 20 moves to the front and the
            // other two are cut off. This is finished before any method runs, so a method can add
            // new calls without disturbing the batch.
            for (int i = 0; i < calls.Count; i++)
                if (calls[i].DueTicks > now) calls[kept++] = calls[i];
            calls.RemoveRange(kept, calls.Count - kept);
            foreach (var c in dueCalls)
            {
                if (c.Cancelled || c.Owner.IsDestroyed) continue;
                // Reflection wraps what the method throws, so the inner exception is the one
                // reported.
                try { c.Method.Invoke(c.Owner, null); }
                catch (TargetInvocationException e) { engine.ReportException(e.InnerException ?? e, $"{c.Owner.GetType().Name}.{c.Method.Name}"); }
            }
        }

        long frame = engine.FrameCount;
        int count = coroutines.Count; // sequences started now wait for the next frame
        // Walked by index because a resumed sequence may start others, which append to this list.
        for (int i = 0; i < count; i++)
        {
            var co = coroutines[i];
            if (!co.running) continue;
            if (co.owner.IsDestroyed) { co.running = false; continue; }
            // A sequence started or resumed in frame 10 continues in frame 11 at the earliest.
            if (co.yieldFrame >= frame) continue;
            if (co.waitingFor is not null)
            {
                // A sequence earlier in the list that ends this frame releases its waiter in the
                // same pass; a later one releases it next frame.
                if (co.waitingFor.running) continue;
                co.waitingFor = null;
            }
            if (co.until is not null)
            {
                if (!co.until()) continue;
                co.until = null;
            }
            if (co.resumeAtTicks > now) continue;
            Advance(co);
        }
        coroutines.RemoveAll(c => !c.running);
    }

    /// <summary>
    /// Steps the top iterator until the sequence waits, ends, fails or is stopped. Entering a
    /// nested iterator and returning from a finished one cost no frame.
    /// </summary>
    private void Advance(Coroutine co)
    {
        while (co.running)
        {
            var top = co.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // A failure in a nested iterator ends the whole sequence. The flag is cleared
                // before reporting because ReportException may throw.
                co.running = false;
                engine.ReportException(e, $"sequence {co.methodName} on {co.owner.GetType().Name}");
                return;
            }
            if (!co.running) return; // stopped from inside its own step
            if (!more)
            {
                co.stack.Pop();
                if (co.stack.Count == 0) { co.running = false; return; }
                continue;
            }
            co.yieldFrame = engine.FrameCount;
            co.resumeAtTicks = 0;
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    // Counted from this frame's time: a 0.5 s wait begun at 2.0 with frames at 2.4
                    // and 2.6 ends at 2.6, and a following wait counts from there.
                    co.resumeAtTicks = engine.TimeTicks + Time.SecondsToTicks(w.Seconds);
                    return;
                case WaitUntil u:
                    co.until = u.Condition;
                    return;
                case Coroutine other:
                    // Failing or being stopped also ends this wait, since only the other's running
                    // flag is checked.
                    co.waitingFor = other;
                    return;
                case IEnumerator nested:
                    co.stack.Push(nested);
                    continue;
                // Any other yielded value waits one frame, as null does.
                default:
                    return;
            }
        }
    }

    public void Clear()
    {
        // Handles kept elsewhere must also read as stopped, so the flags are cleared before the
        // list is emptied.
        foreach (var c in coroutines) c.running = false;
        coroutines.Clear();
        calls.Clear();
    }
}
