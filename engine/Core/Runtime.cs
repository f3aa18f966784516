/*
 * Drives one world through Tick, which ages the clock, lets modules and scene loads begin the
 * frame, then runs pending starts, fixed steps, updates, routines and late updates, with
 * destruction last. Components come in through ComponentAdded, ComponentEnabledChanged or
 * HierarchyActivationChanged, which wake and enable them and put them in the lists the frame
 * walks. A component remembers its index in those lists, so leaving only blanks a slot and Compact
 * closes the gaps once the walks are over. Destruction has two stages: marking hides an object at
 * once, and Finalise later runs its callbacks and detaches it. Exceptions from component and
 * module callbacks go to Report, so one failure does not end the frame.
 */
using System.Diagnostics;
using System.Reflection;

namespace Morvane.Engine;

/// <summary>
/// One running world: scenes, objects, the frame loop and the engine modules.
/// There is one current runtime per process (tests create a fresh one each).
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? _current;

    public static Runtime Current => _current ?? throw new InvalidOperationException("No engine runtime is running. Create a Runtime first.");
    public static bool HasCurrent => _current is not null;

    /// <summary>
    /// These three lists hold null where a component left since the last Compact. UpdateSlot,
    /// FixedSlot and LateSlot on the component are indexes into them, so entries may move only
    /// where the slots are rewritten too.
    /// </summary>
    private readonly List<Component?> _update = new();
    private readonly List<Component?> _fixed = new();
    private readonly List<Component?> _late = new();
    /// <summary>
    /// Holds enabled components whose Start is still due. One that is disabled and enabled again
    /// before starting appears twice; its Started flag keeps Start from running twice.
    /// </summary>
    private readonly List<Component> _startQueue = new();
    private readonly List<EngineObject> _destroyQueue = new();
    /// <summary>
    /// The due moment is in scaled Clock.Time, so a TimeScale of 0 also halts these countdowns.
    /// </summary>
    private readonly List<(EngineObject obj, float due)> _delayedDestroy = new();
    private readonly List<EngineModule> _modules = new();
    private readonly Dictionary<Type, EngineModule> _moduleByType = new();
    private int _updateHoles, _fixedHoles, _lateHoles;

    internal readonly List<Routine> Routines = new();
    // Per thread: a worker that builds throwaway templates (a warm-up) must not turn the main thread's new objects
    // into templates, nor the other way round.
    internal int TemplateBuildDepth { get => _templateBuildDepth; set => _templateBuildDepth = value; }
    /// <summary>
    /// The storage is static per thread although the property is an instance member, so runtimes
    /// used on one thread share the count. It starts at 0 on a new thread.
    /// </summary>
    [ThreadStatic] private static int _templateBuildDepth;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        // The old runtime is disposed while it is still _current, so its modules can reach it
        // through Current during Shutdown. Its Dispose then clears the field, and the next line
        // claims it.
        _current?.Dispose();
        _current = this;
        Scenes = new SceneRegistry(this);
        MainThread = new MainThreadQueue(this);
        Graphics = NullGraphics.Instance;
        Resources.Reset();
        Rng.Seed(Options.RandomSeed);
    }

    public RuntimeOptions Options { get; }
    public TimeState Clock { get; } = new();
    public SceneRegistry Scenes { get; }
    public MainThreadQueue MainThread { get; }

    /// <summary>Where frames are drawn; a null device when headless.</summary>
    public IGraphics Graphics { get; set; }

    public bool IsHeadless => Options.Headless;

    /// <summary>Frames per second the host aims for (-1: as fast as possible).</summary>
    public int TargetFrameRate { get; set; } = 60;

    public bool QuitRequested { get; private set; }
    public int ExitCode { get; private set; }

    /// <summary>Exceptions that escaped a callback (they are logged and the frame goes on).</summary>
    public int ExceptionCount { get; private set; }

    public IReadOnlyList<EngineModule> Modules => _modules;

    public void RequestQuit(int exitCode = 0)
    {
        QuitRequested = true;
        // Only a larger code replaces the stored one, so a later plain quit cannot hide a failure:
        // 2 followed by 0 stays 2.
        ExitCode = Math.Max(ExitCode, exitCode);
    }

    /// <summary>The module of type T, created and registered on first use.</summary>
    public T GetModule<T>() where T : EngineModule, new()
    {
        if (_moduleByType.TryGetValue(typeof(T), out var m)) return (T)m;
        var module = new T { Runtime = this };
        _moduleByType[typeof(T)] = module;
        // Keeps _modules sorted by ascending Order, with ties in creation order. With orders 0,
        // 10, 10 present, a new 10 goes in at index 3 and a new 5 at index 1.
        int i = 0;
        while (i < _modules.Count && _modules[i].Order <= module.Order) i++;
        _modules.Insert(i, module);
        return module;
    }

    public T? FindModule<T>() where T : EngineModule
        => _moduleByType.TryGetValue(typeof(T), out var m) ? (T)m : null;

    // --- The frame ---------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="unscaledDelta"/> seconds (rendering is separate: <see cref="Render"/>).</summary>
    public void Tick(float unscaledDelta)
    {
        var c = Clock;
        c.FrameCount++;
        c.UnscaledDeltaTime = unscaledDelta;
        c.UnscaledTime += unscaledDelta;
        // The cap comes before the scale: a 0.5 s frame with a maximum of 0.1 and a scale of 2
        // gives 0.2. UnscaledTime above still receives the full 0.5.
        c.DeltaTime = MathF.Min(unscaledDelta, c.MaximumDeltaTime) * c.TimeScale;
        c.Time += c.DeltaTime;

        RunModules(0);
        // A load may activate here and wake a whole scene; running the starts right after gives
        // those components their Start before their first FixedUpdate or Update.
        Scenes.Step();
        RunStarts();

        c.Accumulator += c.DeltaTime;
        int steps = 0;
        // Spends the saved-up time in whole steps. With a step of 0.02 and a frame of 0.05, two
        // steps run and about 0.01 carries over. The small tolerance lets a remainder that
        // rounding left just short of a step still count, and the limit of 10 bounds the work of a
        // slow frame.
        while (c.Accumulator >= c.FixedDeltaTime - 1e-6f && c.FixedDeltaTime > 0f && steps < 10)
        {
            c.Accumulator -= c.FixedDeltaTime;
            c.FixedTime += c.FixedDeltaTime;
            c.InFixedStep = true;
            RunList(_fixed, 1);
            for (int i = 0; i < _modules.Count; i++)
            {
                var m = _modules[i];
                long probe = ProbeStart();
                try { m.FixedStep(c.FixedDeltaTime); }
                catch (Exception e) { Report(e, m); }
                ProbeEnd(m, probe);
            }
            StepRoutines(true);
            c.InFixedStep = false;
            steps++;
            // Components enabled during this step get their Start before the next step or the
            // update pass.
            RunStarts();
        }
        // Drops the backlog when the step limit was hit, so slow frames do not pile up debt. With
        // a step of 0.02 and 0.5 saved up, ten steps leave 0.3, which becomes 0; a normal
        // remainder is below one step and is kept.
        if (c.Accumulator > c.FixedDeltaTime) c.Accumulator = 0f;

        RunList(_update, 0);
        // Queued main-thread work and routines run between Update and LateUpdate, so late
        // callbacks see their results in the same frame.
        MainThread.Drain();
        StepRoutines(false);
        RunModules(1);
        RunList(_late, 2);
        RunModules(2);
        // Destroy callbacks wait until the passes above are done. Compact must come last because
        // it moves entries, which would upset a walk in progress.
        ProcessDestroys();
        Compact();
    }

    /// <summary>Draws the frame through every module, in order.</summary>
    public void Render()
    {
        for (int i = 0; i < _modules.Count; i++)
        {
            var m = _modules[i];
            long probe = ProbeStart();
            try { m.Render(Graphics); }
            catch (Exception e) { Report(e, m); }
            ProbeEnd(m, probe);
        }
    }

    /// <summary>
    /// Diagnostics (the alloc-trace bench): when set, told after every component, module and routine callback of
    /// the frame that allocated managed memory, with the bytes. Null in the game: the frame then checks it and nothing more.
    /// </summary>
    public static Action<object, long>? AllocationProbe { get; set; }

    /// <summary>
    /// Diagnostics (the frame-trace bench): when set, told after every such callback how long it took, in
    /// <see cref="Stopwatch"/> ticks. Ignored while <see cref="AllocationProbe"/> is set.
    /// </summary>
    public static Action<object, long>? TimeProbe { get; set; }

    /// <summary>
    /// Returns bytes or Stopwatch ticks depending on which probe is set, and 0 with none. The value
    /// is meaningful only to a ProbeEnd that runs with the same probe still set.
    /// </summary>
    internal static long ProbeStart()
    {
        if (AllocationProbe is not null) return GC.GetAllocatedBytesForCurrentThread();
        return TimeProbe is null ? 0 : Stopwatch.GetTimestamp();
    }

    internal static void ProbeEnd(object who, long start)
    {
        if (AllocationProbe is { } probe)
        {
            // The counter is read before the probe is called, so what the probe itself allocates
            // is not charged to the callback.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            if (bytes > 0) probe(who, bytes);
        }
        else TimeProbe?.Invoke(who, Stopwatch.GetTimestamp() - start);
    }

    // A switch rather than a delegate per call keeps the frame free of allocations.
    private void RunModules(int phase)
    {
        // Phase 0 runs before scene loads and starts, phase 1 after the routines and the last
        // after LateUpdate. The try sits inside the loop so the modules after a failing one still
        // get their turn.
        for (int i = 0; i < _modules.Count; i++)
        {
            var m = _modules[i];
            long probe = ProbeStart();
            try
            {
                switch (phase)
                {
                    case 0: m.FrameStart(); break;
                    case 1: m.PostUpdate(); break;
                    default: m.PostLateUpdate(); break;
                }
            }
            catch (Exception e) { Report(e, m); }
            ProbeEnd(m, probe);
        }
    }

    internal void Report(Exception e, object who)
    {
        ExceptionCount++;
        string where = who switch
        {
            Component comp => $"{comp.GetType().Name} on '{comp.Name}'",
            _ => who.GetType().Name
        };
        EngineLog.Exception(e, where);
    }

    private void RunStarts()
    {
        // Starts may add components that need their own start this frame.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var comp = _startQueue[i];
            // Skips a duplicate entry that already started, and a component that was switched off
            // after it was queued.
            if (comp.Started || !comp.IsActiveAndEnabled) continue;
            // Set before the call, so a Start that throws is not tried again next frame.
            comp.Started = true;
            try { comp.Start(); }
            catch (Exception e) { Report(e, comp); }
        }
        // Entries that are switched off are dropped as well; Enable queues them again when they
        // come back, because Started is still false.
        _startQueue.RemoveAll(x => x.Started || x.IsDestroyed || !x.IsActiveAndEnabled);
    }

    private void RunList(List<Component?> list, int kind)
    {
        // The count is fixed up front, so components enabled by a callback wait for the next pass.
        // Leaving only blanks a slot, so the indexes below n stay valid.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var comp = list[i];
            // A component enabled since the last RunStarts is in the list but not started;
            // skipping it keeps Start ahead of its first callback.
            if (comp is null || !comp.Started) continue;
            long probe = ProbeStart();
            try
            {
                switch (kind)
                {
                    case 0: comp.Update(); break;
                    case 1: comp.FixedUpdate(); break;
                    default: comp.LateUpdate(); break;
                }
            }
            catch (Exception e) { Report(e, comp); }
            ProbeEnd(comp, probe);
        }
    }

    private void StepRoutines(bool fixedPhase)
    {
        int frame = Clock.FrameCount;
        // Routines added by a step lie beyond this count and are first stepped in a later pass.
        int n = Routines.Count;
        bool anyDone = false;
        for (int i = 0; i < n; i++)
        {
            var r = Routines[i];
            if (!r.IsRunning) { anyDone = true; continue; }
            if (!fixedPhase)
            {
                // Allows one normal step per frame: a routine already marked with this frame
                // number is passed over. The fixed phase leaves the mark alone, since several
                // fixed steps can fall in one frame.
                if (r.LastFrame == frame) continue;
                r.LastFrame = frame;
            }
            long probe = ProbeStart();
            bool running = r.Step(Clock, fixedPhase);
            ProbeEnd(r, probe);
            if (!running)
            {
                anyDone = true;
                r.Owner.Routines?.Remove(r);
            }
        }
        // Finished and stopped routines leave in one sweep after the loop, so no index shifts
        // while it runs.
        if (anyDone) Routines.RemoveAll(r => !r.IsRunning);
    }

    // --- Lifecycle -----------------------------------------------------------

    /// <summary>A subtree became active (true) or inactive (false) in the hierarchy.</summary>
    internal void HierarchyActivationChanged(SceneObject root, bool active)
    {
        if (active)
        {
            // Wake everything first (hierarchy order, then component order), then enable.
            var objects = new List<SceneObject>();
            // Works from a collected list and array copies, because Awake and OnEnable may add
            // components or change the tree.
            CollectActive(root, objects);
            foreach (var o in objects)
                foreach (var comp in o.Components.ToArray())
                    Wake(comp);
            foreach (var o in objects)
            {
                // An Awake in the first pass may have deactivated or destroyed this object, so its
                // state is read again before enabling.
                if (!o.ActiveInHierarchy) continue;
                foreach (var comp in o.Components.ToArray())
                    if (comp.Enabled && !comp.IsDestroyed && o.ActiveInHierarchy) Enable(comp);
            }
        }
        else
        {
            // Takes the whole subtree regardless of active flags: after SetActive(false) the
            // root's own flag is already off and CollectActive would return nothing. EnabledCalled
            // then picks out the components that were really enabled.
            var objects = new List<SceneObject>();
            CollectBelow(root, objects);
            foreach (var o in objects)
                foreach (var comp in o.Components.ToArray())
                    if (comp.EnabledCalled) Disable(comp);
        }
    }

    /// <summary>
    /// Stops at an inactive or destroyed node, leaving out everything below it, even children whose
    /// own flag is on.
    /// </summary>
    private static void CollectActive(SceneObject o, List<SceneObject> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        into.Add(o);
        foreach (var c in o.Transform.ChildList) CollectActive(c.SceneObject, into);
    }

    /// <summary>
    /// Lists parents before children and includes destroyed nodes, which Finalise needs because its
    /// objects are already marked.
    /// </summary>
    private static void CollectBelow(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var c in o.Transform.ChildList) CollectBelow(c.SceneObject, into);
    }

    internal void ComponentAdded(Component comp)
    {
        Wake(comp);
        // Checked after Wake because Awake may disable or destroy the component.
        if (comp.Enabled && !comp.IsDestroyed && comp.SceneObject.ActiveInHierarchy) Enable(comp);
    }

    internal void ComponentEnabledChanged(Component comp)
    {
        if (comp.Enabled)
        {
            if (!comp.Awoken) Wake(comp);
            // Awake may have changed Enabled and re-entered this method, so both flags are read
            // again; otherwise the component could be enabled after turning itself off.
            if (comp.Enabled && !comp.EnabledCalled) Enable(comp);
        }
        else if (comp.EnabledCalled) Disable(comp);
    }

    private void Wake(Component comp)
    {
        if (comp.Awoken || comp.IsDestroyed) return;
        // Set before the call so that re-entry or an exception cannot lead to a second Awake.
        // FinaliseComponent later reads it to decide whether OnDestroy is due.
        comp.Awoken = true;
        try { comp.Awake(); }
        catch (Exception e) { Report(e, comp); }
    }

    private void Enable(Component comp)
    {
        if (comp.EnabledCalled || comp.IsDestroyed) return;
        comp.EnabledCalled = true;
        var callbacks = ComponentCallbackTypes.Of(comp.GetType());
        // Only callbacks flagged for the component's type are scheduled. The slot is the count
        // before the add, which is the index the entry receives. Scheduling comes before OnEnable,
        // so a component that disables itself there is taken out again properly.
        if ((callbacks & ComponentCallbacks.Update) != 0) { comp.UpdateSlot = _update.Count; _update.Add(comp); }
        if ((callbacks & ComponentCallbacks.FixedUpdate) != 0) { comp.FixedSlot = _fixed.Count; _fixed.Add(comp); }
        if ((callbacks & ComponentCallbacks.LateUpdate) != 0) { comp.LateSlot = _late.Count; _late.Add(comp); }
        if (!comp.Started) _startQueue.Add(comp);
        try { comp.OnEnable(); }
        catch (Exception e) { Report(e, comp); }
    }

    private void Disable(Component comp)
    {
        if (!comp.EnabledCalled) return;
        comp.EnabledCalled = false;
        // Callbacks and routines are stopped before OnDisable runs, so a throwing OnDisable cannot
        // leave the component scheduled.
        Unschedule(comp);
        comp.StopAllRoutines();
        try { comp.OnDisable(); }
        catch (Exception e) { Report(e, comp); }
    }

    private void Unschedule(Component comp)
    {
        // Blanks the entry rather than removing it, since RunList may be walking the list and a
        // removal would shift other components' slots. A slot of -1 means not listed, which makes
        // a second call harmless.
        if (comp.UpdateSlot >= 0) { _update[comp.UpdateSlot] = null; comp.UpdateSlot = -1; _updateHoles++; }
        if (comp.FixedSlot >= 0) { _fixed[comp.FixedSlot] = null; comp.FixedSlot = -1; _fixedHoles++; }
        if (comp.LateSlot >= 0) { _late[comp.LateSlot] = null; comp.LateSlot = -1; _lateHoles++; }
    }

    private void Compact()
    {
        if (_updateHoles > 0) { CompactList(_update, 0); _updateHoles = 0; }
        if (_fixedHoles > 0) { CompactList(_fixed, 1); _fixedHoles = 0; }
        if (_lateHoles > 0) { CompactList(_late, 2); _lateHoles = 0; }
    }

    private static void CompactList(List<Component?> list, int kind)
    {
        // Moves live entries forward in order and rewrites their slots: A, null, B becomes A in
        // slot 0 and B in slot 1, and the leftover tail is cut. Callback order therefore survives
        // compaction.
        int w = 0;
        for (int r = 0; r < list.Count; r++)
        {
            var c = list[r];
            if (c is null) continue;
            list[w] = c;
            switch (kind)
            {
                case 0: c.UpdateSlot = w; break;
                case 1: c.FixedSlot = w; break;
                default: c.LateSlot = w; break;
            }
            w++;
        }
        list.RemoveRange(w, list.Count - w);
    }

    // --- Destruction ---------------------------------------------------------

    internal void ScheduleDestroy(EngineObject obj, float delay)
    {
        // With a positive delay the object stays fully alive until ProcessDestroys finds it due.
        // Zero or less marks it now and leaves OnDisable and OnDestroy to the end of the frame.
        if (delay > 0f)
        {
            _delayedDestroy.Add((obj, Clock.Time + delay));
            return;
        }
        // Scheduling an object twice queues it twice; the EnabledCalled and Awoken flags keep its
        // callbacks from repeating.
        MarkDestroyed(obj);
        _destroyQueue.Add(obj);
    }

    /// <summary>Marks the object (and for a scene object, everything below it) gone and tells the modules at once.</summary>
    private void MarkDestroyed(EngineObject obj)
    {
        if (obj is SceneObject so)
        {
            foreach (var o in so.SelfAndDescendants())
            {
                // A descendant destroyed earlier is passed over, but the walk still goes on to the
                // nodes below it. Modules hear of an object's components before the object itself.
                if (o.IsDestroyed) continue;
                foreach (var comp in o.Components) MarkComponent(comp);
                o.IsDestroyed = true;
                NotifyModules(o);
            }
        }
        else if (obj is Component comp)
        {
            MarkComponent(comp);
        }
    }

    /// <summary>
    /// Ends the scheduled callbacks at once but leaves EnabledCalled and Awoken untouched, because
    /// the later pass reads them to decide on OnDisable and OnDestroy.
    /// </summary>
    private void MarkComponent(Component comp)
    {
        if (comp.IsDestroyed) return;
        // Keep callbacks of the deferred pass possible: the flag set here only hides it from lookups.
        Unschedule(comp);
        comp.IsDestroyed = true;
        NotifyModules(comp);
    }

    private void NotifyModules(EngineObject obj)
    {
        for (int i = 0; i < _modules.Count; i++)
        {
            try { _modules[i].ObjectDestroyed(obj); }
            catch (Exception e) { Report(e, _modules[i]); }
        }
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            // Runs backwards so that RemoveAt does not shift entries still to be visited. Objects
            // that fall due in the same frame are therefore queued in reverse order of scheduling.
            for (int i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (obj, due) = _delayedDestroy[i];
                if (Clock.Time + 1e-6f < due) continue;
                _delayedDestroy.RemoveAt(i);
                // The object was destroyed by another route while its delay ran, so the entry is
                // simply dropped.
                if (obj.IsDestroyed) continue;
                MarkDestroyed(obj);
                _destroyQueue.Add(obj);
            }
        }
        // Destroy callbacks may destroy more; keep going until the queue is empty.
        for (int i = 0; i < _destroyQueue.Count; i++) Finalise(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    /// <summary>Destroys at once, with callbacks (scene unloads).</summary>
    internal void DestroyImmediate(EngineObject obj)
    {
        // An object that is already marked is left to the pass that marked it.
        if (obj.IsDestroyed) return;
        MarkDestroyed(obj);
        Finalise(obj);
    }

    private void Finalise(EngineObject obj)
    {
        if (obj is SceneObject so)
        {
            var all = new List<SceneObject>();
            CollectBelow(so, all);
            // Every disable first, then every destroy, so OnDestroy sees a quiet tree.
            foreach (var o in all)
                foreach (var comp in o.Components)
                    DisableForDestroy(comp);
            foreach (var o in all)
                foreach (var comp in o.Components)
                    FinaliseComponent(comp);
            // Only the top of the destroyed tree is unlinked, from its scene's root list or from
            // its parent; the nodes below stay attached to it.
            if (so.Transform.Parent is null) so.Scene?.RemoveRoot(so);
            else so.Transform.AttachTo(null);
        }
        else if (obj is Component comp)
        {
            FinaliseComponent(comp);
            comp.SceneObject.RemoveComponentInternal(comp);
        }
    }

    /// <summary>
    /// Does not unschedule, because marking has already emptied the component's slots.
    /// </summary>
    private void DisableForDestroy(Component comp)
    {
        if (!comp.EnabledCalled) return;
        comp.EnabledCalled = false;
        comp.StopAllRoutines();
        try { comp.OnDisable(); }
        catch (Exception e) { Report(e, comp); }
    }

    private void FinaliseComponent(Component comp)
    {
        // Serves a component destroyed on its own; within a destroyed scene object,
        // DisableForDestroy has already cleared this flag.
        if (comp.EnabledCalled)
        {
            comp.EnabledCalled = false;
            comp.StopAllRoutines();
            try { comp.OnDisable(); }
            catch (Exception e) { Report(e, comp); }
        }
        // A component that never woke gets no OnDestroy. Clearing the flag first limits the
        // callback to one run.
        if (comp.Awoken)
        {
            comp.Awoken = false;
            try { comp.OnDestroy(); }
            catch (Exception e) { Report(e, comp); }
        }
    }

    // --- Queries -------------------------------------------------------------

    /// <summary>Every active, enabled component of type T (class or interface) in the loaded scenes, in hierarchy order.</summary>
    public T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Scenes.AllRoots())
            root.CollectInChildren(list, includeInactive);
        // The collecting walk skips inactive branches but does not look at Enabled, so disabled
        // components are filtered out here.
        if (!includeInactive) list.RemoveAll(x => x is Component c && !c.IsActiveAndEnabled);
        return list.ToArray();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // Gathers every match before taking the first, so it costs as much as the full search.
        var all = FindObjectsOfType<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public SceneObject? Find(string name)
    {
        // Searches the kept scene before the active one, parents before children; with duplicate
        // names the first active match wins.
        foreach (var root in Scenes.AllRoots())
            foreach (var o in root.SelfAndDescendants())
                if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    public SceneObject[] FindWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var root in Scenes.AllRoots())
            foreach (var o in root.SelfAndDescendants())
                if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list.ToArray();
    }

    public void Dispose()
    {
        // Walks only the modules and does not itself run OnDisable or OnDestroy on components.
        // Failures are logged directly, so ExceptionCount does not change.
        foreach (var m in _modules)
        {
            try { m.Shutdown(); }
            catch (Exception e) { EngineLog.Exception(e, m.GetType().Name); }
        }
        MainThread.Detach();
        // A runtime that has been replaced can still be disposed by its owner; the check keeps
        // that from clearing the newer one.
        if (ReferenceEquals(_current, this)) _current = null;
    }
}

public sealed class RuntimeOptions
{
    public bool Headless { get; init; } = true;
    /// <summary>
    /// The default differs between runs; set a fixed value to seed Rng the same way each time.
    /// </summary>
    public int RandomSeed { get; init; } = Environment.TickCount;
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
}
