/*
 * Runs component methods after a delay and steps enumerator routines from wait to wait. Invoke and
 * StartRoutine add entries to two lists; RunFrame, RunAfterFixedStep and RunEndOfFrame pick the
 * entries that are due and run them. Stopping or cancelling only sets a flag, since it can happen
 * while a list is being worked through; the run methods sweep flagged entries out afterwards.
 * Exceptions thrown by a called method or a routine's body go to the engine's error report, and
 * the other entries carry on.
 */
using System.Collections;
using System.Reflection;
using Rolvia.Platform.Logging;

namespace Rolvia.Platform.Scheduling;

/// <summary>
/// Delayed calls by method name and timed routines. Delayed calls run on game time and survive the
/// deactivation of their object (only destruction cancels them); routines stop when their object is
/// deactivated or destroyed.
/// </summary>
public sealed class Scheduler
{
    private readonly Engine engine;
    private readonly List<Invocation> invokes = new();
    private readonly List<Routine> routines = new();
    private readonly List<Routine> resumeScratch = new();
    /// <summary>
    /// Shared by all schedulers, hence the lock in Resolve. A null value records that the type has
    /// no such method, so the search isn't repeated.
    /// </summary>
    private static readonly Dictionary<(Type, string), Callable?> methods = new();

    /// <summary>
    /// A method called by name: through a delegate made once per type and name (a call through
    /// reflection makes garbage every time, and machinery calls itself this way every few seconds),
    /// or through reflection when no delegate fits (a method that returns a value).
    /// </summary>
    private sealed class Callable(MethodInfo method, Action<Component>? call)
    {
        public readonly MethodInfo Method = method;

        public void Invoke(Component target)
        {
            if (call != null) call(target);
            else Method.Invoke(target, null);
        }
    }

    /// <summary>
    /// Bind closes T over the component's runtime type. The delegate has no bound target: it takes
    /// the component as its argument, so one serves all instances of the type.
    /// </summary>
    private static Action<Component>? Open<T>(MethodInfo m) where T : Component
    {
        var d = m.CreateDelegate<Action<T>>();
        return c => d((T)c);
    }

    private static readonly MethodInfo openMethod = typeof(Scheduler).GetMethod(nameof(Open), BindingFlags.NonPublic | BindingFlags.Static)!;

    private static Callable Bind(Type t, MethodInfo m)
    {
        Action<Component>? call = null;
        // Action<T> returns nothing, so only void methods can go through a delegate; the rest keep
        // call null and use reflection.
        if (m.ReturnType == typeof(void))
        {
            try { call = (Action<Component>?)openMethod.MakeGenericMethod(t).Invoke(null, [m]); }
            catch (TargetInvocationException) { call = null; }
            catch (ArgumentException) { call = null; }
        }
        return new Callable(m, call);
    }

    internal Scheduler(Engine engine) => this.engine = engine;

    private sealed class Invocation
    {
        public Component Target = null!;
        public string Name = "";
        public Callable Method = null!;
        public double Due;
        /// <summary>
        /// Seconds between calls; zero or less means a single call.
        /// </summary>
        public float Repeat;
        /// <summary>
        /// Also set on a single call just before it runs, so the same sweep collects finished and
        /// cancelled entries.
        /// </summary>
        public bool Cancelled;
    }

    // Machinery schedules its next move every few seconds for as long as a course runs (a jump
    // board's return, a door's rhythm): finished calls are kept for the next one.
    private readonly Stack<Invocation> spareInvokes = new();

    /// <summary>
    /// Includes cancelled calls until the next RunFrame sweeps them out.
    /// </summary>
    public int PendingInvokeCount => invokes.Count;
    public int RunningRoutineCount => routines.Count;

    /// <summary>
    /// Even a zero or negative delay doesn't call at once: the method runs from RunInvokes.
    /// </summary>
    internal void Invoke(Component target, string methodName, float delay, float repeat)
    {
        var method = Resolve(target.GetType(), methodName);
        if (method == null)
        {
            Log.Line($"Trying to Invoke method: {target.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        // A reused entry still holds old values, so each field must be set below, including any
        // added later.
        var inv = spareInvokes.Count > 0 ? spareInvokes.Pop() : new Invocation();
        inv.Target = target;
        inv.Name = methodName;
        inv.Method = method;
        inv.Due = engine.Clock.Now + Math.Max(0f, delay);
        inv.Repeat = repeat;
        inv.Cancelled = false;
        invokes.Add(inv);
    }

    private static Callable? Resolve(Type t, string name)
    {
        lock (methods)
        {
            if (methods.TryGetValue((t, name), out var known)) return known;
            MethodInfo? m = null;
            // Searches one class at a time from the runtime type upwards, because reflection
            // doesn't return a base class's private methods when asked on a derived type. The most
            // derived parameterless match wins.
            for (var type = t; type != null && m == null; type = type.BaseType)
                m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            var callable = m != null ? Bind(t, m) : null;
            methods[(t, name)] = callable;
            return callable;
        }
    }

    /// <summary>
    /// A null name cancels all of the target's calls. A repeating method may cancel itself this way
    /// while it runs.
    /// </summary>
    internal void CancelInvoke(Component target, string? name)
    {
        foreach (var inv in invokes)
            if (inv.Target == target && (name == null || inv.Name == name)) inv.Cancelled = true;
    }

    internal bool IsInvoking(Component target, string? name)
    {
        foreach (var inv in invokes)
            if (!inv.Cancelled && inv.Target == target && (name == null || inv.Name == name)) return true;
        return false;
    }

    internal Routine StartRoutine(Component owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        if (!owner.SceneObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Line($"Coroutine couldn't be started because the game object '{owner.Name}' is inactive!");
            r.IsDone = true;
            return r;
        }
        // Listed before its first step, so that StopRoutines called from inside the body finds it.
        routines.Add(r);
        // The body runs up to its first real wait before the caller gets the routine back.
        Advance(r);
        return r;
    }

    internal void StopRoutine(Routine r)
    {
        // The body isn't advanced again, and a routine waiting on this one is released, as IsDone
        // is all it checks.
        r.IsDone = true;
    }

    internal void StopRoutines(Component owner)
    {
        foreach (var r in routines) if (r.Owner == owner) r.IsDone = true;
    }

    /// <summary>
    /// Leaves delayed calls alone, unlike Forget, which ends both kinds for one component.
    /// </summary>
    internal void StopRoutinesOf(SceneObject o)
    {
        if (routines.Count == 0) return;
        foreach (var r in routines) if (r.Owner.SceneObject == o) r.IsDone = true;
    }

    internal void Forget(Component c)
    {
        foreach (var inv in invokes) if (inv.Target == c) inv.Cancelled = true;
        foreach (var r in routines) if (r.Owner == c) r.IsDone = true;
    }

    /// <summary>Frame phase: due delayed calls, then routines waiting for a frame, seconds or a condition.</summary>
    internal void RunFrame()
    {
        // Delayed calls go first, so a condition they make true releases its routine in the same
        // frame.
        RunInvokes();
        // The 1e-9 slack keeps rounding in summed times from costing an extra frame. End-of-frame
        // and fixed-step waits yield false here; their own run methods resume them.
        Resume(static (r, clock) => r.wait switch
        {
            Routine.WaitKind.NextFrame => clock.FrameCount >= r.resumeFrame,
            Routine.WaitKind.GameSeconds => clock.GameTime >= r.until - 1e-9,
            Routine.WaitKind.RealSeconds => clock.UnscaledTime >= r.until - 1e-9,
            Routine.WaitKind.Condition => r.condition!(),
            Routine.WaitKind.Waitable => r.waitingOn!.IsDone,
            _ => false,
        });
    }

    internal void RunEndOfFrame() => Resume(static (r, _) => r.wait == Routine.WaitKind.EndOfFrame);

    internal void RunAfterFixedStep()
    {
        if (routines.Count == 0) return;
        Resume(static (r, _) => r.wait == Routine.WaitKind.FixedStep);
    }

    private void RunInvokes()
    {
        if (invokes.Count == 0) return;
        double now = engine.Clock.GameTime;
        // Calls scheduled while these run wait for a later frame.
        int n = invokes.Count;
        for (int i = 0; i < n; i++)
        {
            var inv = invokes[i];
            if (inv.Cancelled || inv.Target.IsDestroyed || now < inv.Due - 1e-9) continue;
            // Counts from the planned time, not from now, so lateness doesn't build up: due at
            // 2.0, repeating every 0.5 and run at 2.03, it is next due at 2.5. An entry several
            // intervals behind catches up by one call per frame. This is settled before the call,
            // so a cancel made by the method itself holds.
            if (inv.Repeat > 0) inv.Due += inv.Repeat;
            else inv.Cancelled = true;
            long mark = engine.WatchMark();
            try { inv.Method.Invoke(inv.Target); }
            catch (Exception e) { engine.ReportError(inv.Target, e); }
            engine.WatchTell(inv.Target, "Invoke", mark);
        }
        // Closes the gaps in place and keeps the order, including calls added during the loop
        // above.
        int kept = 0;
        for (int i = 0; i < invokes.Count; i++)
        {
            var inv = invokes[i];
            if (inv.Cancelled || inv.Target.IsDestroyed)
            {
                // Spares drop their references so they don't keep a destroyed component in memory.
                inv.Target = null!;
                inv.Method = null!;
                spareInvokes.Push(inv);
            }
            else invokes[kept++] = inv;
        }
        invokes.RemoveRange(kept, invokes.Count - kept);
    }

    private void Resume(Func<Routine, GameClock, bool> ready)
    {
        if (routines.Count == 0) return;
        // Readiness is decided for all routines before any runs, and the separate list lets a body
        // start new routines meanwhile. A routine waiting on one that ends in this pass therefore
        // resumes in a later pass.
        resumeScratch.Clear();
        foreach (var r in routines)
            if (!r.IsDone && ready(r, engine.Clock)) resumeScratch.Add(r);
        foreach (var r in resumeScratch)
        {
            // A routine advanced earlier in this pass may have stopped this one.
            if (r.IsDone) continue;
            long mark = engine.WatchMark();
            Advance(r);
            engine.WatchTell(r.Owner, "Routine", mark);
        }
        resumeScratch.Clear();
        routines.RemoveAll(static r => r.IsDone);
    }

    /// <summary>
    /// Steps the innermost enumerator until the routine has to wait, ends or fails. The continue
    /// branches go on within the same frame.
    /// </summary>
    private void Advance(Routine r)
    {
        while (!r.IsDone)
        {
            var top = r.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                // A failure in a nested enumerator ends the whole routine; the enumerators below
                // it on the stack get no chance to catch it.
                r.IsDone = true;
                engine.ReportError(r.Owner, e);
                return;
            }
            if (!more)
            {
                r.stack.Pop();
                if (r.stack.Count == 0) { r.IsDone = true; return; }
                // A nested enumerator has ended, so its parent goes on at once.
                continue;
            }
            var y = top.Current;
            var clock = engine.Clock;
            switch (y)
            {
                case null:
                    // The frame number stops a second step in the same frame: a routine started by
                    // a delayed call in frame 10 meets Resume later in that frame, but waits for
                    // 11.
                    r.wait = Routine.WaitKind.NextFrame; r.resumeFrame = clock.FrameCount + 1; return;
                case WaitForSeconds w:
                    r.wait = Routine.WaitKind.GameSeconds; r.until = clock.Now + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    r.wait = Routine.WaitKind.RealSeconds; r.until = clock.UnscaledTime + w.Seconds; return;
                case WaitForEndOfFrame:
                    r.wait = Routine.WaitKind.EndOfFrame; return;
                case WaitForFixedUpdate:
                    r.wait = Routine.WaitKind.FixedStep; return;
                case WaitUntil u:
                    if (u.Condition()) continue;
                    r.wait = Routine.WaitKind.Condition; r.condition = u.Condition; return;
                case IWaitable w:
                    // Something already over costs no frame, such as a routine that finished
                    // during its start.
                    if (w.IsDone) continue;
                    r.wait = Routine.WaitKind.Waitable; r.waitingOn = w; return;
                case IEnumerator nested:
                    // The nested body takes its first step right away and shares this routine's
                    // owner and stop flag.
                    r.stack.Push(nested); continue;
                default:
                    // Any other value reads as "wait one frame", as plain yields do.
                    r.wait = Routine.WaitKind.NextFrame; r.resumeFrame = clock.FrameCount + 1; return;
            }
        }
    }
}
