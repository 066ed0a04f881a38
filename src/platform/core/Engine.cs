namespace Kovalamaca.Platform;

/// <summary>Options a host gives the engine when it starts it.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the one random source every draw comes from.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>
    /// No window: nothing is drawn and the host runs a fixed frame time. An engine that is drawn
    /// (false) also records after each frame what the drawing needs from the physics (the ground
    /// under each shadow).
    /// </summary>
    public bool Headless { get; init; } = true;

    /// <summary>Screen size in pixels as the game sees it.</summary>
    public int ScreenWidth { get; init; } = 1080;

    public int ScreenHeight { get; init; } = 1920;

    /// <summary>Where settings, analytics and logs go; null keeps everything in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Where settings go when no data directory is given (the user's config directory); null keeps them in memory.</summary>
    public string? SettingsDirectory { get; init; }

    /// <summary>Where analytics and logs go when no data directory is given; null keeps them in memory.</summary>
    public string? StateDirectory { get; init; }

    /// <summary>Receives the event trace, one JSON object per line; null for none.</summary>
    public TextWriter? EventWriter { get; init; }

    /// <summary>Development log messages also go to standard error.</summary>
    public bool Verbose { get; init; }

    /// <summary>How settings and analytics reach the disk (tests give one that fails like a full disk); null for the disk itself.</summary>
    public DataFiles? Files { get; init; }

    /// <summary>
    /// Game exceptions are thrown to the host instead of being logged. Default false, as every
    /// host runs: a failing component logs its error and the frame goes on. Tests set it.
    /// </summary>
    public bool ThrowOnError { get; init; }
}

/// <summary>
/// One running game world: its objects, the life cycle of their components, the frame loop,
/// timed sequences, physics, navigation, scenes and services. Game code reaches it through the
/// static facades (<see cref="Time"/>, <see cref="Rng"/>, <see cref="Input"/>, ...).
/// </summary>
public sealed partial class Engine : IDisposable
{
    [ThreadStatic] private static Engine? current;

    public static Engine Current => current ?? throw new InvalidOperationException("No engine is running");

    public static bool HasCurrent => current is not null;

    public const long StepTicks = Time.TicksPerSecond / 50; // physics step: 0.02 s
    /// <summary>
    /// Most physics time owed at once (1/3 s): a long frame passes all its game time but steps the
    /// physics at most this far, so a stall never makes a frame of dozens of steps. The frame time
    /// itself is the host's to clamp (the window's is 0.1 s); this bounds only the steps.
    /// </summary>
    public const long MaxCatchUpTicks = Time.TicksPerSecond / 3;

    public EngineOptions Options { get; }
    internal Scheduler Scheduler { get; }
    public Rng Random { get; }
    public InputState Input { get; } = new();
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public SettingsStore Settings { get; }
    public AnalyticsClient Analytics { get; }
    public AdSdk Ads { get; }
    public EventTrace Trace { get; }
    public DevLog DevLog { get; }

    /// <summary>The game's sound: cues, music, volumes; silent until a host attaches a sound card.</summary>
    public AudioService Audio { get; }

    /// <summary>
    /// Smallest screen side the game is laid out for. A window squeezed or minimised below it keeps
    /// reporting the last size that was usable, so a level built meanwhile fits the window once it is back.
    /// </summary>
    public const int MinScreenSide = 64;

    private int screenWidth = 1080, screenHeight = 1920;

    public int ScreenWidth { get => screenWidth; set => screenWidth = UsableSide(value, screenWidth, "wide"); }

    public int ScreenHeight { get => screenHeight; set => screenHeight = UsableSide(value, screenHeight, "high"); }

    private static int UsableSide(int value, int kept, string what)
    {
        if (value >= MinScreenSide) return value;
        Log.Once("screen-too-small", $"The screen is {value} px {what}, too small to lay the game out on; it keeps its last usable size ({kept} px) until the window is larger");
        return kept;
    }

    // ---- time ----
    public long TimeTicks { get; private set; }
    public long FrameCount { get; private set; }
    public long FrameTicks { get; private set; }
    internal bool InFixedStep { get; private set; }
    private long accumulator;
    public int PhysicsStepsThisFrame { get; private set; }

    /// <summary>Physics steps run so far; inside a step, the number of that step.</summary>
    public long PhysicsSteps { get; private set; }

    /// <summary>
    /// How far the time has got from the last physics step towards the next, 0 to 1 (the game
    /// time not yet stepped over the step time): what the drawing blends the last step's moves by.
    /// </summary>
    public float StepAlpha => Math.Clamp((float)(accumulator / (double)StepTicks), 0f, 1f);

    /// <summary>Numbers the drawings: the drawn poses of transforms are worked out once per drawing.</summary>
    public long DrawSerial { get; private set; }

    /// <summary>Starts a drawing: every drawn pose read from now on is this frame's (see <see cref="Transform.DrawnLocalToWorldMatrix"/>).</summary>
    public void BeginDrawnPoses() => DrawSerial++;

    // The transforms the physics step under way has changed so far.
    private readonly List<Transform> steppedTransforms = [];

    internal void NoteStepped(Transform t) => steppedTransforms.Add(t);

    /// <summary>Stopwatch ticks spent inside the physics world's steps so far (for benchmarks).</summary>
    public long PhysicsStepTimestampTicks { get; private set; }

    /// <summary>For benchmarks: a clock in milliseconds (a thread's CPU time, say) read around each physics step.</summary>
    public Func<double>? StepClock { get; set; }

    /// <summary>Milliseconds of <see cref="StepClock"/> spent inside the physics world's steps so far.</summary>
    public double PhysicsStepClockMilliseconds { get; private set; }
    // Set from a signal handler's thread too (the host's Ctrl+C), read by the frame loop.
    private volatile bool quitRequested;

    public bool QuitRequested => quitRequested;

    // ---- objects and behaviours ----
    private readonly List<GameObject> objects = [];
    private readonly List<Behaviour> updateList = [];
    private readonly List<Behaviour> fixedList = [];
    private bool updateListDirty;
    private bool fixedListDirty;
    private readonly List<Behaviour> startQueue = [];
    private readonly List<Behaviour> startBatch = [];
    private readonly List<EngineObject> destroyQueue = [];
    private readonly List<(EngineObject target, long due)> delayedDestroy = [];
    private long behaviourSequence;
    private int buildDepth;
    private readonly List<Behaviour> pendingAwake = [];
    private readonly List<IFrameSystem> frameSystems = [];
    internal Camera? mainCameraCache;

    public Engine(EngineOptions? options = null)
    {
        Options = options ?? new EngineOptions();
        current = this;
        // The log first: whatever comes next may have something to say (a screen too small, say).
        DevLog = new DevLog(LogDirectory, Options.Verbose, Options.Files);
        ScreenWidth = Options.ScreenWidth;
        ScreenHeight = Options.ScreenHeight;
        Random = new Rng(Options.Seed);
        Trace = new EventTrace(this, Options.EventWriter);
        Scheduler = new Scheduler(this);
        Scenes = new SceneManager(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
        Settings = new SettingsStore(SettingsDirectory, Options.Files);
        Analytics = new AnalyticsClient(this, LogDirectory, Options.Files);
        Ads = new AdSdk();
        Audio = new AudioService(this);
    }

    private string? SettingsDirectory => Options.DataDirectory ?? Options.SettingsDirectory;

    private string? LogDirectory => Options.DataDirectory ?? Options.StateDirectory;

    /// <summary>Makes this engine the one the static facades talk to on this thread.</summary>
    public void MakeCurrent() => current = this;

    public void Dispose()
    {
        // Whatever still refers to this world's objects (static singletons) now finds them gone.
        foreach (var go in objects)
        {
            foreach (var c in go.components) c.IsDestroyed = true;
            go.IsDestroyed = true;
        }
        objects.Clear();
        Scheduler.Clear();
        Physics.Dispose();
        DevLog.Dispose();
        if (current == this) current = null;
    }

    internal void RegisterFrameSystem(IFrameSystem system) => frameSystems.Add(system);

    public IReadOnlyList<GameObject> Objects => objects;

    // ---- building (templates and scenes): components wake after the hierarchy is complete ----

    internal BuildScope Building()
    {
        buildDepth++;
        return new BuildScope(this);
    }

    internal readonly struct BuildScope(Engine engine) : IDisposable
    {
        public void Dispose() => engine.EndBuild();
    }

    private void EndBuild()
    {
        if (--buildDepth > 0) return;
        // Wake in creation order; a component woken here may add more.
        for (int i = 0; i < pendingAwake.Count; i++)
        {
            var b = pendingAwake[i];
            if (!b.IsDestroyed && b.GameObject.ActiveInHierarchy) WakeAndEnable(b);
        }
        pendingAwake.Clear();
    }

    internal void Register(GameObject go) => objects.Add(go);

    internal void OnComponentAdded(Component c)
    {
        if (BehaviourTypeInfo.Of(c.GetType()).IsGameClass) Trace.Attach(c);
        if (c is not Behaviour b) return;
        b.sequence = ++behaviourSequence;
        if (b.typeInfo.HasUpdate) { updateList.Add(b); updateListDirty = true; }
        if (b.typeInfo.HasFixedUpdate) { fixedList.Add(b); fixedListDirty = true; }
        if (buildDepth > 0) { pendingAwake.Add(b); return; }
        if (b.GameObject.ActiveInHierarchy) WakeAndEnable(b);
    }

    private void WakeAndEnable(Behaviour b)
    {
        if (!b.awoken)
        {
            b.awoken = true;
            Call(b, static x => x.CallAwake(), "Awake");
            if (b.IsDestroyRequested) return;
        }
        if (b.Enabled && !b.enabledCalled && b.GameObject.ActiveInHierarchy)
        {
            b.enabledCalled = true;
            Call(b, static x => x.CallOnEnable(), "OnEnable");
            if (!b.started && !b.startQueued) { b.startQueued = true; startQueue.Add(b); }
        }
    }

    internal void OnBehaviourStateChanged(Behaviour b)
    {
        if (b.IsDestroyed || !b.awoken) { if (buildDepth == 0 && b.GameObject.ActiveInHierarchy && !b.awoken) WakeAndEnable(b); return; }
        if (b.IsActiveAndEnabled) WakeAndEnable(b);
        else if (b.enabledCalled)
        {
            b.enabledCalled = false;
            Call(b, static x => x.CallOnDisable(), "OnDisable");
        }
    }

    internal void OnActiveChanged(GameObject go, bool active)
    {
        // The components as they are now (a callback may add or remove some), in a pooled copy: a name tag
        // shown and hidden every frame allocates nothing.
        int n = go.components.Count;
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(n);
        go.components.CopyTo(snapshot);
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = snapshot[i];
                c.OnActiveChangedInternal(active);
                if (c is not Behaviour b || b.IsDestroyed) continue;
                if (active)
                {
                    if (buildDepth > 0 && !b.awoken) continue;
                    WakeAndEnable(b);
                }
                else if (b.enabledCalled)
                {
                    b.enabledCalled = false;
                    Call(b, static x => x.CallOnDisable(), "OnDisable");
                }
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, n);
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot);
        }
        if (!active) Scheduler.StopAllOn(go);
    }

    // ---- destruction ----

    internal void Destroy(EngineObject? target, float delay)
    {
        if (target is null || target.IsDestroyed) return;
        if (target is Transform) throw new InvalidOperationException("Destroy the object, not its transform");
        if (delay > 0)
        {
            delayedDestroy.Add((target, TimeTicks + Time.SecondsToTicks(delay)));
            return;
        }
        if (target.IsDestroyRequested) return;
        target.IsDestroyRequested = true;
        if (target is GameObject go) MarkTree(go);
        destroyQueue.Add(target);
    }

    private static void MarkTree(GameObject go)
    {
        go.IsDestroyRequested = true;
        foreach (var c in go.components) c.IsDestroyRequested = true;
        foreach (var t in go.Transform.children) MarkTree(t.GameObject);
    }

    internal void DestroyNow(EngineObject? target)
    {
        if (target is null || target.IsDestroyed) return;
        if (target is GameObject go) DestroyObject(go);
        else if (target is Component c) DestroyComponent(c);
    }

    private void DestroyObject(GameObject go)
    {
        if (go.IsDestroyed) return;
        MarkTree(go);
        foreach (var child in go.Transform.children.ToArray()) DestroyObject(child.GameObject);
        foreach (var c in go.components.ToArray())
            if (c is not Transform) DestroyComponent(c);
        go.Transform.SetParentForDestroy();
        go.Transform.IsDestroyed = true;
        go.IsDestroyed = true;
        Scheduler.StopAllOn(go);
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyRequested = true;
        if (c is Behaviour b)
        {
            if (b.enabledCalled) { b.enabledCalled = false; Call(b, static x => x.CallOnDisable(), "OnDisable"); }
            if (b.awoken) Call(b, static x => x.CallOnDestroy(), "OnDestroy");
            Scheduler.StopAll(b);
            Scheduler.CancelInvokes(b, null);
        }
        c.OnDetachedInternal();
        c.IsDestroyed = true;
        if (c.IsAttached)
        {
            c.GameObject.components.Remove(c);
            if (BehaviourTypeInfo.Of(c.GetType()).IsGameClass) Trace.Detach(c);
        }
    }

    private void ProcessDestroyQueue()
    {
        if (delayedDestroy.Count > 0)
        {
            for (int i = delayedDestroy.Count - 1; i >= 0; i--)
            {
                var (t, due) = delayedDestroy[i];
                if (due > TimeTicks) continue;
                delayedDestroy.RemoveAt(i);
                Destroy(t, 0);
            }
        }
        // Destruction callbacks may request more; keep going until none is left.
        for (int i = 0; i < destroyQueue.Count; i++) DestroyNow(destroyQueue[i]);
        if (destroyQueue.Count == 0) return;
        destroyQueue.Clear();
        objects.RemoveAll(static o => o.IsDestroyed);
        updateList.RemoveAll(static b => b.IsDestroyed);
        fixedList.RemoveAll(static b => b.IsDestroyed);
        startQueue.RemoveAll(static b => b.IsDestroyed);
    }

    // ---- the frame ----

    /// <summary>
    /// Runs one frame of <paramref name="frameSeconds"/>: first-frame calls, due physics steps,
    /// per-frame calls, delayed calls and sequences, end-of-frame destruction and scene loads.
    /// The host has filled <see cref="Input"/> before and draws after.
    /// </summary>
    public void Frame(double frameSeconds)
    {
        current = this;
        long dt = Math.Max(0, (long)Math.Round(frameSeconds * Time.TicksPerSecond));
        // A paused frame passes no game time; whether it is paused is decided as it begins.
        bool paused = Paused;
        if (paused) dt = 0;
        FrameCount++;
        FrameTicks = dt;
        TimeTicks += dt;
        Input.BeginFrame(FrameCount, paused);
        ResizedBeforeFrame = false;
        ProcessUIInput();
        if (paused)
        {
            PausedFrame();
            return;
        }

        RunStarts();

        accumulator += dt;
        if (accumulator > MaxCatchUpTicks) accumulator = MaxCatchUpTicks;
        PhysicsStepsThisFrame = 0;
        while (accumulator >= StepTicks)
        {
            accumulator -= StepTicks;
            PhysicsStepsThisFrame++;
            FixedStep();
        }

        SortIfDirty(updateList, ref updateListDirty);
        int n = updateList.Count;
        for (int i = 0; i < n; i++)
        {
            var b = updateList[i];
            if (b.started && b.IsActiveAndEnabled && !b.IsDestroyed) CallUpdate(b);
        }
        float fdt = (float)(dt / (double)Time.TicksPerSecond);
        for (int i = 0; i < frameSystems.Count; i++) frameSystems[i].AfterUpdate(fdt);

        Scheduler.Process();
        ProcessDestroyQueue();
        Scenes.ProcessPendingLoad();
        labels?.Run(fdt); // the screen labels are laid out on what the frame leaves to be drawn
        RecordShadowGrounds();
        Audio.EndFrame();
        Trace.EndFrame();
    }

    /// <summary>
    /// While set, frames pass no game time: no first-frame calls, physics, per-frame calls (but
    /// those of classes marked <see cref="RunWhilePausedAttribute"/>), agents, animation, delayed
    /// calls or sequences. Input still reaches the widgets, and destruction and scene loads still
    /// happen. Takes effect from the next frame.
    /// </summary>
    public bool Paused { get; set; }

    private void PausedFrame()
    {
        PhysicsStepsThisFrame = 0;
        SortIfDirty(updateList, ref updateListDirty);
        int n = updateList.Count;
        for (int i = 0; i < n; i++)
        {
            var b = updateList[i];
            if (b.typeInfo.RunsWhilePaused && b.started && b.IsActiveAndEnabled && !b.IsDestroyed) CallUpdate(b);
        }
        ProcessDestroyQueue();
        Scenes.ProcessPendingLoad();
        RecordShadowGrounds();
        Audio.EndFrame();
        Trace.EndFrame();
    }

    private void FixedStep()
    {
        InFixedStep = true;
        PhysicsSteps++;
        try
        {
            SortIfDirty(fixedList, ref fixedListDirty);
            int n = fixedList.Count;
            for (int i = 0; i < n; i++)
            {
                var b = fixedList[i];
                if (b.started && b.IsActiveAndEnabled && !b.IsDestroyed) CallFixed(b);
            }
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            double c0 = StepClock?.Invoke() ?? 0;
            Physics.Step(Time.StepSeconds);
            if (StepClock is { } clock) PhysicsStepClockMilliseconds += clock() - c0;
            PhysicsStepTimestampTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        }
        finally
        {
            InFixedStep = false;
            for (int i = 0; i < steppedTransforms.Count; i++) steppedTransforms[i].EndStep();
            steppedTransforms.Clear();
        }
    }

    private void RunStarts()
    {
        while (startQueue.Count > 0)
        {
            startBatch.Clear();
            startBatch.AddRange(startQueue);
            startQueue.Clear();
            startBatch.Sort(CompareOrder);
            foreach (var b in startBatch)
            {
                b.startQueued = false;
                if (b.IsDestroyed || b.started) continue;
                if (!b.IsActiveAndEnabled) continue; // started when it is next enabled
                b.started = true;
                Call(b, static x => x.CallStart(), "Start");
            }
        }
    }

    private static int CompareOrder(Behaviour a, Behaviour b)
    {
        int c = a.typeInfo.Order.CompareTo(b.typeInfo.Order);
        return c != 0 ? c : a.sequence.CompareTo(b.sequence);
    }

    private static void SortIfDirty(List<Behaviour> list, ref bool dirty)
    {
        if (!dirty) return;
        list.RemoveAll(static b => b.IsDestroyed);
        list.Sort(CompareOrder);
        dirty = false;
    }

    private void CallUpdate(Behaviour b)
    {
        if (!Options.ThrowOnError)
        {
            try { b.CallUpdate(); }
            catch (Exception e) { ReportException(e, $"{b.GetType().Name}.Update"); }
        }
        else b.CallUpdate();
    }

    private void CallFixed(Behaviour b)
    {
        if (!Options.ThrowOnError)
        {
            try { b.CallFixedUpdate(); }
            catch (Exception e) { ReportException(e, $"{b.GetType().Name}.FixedUpdate"); }
        }
        else b.CallFixedUpdate();
    }

    internal void Call(Behaviour b, Action<Behaviour> call, string what)
    {
        if (!Options.ThrowOnError)
        {
            try { call(b); }
            catch (Exception e) { ReportException(e, $"{b.GetType().Name}.{what}"); }
        }
        else call(b);
    }

    /// <summary>Contact callbacks from physics go through here so errors are handled alike,
    /// e.g. <c>CallContact(b, static (x, c) => x.CallTriggerStay(c), other, "OnTriggerStay")</c>.</summary>
    internal void CallContact<TArg>(Behaviour b, Action<Behaviour, TArg> call, TArg arg, string what)
    {
        if (!Options.ThrowOnError)
        {
            try { call(b, arg); }
            catch (Exception e) { ReportException(e, $"{b.GetType().Name}.{what}"); }
        }
        else call(b, arg);
    }

    public int ErrorCount { get; private set; }

    internal void ReportException(Exception e, string where)
    {
        ErrorCount++;
        if (Options.ThrowOnError) throw new InvalidOperationException($"Error in {where}: {e.Message}", e);
        DevLog.Write("error", $"{where}: {e}");
    }

    /// <summary>Asks the host to close; the quit callbacks run in <see cref="Quit"/>.</summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>Application quit: every live behaviour hears it once.</summary>
    public void Quit()
    {
        foreach (var go in objects.ToArray())
            foreach (var c in go.components.ToArray())
                if (c is Behaviour b && b.awoken && !b.IsDestroyed) Call(b, static x => x.CallOnApplicationQuit(), "OnApplicationQuit");
        Settings.Flush();
        Analytics.Flush();
        Trace.EndFrame();
        Log.Info(Analytics.BufferedCount == 0 && Settings.Problem is null ? "Quit: settings and analytics are written"
            : $"Quit: {Analytics.BufferedCount} analytics events left unwritten, settings {(Settings.Problem is null ? "written" : "not on disk")}");
    }

    // ---- scenes ----

    /// <summary>Destroys every object not marked to survive loads; used by the scene manager.</summary>
    internal void UnloadSceneObjects()
    {
        foreach (var go in objects.ToArray())
            if (!go.IsDestroyed && go.Transform.Parent is null && !go.persistent) DestroyObject(go);
        objects.RemoveAll(static o => o.IsDestroyed);
        updateList.RemoveAll(static b => b.IsDestroyed);
        fixedList.RemoveAll(static b => b.IsDestroyed);
        startQueue.RemoveAll(static b => b.IsDestroyed);
        destroyQueue.Clear();
        delayedDestroy.RemoveAll(static d => d.target.IsDestroyed || d.target.IsDestroyRequested);
    }

    // ---- look-ups ----

    internal GameObject? FindObjectByName(string name)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }

    internal GameObject? FindObjectByTag(string tag)
    {
        foreach (var go in objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.CompareTag(tag)) return go;
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on an object of the scene (active ones only, unless asked), or null.</summary>
    /// <summary>The first component of type <typeparamref name="T"/> on an object of the scene (active ones only, unless asked), or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive) where T : class
    {
        foreach (var go in objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            var c = go.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal T[] FindObjectsOfType<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var go in objects)
        {
            if (go.IsDestroyed || (!includeInactive && !go.ActiveInHierarchy)) continue;
            go.GetComponents(list);
        }
        return [.. list];
    }
}

/// <summary>A platform service that runs once per frame after the per-frame calls (agents, animation, particles).</summary>
internal interface IFrameSystem
{
    void AfterUpdate(float dt);
}
