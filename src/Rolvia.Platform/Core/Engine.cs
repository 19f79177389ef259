/*
 * Runs the game world one Tick at a time. A component is added, wakes (Awake), goes live
 * (OnEnable, joins the update lists for the hooks it overrides) and gets its Start before its
 * first update; going dead takes it off those lists again. Tick runs fixed steps from an
 * accumulator of scaled time, then the per-frame passes, and leaves queued destruction and scene
 * loads to the end. Flags on the component (awoken, live, started, destroyed and the two queued
 * flags) carry this state between methods and are set before the matching hook runs, so hooks may
 * call back into the engine.
 */
using System.Reflection;

namespace Rolvia.Platform.Core;

/// <summary>
/// The game loop and the object world. One engine is current per process (components reach it through
/// the static facades); hosts create it, feed it frame times and input, and draw what it holds.
/// </summary>
public sealed partial class Engine
{
    /// <summary>
    /// The constructor, MakeCurrent and Tick set this; Shutdown clears it. With several engines
    /// alive, the static facades reach whichever one was created, made current or ticked last.
    /// </summary>
    private static Engine? current;

    /// <summary>The engine that component code talks to.</summary>
    public static Engine Current => current ?? throw new InvalidOperationException("no engine is running");
    public static bool HasCurrent => current != null;

    /// <summary>Where engine diagnostics go; the host points it at the game log.</summary>

    private readonly ComponentList updates = new();
    private readonly ComponentList fixedUpdates = new();
    private readonly ComponentList lateUpdates = new();
    /// <summary>
    /// Filled by GoLive and drained by RunStarts. A component that goes dead stays in here and is
    /// skipped when its turn comes.
    /// </summary>
    private readonly List<Component> startQueue = new();
    private readonly List<Component> pendingWake = new();
    private readonly List<SceneObject> destroyQueue = new();
    /// <summary>
    /// The due time is in GameTime seconds, so a delayed destroy slows down with TimeScale and
    /// stands still when that is 0.
    /// </summary>
    private readonly List<(SceneObject obj, double due)> delayedDestroys = new();
    private readonly List<IEngineSystem> systems = new();
    private readonly Scene survivors;
    /// <summary>
    /// Counts open construction scopes. Above zero, new components are queued in pendingWake
    /// instead of waking.
    /// </summary>
    private int constructionDepth;
    private int nextObjectId;
    /// <summary>
    /// Scaled game seconds that no fixed step has used up yet; Tick carries the remainder into the
    /// next frame.
    /// </summary>
    private double accumulator;

    public Engine()
    {
        Clock = new GameClock();
        Scheduler = new Scheduler(this);
        Tweens = new Tweener(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceRegistry();
        Input = new InputState();
        survivors = new Scene("DontDestroyOnLoad");
        ActiveScene = new Scene("Untitled");
        // A component can be in all three lists at once, so each list has its own slot field on
        // it. GoDead later passes only that field to Remove, so it must stay in step with the
        // list.
        updates.SetSlotSetter((c, s) => c.updateSlot = s);
        fixedUpdates.SetSlotSetter((c, s) => c.fixedSlot = s);
        lateUpdates.SetSlotSetter((c, s) => c.lateSlot = s);
        current = this;
    }

    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public Tweener Tweens { get; }
    public SceneManager Scenes { get; }
    public ResourceRegistry Resources { get; }
    public InputState Input { get; }
    public Scene ActiveScene { get; private set; }
    public Scene SurvivorScene => survivors;

    /// <summary>At most this many fixed steps run in one frame; the rest of the backlog is dropped.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    /// <summary>When set, an exception thrown by a component stops the loop (tests want that); otherwise it is logged.</summary>
    public bool RethrowComponentErrors { get; set; }

    /// <summary>Exceptions thrown by components, in order.</summary>
    public List<Exception> ComponentErrors { get; } = new();

    /// <summary>
    /// Changed only by NotifyApplicationPause. Tick does not read it, so frames go on for as long
    /// as the host calls Tick.
    /// </summary>
    public bool IsPaused { get; private set; }

    /// <summary>
    /// When set (by a diagnostic, never in play), told after every component hook, system and
    /// scheduler pass of the loop how many bytes it allocated on the game thread: where the garbage
    /// of steady play comes from. The second argument names the pass ("FixedUpdate", "Frame", …).
    /// </summary>
    public Action<object, string, long>? AllocationWatch { get; set; }

    /// <summary>
    /// Pairs with WatchTell: take the mark just before a pass and hand it back just after. With no
    /// watcher it skips the counter and returns 0, which WatchTell then ignores.
    /// </summary>
    internal long WatchMark() => AllocationWatch != null ? GC.GetAllocatedBytesForCurrentThread() : 0;

    internal void WatchTell(object source, string pass, long mark)
    {
        var watch = AllocationWatch;
        if (watch == null) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - mark;
        // Passes that allocated nothing are not reported, so the watcher's call counts cover only
        // passes that did allocate.
        if (bytes != 0) watch(source, pass, bytes);
    }

    /// <summary>Makes this engine the current one again (after another was created, e.g. in a tool).</summary>
    public void MakeCurrent() => current = this;

    /// <summary>Forgets the current engine; component code fails fast afterwards.</summary>
    public void Shutdown()
    {
        foreach (var s in systems) if (s is IDisposable d) d.Dispose();
        // Only the current engine clears the field, so shutting down an older engine leaves a
        // newer one in place.
        if (current == this) current = null;
    }

    // --- Systems ---------------------------------------------------------------------------------

    public T AddSystem<T>(T system) where T : IEngineSystem
    {
        systems.Add(system);
        // Sorted on each add, so Frame, FixedStep and the scene notifications go out in ascending
        // Order. List.Sort is not stable: systems of equal Order have no promised sequence.
        systems.Sort((a, b) => a.Order.CompareTo(b.Order));
        return system;
    }

    public T? GetSystem<T>() where T : class
    {
        // Returns the first match in Order; T may be an interface that several systems share.
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public IReadOnlyList<IEngineSystem> Systems => systems;

    // --- The loop --------------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame: the fixed steps the accumulated game time allows, then the frame update, the
    /// scheduled work, late updates, end-of-frame work, destruction and pending scene loads.
    /// </summary>
    public void Tick(double realDeltaSeconds)
    {
        current = this;
        // A negative delta counts as 0 and a long stall is cut to MaximumDeltaTime, so one slow
        // frame cannot move the game far. RealtimeSinceStartup below takes the raw value instead.
        double unscaled = Math.Clamp(realDeltaSeconds, 0, Clock.MaximumDeltaTime);
        double scaled = unscaled * Clock.TimeScale;
        Clock.UnscaledDeltaTime = (float)unscaled;
        Clock.UnscaledTime += unscaled;
        Clock.RealtimeSinceStartup += realDeltaSeconds;
        Clock.FrameDeltaTime = (float)scaled;

        accumulator += scaled;
        // With a fixed step of 0.02 and an empty accumulator, a frame of 0.05 runs two steps and
        // leaves 0.01, which gives a FixedStepFraction of 0.5.
        int steps = 0;
        // A hair of tolerance keeps 0.01 + 0.01 + ... from losing a step to rounding.
        while (accumulator >= Clock.FixedDeltaTime - 1e-9 && steps < MaxFixedStepsPerFrame)
        {
            accumulator -= Clock.FixedDeltaTime;
            RunFixedStep();
            steps++;
        }
        // The backlog is dropped only if more than one whole step is left at the cap. With 0.02
        // steps and a cap of 8, 0.30 leaves 0.14 and is reset to 0, while 0.17 leaves 0.01, which
        // is kept.
        if (steps == MaxFixedStepsPerFrame && accumulator > Clock.FixedDeltaTime) accumulator = 0;
        // The tolerance in the loop can leave the accumulator a hair below zero, so the fraction
        // is clamped.
        Clock.FixedStepFraction = (float)Math.Clamp(accumulator / Clock.FixedDeltaTime, 0, 1);

        // Game time and frame count move on after the fixed steps, so code in those steps still
        // sees the previous frame's values.
        Clock.GameTime += scaled;
        Clock.FrameCount++;
        long m = WatchMark();
        Input.BeginFrame();
        // Runs again here because a frame may have had no fixed step, or its last step may have
        // brought components to life; they need Start before Update.
        RunStarts();
        WatchTell(this, "Input and starts", m);
        Dispatch(updates, ComponentKind.Update);
        m = WatchMark();
        Scheduler.RunFrame();
        WatchTell(Scheduler, "Frame", m);
        m = WatchMark();
        Tweens.Run();
        WatchTell(Tweens, "Frame", m);
        Dispatch(lateUpdates, ComponentKind.LateUpdate);
        m = WatchMark();
        Scenes.RunFrame();
        WatchTell(Scenes, "Frame", m);
        for (int i = 0; i < systems.Count; i++)
        {
            m = WatchMark();
            systems[i].Frame(Clock.FrameDeltaTime);
            WatchTell(systems[i], "Frame", m);
        }
        m = WatchMark();
        // Destruction follows end-of-frame work so that objects destroyed during the frame stay
        // usable until all its hooks have run. The scene load comes last. The bytes of all three
        // are reported under the scheduler.
        Scheduler.RunEndOfFrame();
        RunDestruction();
        Scenes.RunPendingLoad();
        WatchTell(Scheduler, "End of frame", m);
    }

    private void RunFixedStep()
    {
        Clock.InFixedStep = true;
        try
        {
            long m = WatchMark();
            // Start must come before the first FixedUpdate, and an earlier step of the same frame
            // may have created components.
            RunStarts();
            WatchTell(this, "Starts", m);
            Dispatch(fixedUpdates, ComponentKind.FixedUpdate);
            for (int i = 0; i < systems.Count; i++)
            {
                m = WatchMark();
                systems[i].FixedStep(Clock.FixedDeltaTime);
                WatchTell(systems[i], "FixedStep", m);
            }
            m = WatchMark();
            Scheduler.RunAfterFixedStep();
            WatchTell(Scheduler, "After fixed step", m);
            // Advanced at the end of the step, so the hooks and systems see the time at which the
            // step began.
            Clock.FixedTime += Clock.FixedDeltaTime;
            Clock.FixedStepCount++;
        }
        finally
        {
            // In a finally because a component error may be rethrown through here, and the flag
            // must not stay set.
            Clock.InFixedStep = false;
        }
    }

    private void Dispatch(ComponentList list, ComponentKind kind)
    {
        // Only the slots counted here are visited. BeginPass and EndPass bracket the loop because
        // hooks may add or remove components while it runs; EndPass must run even when an error
        // escapes.
        int n = list.BeginPass();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                // Slots may be empty. A component that went live during this pass has not started
                // yet and waits until RunStarts has called its Start.
                if (c == null || !c.live || !c.started) continue;
                long m = WatchMark();
                try
                {
                    switch (kind)
                    {
                        case ComponentKind.Update: c.CallUpdate(); break;
                        case ComponentKind.FixedUpdate: c.CallFixedUpdate(); break;
                        default: c.CallLateUpdate(); break;
                    }
                }
                catch (Exception e) { ReportError(c, e); }
                WatchTell(c, KindName(kind), m);
            }
        }
        finally { list.EndPass(); }
    }

    /// <summary>
    /// Returns literals, since Dispatch asks for the name after each hook, watched or not, and
    /// building a string there would itself create garbage.
    /// </summary>
    private static string KindName(ComponentKind kind) => kind switch
    {
        ComponentKind.Update => "Update",
        ComponentKind.FixedUpdate => "FixedUpdate",
        _ => "LateUpdate",
    };

    private void RunStarts()
    {
        // Count is read afresh each round, so a component that goes live inside another's Start
        // gets its own Start in the same pass.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            // Cleared before the checks: a component skipped for being disabled can then be queued
            // again by GoLive when it is next enabled.
            c.startQueued = false;
            if (c.destroyed || c.started || !c.live) continue;
            // Set before the call, so a Start that throws is not repeated and the component still
            // gets its updates.
            c.started = true;
            try { c.CallStart(); } catch (Exception e) { ReportError(c, e); }
        }
        startQueue.Clear();
    }

    /// <summary>Delivers the application-pause notification to every live component.</summary>
    public void NotifyApplicationPause(bool paused)
    {
        // Repeating the present state does nothing, so components hear of changes only.
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var c in AllLiveComponents())
        {
            try { c.CallOnApplicationPause(paused); } catch (Exception e) { ReportError(c, e); }
        }
    }

    internal void ReportError(object? source, Exception e)
    {
        // Reflection wraps what the called method threw; the inner exception is the one worth
        // logging.
        if (e is TargetInvocationException { InnerException: { } inner }) e = inner;
        ComponentErrors.Add(e);
        Logging.Log.Line($"{source}: {e.GetType().Name}: {e.Message}");
        // One log line per frame of the trace: the log escapes line breaks inside a line.
        foreach (var frame in (e.StackTrace ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            Logging.Log.Line("    " + frame);
        // Throws last, so the error is already recorded and logged when it leaves through the
        // caller's catch block and stops the loop.
        if (RethrowComponentErrors) throw new ComponentException(source?.ToString() ?? "engine", e);
    }

    // --- Construction and lifecycle --------------------------------------------------------------

    /// <summary>
    /// Defers the wake-up of everything created until the returned scope ends, so builders can wire
    /// objects together first; then every component wakes in creation order.
    /// </summary>
    public ConstructionScope BeginConstruction()
    {
        constructionDepth++;
        return new ConstructionScope(this);
    }

    /// <summary>
    /// Each Dispose lowers the depth by one, so a scope must be disposed exactly once, and a copy
    /// of it must not be disposed as well.
    /// </summary>
    public readonly struct ConstructionScope : IDisposable
    {
        private readonly Engine engine;
        internal ConstructionScope(Engine e) => engine = e;
        public void Dispose() => engine.EndConstruction();
    }

    private void EndConstruction()
    {
        // Scopes nest: an inner scope only lowers the count, and the outermost one wakes the
        // batch.
        if (--constructionDepth > 0) return;
        // Wake-ups may create more objects; those wake at once since the batch is over.
        var batch = pendingWake.ToArray();
        pendingWake.Clear();
        foreach (var c in batch)
        {
            // An earlier wake-up in the batch may have destroyed or deactivated this object. An
            // inactive one is left asleep, and RefreshActivation wakes it once it becomes active.
            c.wakeQueued = false;
            if (!c.destroyed && c.SceneObject.ActiveInHierarchy) WakeComponent(c);
        }
    }

    internal int NextObjectId() => ++nextObjectId;

    internal void OnObjectCreated(SceneObject o) { }

    internal void AdoptRoot(SceneObject o)
    {
        // The survivesLoads flag alone picks the scene, so it must be set before this call, as
        // MarkSurvivor does.
        var s = o.survivesLoads ? survivors : ActiveScene;
        o.SetSceneRecursive(s);
        s.AddRoot(o);
    }

    internal void ReleaseRoot(SceneObject o)
    {
        o.scene?.RemoveRoot(o);
        survivors.RemoveRoot(o);
    }

    internal void OnComponentAdded(Component c)
    {
        // Must be set before the component can wake, because GoLive reads it to choose the update
        // lists.
        c.kind = KindOf(c.GetType());
        if (constructionDepth > 0) QueueWake(c);
        else if (c.SceneObject.ActiveInHierarchy) WakeComponent(c);
    }

    private void QueueWake(Component c)
    {
        if (c.wakeQueued) return;
        c.wakeQueued = true;
        pendingWake.Add(c);
    }

    /// <summary>
    /// Awake runs at most once, even for a disabled component, but only on an active object when
    /// called from this class. Later calls go straight to the check for going live.
    /// </summary>
    private void WakeComponent(Component c)
    {
        if (c.destroyed) return;
        if (!c.awoken)
        {
            c.awoken = true;
            try { c.CallAwake(); } catch (Exception e) { ReportError(c, e); }
        }
        // All conditions are tested again because Awake may have destroyed, disabled or
        // deactivated the component, or already brought it live by switching Enabled off and on.
        if (!c.destroyed && c.Enabled && c.SceneObject.ActiveInHierarchy && !c.live) GoLive(c);
    }

    private void GoLive(Component c)
    {
        c.live = true;
        if ((c.kind & ComponentKind.Update) != 0) updates.Add(c, ref c.updateSlot);
        if ((c.kind & ComponentKind.FixedUpdate) != 0) fixedUpdates.Add(c, ref c.fixedSlot);
        if ((c.kind & ComponentKind.LateUpdate) != 0) lateUpdates.Add(c, ref c.lateSlot);
        // A component that has started once is not queued again, so re-enabling it gives OnEnable
        // but no second Start.
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            startQueue.Add(c);
        }
        // Called last, when the lists and the start queue are complete, so an OnEnable that
        // disables its own component is fully undone by GoDead.
        try { c.CallOnEnable(); } catch (Exception e) { ReportError(c, e); }
    }

    private void GoDead(Component c)
    {
        c.live = false;
        // Called for all three lists whatever the component's kind, so Remove has to accept the
        // slot of a list it never joined.
        updates.Remove(ref c.updateSlot);
        fixedUpdates.Remove(ref c.fixedSlot);
        lateUpdates.Remove(ref c.lateSlot);
        try { c.CallOnDisable(); } catch (Exception e) { ReportError(c, e); }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // Before Awake a change of Enabled needs no action here, since WakeComponent reads the
        // value when the time comes.
        if (c.destroyed || !c.awoken) return;
        if (c.Enabled && c.SceneObject.ActiveInHierarchy && !c.live) GoLive(c);
        else if (!c.Enabled && c.live) GoDead(c);
    }

    internal void RefreshActivation(SceneObject o)
    {
        bool now = !o.IsDestroyed && o.ActiveSelf && o.ParentActiveInHierarchy;
        // An unchanged object ends the walk, since its children's state depends on it. When a
        // parent is switched on, a child whose own ActiveSelf is false stops here and its subtree
        // stays off.
        if (now == o.activeInHierarchy) return;
        // Set before the hooks and the recursion, which read it to decide whether a component or
        // child counts as active.
        o.activeInHierarchy = now;
        var comps = o.Components;
        if (now)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (constructionDepth > 0 && !c.awoken) QueueWake(c);
                else WakeComponent(c);
            }
        }
        else
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i].live) GoDead(comps[i]);
            // Deactivating an object ends its routines, whereas disabling a single component
            // through GoDead does not stop them here.
            Scheduler.StopRoutinesOf(o);
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) RefreshActivation(children[i].SceneObject);
    }

    /// <summary>
    /// Static and so shared by all engines, hence the lock. Reflection runs once per component
    /// type.
    /// </summary>
    private static readonly Dictionary<Type, ComponentKind> kinds = new();

    private static ComponentKind KindOf(Type t)
    {
        lock (kinds)
        {
            if (kinds.TryGetValue(t, out var k)) return k;
            k = ComponentKind.None;
            if (Overrides(t, "Update")) k |= ComponentKind.Update;
            if (Overrides(t, "FixedUpdate")) k |= ComponentKind.FixedUpdate;
            if (Overrides(t, "LateUpdate")) k |= ComponentKind.LateUpdate;
            kinds[t] = k;
            return k;
        }
    }

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // True only for a parameterless method that overrides the one on Component, at whatever
        // level below it. A method that merely hides it has itself as base definition and does not
        // count, nor does an overload such as Update(int).
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }

    // --- Destruction -----------------------------------------------------------------------------

    internal void Destroy(SceneObject o, float delay)
    {
        if (o.IsDestroyed) return;
        // At GameTime 10 a delay of 2 falls due in the first frame that reaches 12. With no delay
        // the object is queued once and lives until the RunDestruction at the end of the Tick.
        if (delay > 0) delayedDestroys.Add((o, Clock.GameTime + delay));
        else if (!destroyQueue.Contains(o)) destroyQueue.Add(o);
    }

    internal void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        // Acts at once, unlike Destroy for objects. OnDisable comes before OnDestroy, and a
        // component that never woke gets neither.
        if (c.live) GoDead(c);
        c.destroyed = true;
        Scheduler.Forget(c);
        if (c.awoken) { try { c.CallOnDestroy(); } catch (Exception e) { ReportError(c, e); } }
        c.SceneObject.RemoveComponentInternal(c);
    }

    internal void DestroyImmediate(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var parent = o.Transform.Parent;
        TearDown(o);
        if (parent != null) parent.RemoveChildInternal(o.Transform);
        o.Transform.DetachFromParentInternal();
        ReleaseRoot(o);
    }

    // Every component of the subtree is disabled before any is destroyed, so OnDestroy code can
    // still look at its siblings and children in their final state.
    private void TearDown(SceneObject o)
    {
        DisableSubtree(o);
        DestroySubtree(o);
    }

    private void DisableSubtree(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].live) GoDead(comps[i]);
        // Cleared after this object's own OnDisable hooks but before those of its children, which
        // therefore find their parent already inactive.
        o.activeInHierarchy = false;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) DisableSubtree(children[i].SceneObject);
    }

    private void DestroySubtree(SceneObject o)
    {
        // Set before any OnDestroy runs, so destroying the same object again from a hook returns
        // at once. The component flag below does the same for DestroyComponent, which would
        // otherwise shorten the list being walked.
        o.IsDestroyed = true;
        Scheduler.StopRoutinesOf(o);
        Tweens.Forget(o);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            c.destroyed = true;
            Scheduler.Forget(c);
            if (c.awoken) { try { c.CallOnDestroy(); } catch (Exception e) { ReportError(c, e); } }
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) DestroySubtree(children[i].SceneObject);
    }

    private void RunDestruction()
    {
        if (delayedDestroys.Count > 0)
        {
            // Runs backwards so that RemoveAt does not shift entries still to be visited; objects
            // due in the same frame are therefore queued latest first.
            for (int i = delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (o, due) = delayedDestroys[i];
                if (o.IsDestroyed) { delayedDestroys.RemoveAt(i); continue; }
                if (Clock.GameTime >= due - 1e-9)
                {
                    delayedDestroys.RemoveAt(i);
                    if (!destroyQueue.Contains(o)) destroyQueue.Add(o);
                }
            }
        }
        // Count is read each round, so objects that an OnDestroy hook queues without delay go in
        // this same pass.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyImmediate(destroyQueue[i]);
        destroyQueue.Clear();
    }

    internal void MarkSurvivor(SceneObject o)
    {
        // Survival is a property of the whole tree: marking a child carries its root and
        // everything under it across loads.
        var root = o.Transform.Root.SceneObject;
        if (root.survivesLoads) return;
        ReleaseRoot(root);
        root.survivesLoads = true;
        AdoptRoot(root);
    }

    /// <summary>Destroys every object of the active scene except survivors and starts an empty scene of that name.</summary>
    internal Scene ReplaceActiveScene(string name)
    {
        var old = ActiveScene;
        // Systems are told while the old scene's objects still exist, so they can let go of them.
        // Survivors sit in their own scene and are not touched by the loop below.
        foreach (var s in systems) s.SceneUnloading(old);
        foreach (var root in old.GetRootObjects()) DestroyImmediate(root);
        ActiveScene = new Scene(name);
        return ActiveScene;
    }

    internal void NotifySceneLoaded(Scene s)
    {
        foreach (var sys in systems) sys.SceneLoaded(s);
    }

    // --- Finding ---------------------------------------------------------------------------------

    /// <summary>Every root object: the active scene's first, then the survivors.</summary>
    public IEnumerable<SceneObject> RootObjects()
    {
        foreach (var r in ActiveScene.roots) if (r != null) yield return r;
        foreach (var r in survivors.roots) if (r != null) yield return r;
    }

    /// <summary>
    /// Walks the live hierarchy lazily, parents before children. Code that changes the hierarchy
    /// while looping should copy the result first, as AllLiveComponents does.
    /// </summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = false)
    {
        foreach (var r in RootObjects())
            foreach (var o in Walk(r, includeInactive)) yield return o;
    }

    private static IEnumerable<SceneObject> Walk(SceneObject o, bool includeInactive)
    {
        // An inactive object hides its whole subtree, so the walk need not go down into it.
        if (!includeInactive && !o.ActiveInHierarchy) yield break;
        yield return o;
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            foreach (var d in Walk(children[i].SceneObject, includeInactive)) yield return d;
    }

    private IEnumerable<Component> AllLiveComponents()
    {
        // Both levels are copied because the pause hooks may create or destroy things. The live
        // flag is read only when a component's turn comes, so one disabled by an earlier hook is
        // skipped.
        foreach (var o in AllObjects().ToList())
            foreach (var c in o.Components.ToArray())
                if (c.live) yield return c;
    }

    /// <summary>
    /// Matches the end of an object's path among active objects: "Arm/Hand" finds the first Hand
    /// whose parent is Arm, however deep that lies. Outer slashes are trimmed, so a leading one
    /// does not tie the path to a root.
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        var parts = nameOrPath.Trim('/').Split('/');
        if (parts.Length == 0) return null;
        string leaf = parts[^1];
        foreach (var o in AllObjects())
        {
            if (o.Name != leaf) continue;
            var t = o.Transform;
            bool ok = true;
            for (int i = parts.Length - 2; i >= 0; i--)
            {
                // Climbs one parent per name, from right to left; running out of parents before
                // names is a mismatch.
                t = t.Parent!;
                if (t == null || t.Name != parts[i]) { ok = false; break; }
            }
            if (ok) return o;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var o in AllObjects()) if (o.Tag == tag) return o;
        return null;
    }

    public SceneObject[] FindAllWithTag(string tag) => AllObjects().Where(o => o.Tag == tag).ToArray();

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var o in AllObjects())
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Disabled components are included, since only destroyed ones are filtered out;
    /// includeInactive concerns the objects that hold them.
    /// </summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in AllObjects(includeInactive))
            foreach (var c in o.Components)
                if (!c.destroyed && c is T t) list.Add(t);
        return list;
    }
}

/// <summary>A component threw while the engine was set to stop on component errors.</summary>
public sealed class ComponentException(string source, Exception inner) : Exception($"{source}: {inner.Message}", inner);
