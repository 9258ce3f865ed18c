using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>
/// One game world: its scenes, objects, clocks, routines and frame loop. Everything static in the engine
/// (<see cref="Time"/>, <see cref="SceneManager"/>, <see cref="Content"/>, single instances) resolves through
/// <see cref="Current"/>, which is per thread, so two hosts on two threads are two independent game clients.
/// A host is driven from one thread, its main thread.
/// </summary>
/// <remarks>
/// Frame order of <see cref="Step()"/>: input poll; fixed steps (physics step, contact and trigger delivery,
/// fixed-step calls, routines waiting for the fixed step) as many as the scaled time asks; frame calls; delayed
/// calls by name; routines; late calls; the animation pass; the after-all-updates hooks in
/// <see cref="AfterUpdateOrder"/>; render; end-of-frame routines; deferred destroys; a pending scene load.
/// Start runs before a behaviour's first fixed-step or frame call.
/// </remarks>
public sealed class EngineHost : IDisposable
{
    [ThreadStatic]
    private static EngineHost? current;

    private readonly BehaviourList updates = new();
    private readonly BehaviourList lates = new();
    private readonly BehaviourList fixeds = new();
    private readonly List<Behaviour> pendingStarts = new();
    private readonly List<Action> startupHooks = new();
    private readonly IClock clock;
    private readonly double clockStart;
    private double lastNow;
    private double fixedAccumulator;
    private bool started;
    private int mainThreadId;

    public EngineHost(IClock? clock = null)
    {
        this.clock = clock ?? new SystemClock();
        clockStart = this.clock.Now;
        lastNow = clockStart;
        TimeState = new TimeState();
        MainThread = new MainThreadContext(this);
        Scenes = new SceneRegistry(this);
        Content = new ContentRegistry(this);
        Coroutines = new CoroutineScheduler(this);
        Invokes = new InvokeScheduler(this);
        Destroyer = new Destroyer(this);
        AfterUpdates.Add(AfterUpdateOrder.SyncContext, MainThread.Drain, "synchronization context");
        MakeCurrent();
    }

    /// <summary>The host of this thread: the last one made or made current here.</summary>
    public static EngineHost? Current => current;

    public IClock Clock => clock;

    public TimeState TimeState { get; }

    public MainThreadContext MainThread { get; }

    public SceneRegistry Scenes { get; }

    public ContentRegistry Content { get; }

    public AfterUpdateHooks AfterUpdates { get; } = new();

    /// <summary>Typed values that live as long as the host: its services, single instances and per-host state. Main thread.</summary>
    public HostServices Services { get; } = new();

    public IInputSystem? Input { get; set; }

    public IPhysicsSystem? Physics { get; set; }

    public IAnimationSystem? Animation { get; set; }

    public IRenderSystem? Renderer { get; set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>
    /// Throws unless the calling thread is this host's main thread: the engine's main-thread entry points (objects,
    /// components, destroys, physics, audio voices) call it first, so a call from a socket, pool or audio thread fails
    /// where it is made instead of corrupting the frame later. One comparison, so it stays on in every build. Any thread.
    /// </summary>
    /// <exception cref="InvalidOperationException">The calling thread is not the host's main thread.</exception>
    public void AssertMainThread(string what)
    {
        if (Environment.CurrentManagedThreadId != mainThreadId)
        {
            throw NotMainThread(what);
        }
    }

    private InvalidOperationException NotMainThread(string what) =>
        new($"{what} runs on the main thread of its engine host (thread {mainThreadId}), not on thread {Environment.CurrentManagedThreadId}.");

    /// <summary>True while <see cref="Step()"/> runs.</summary>
    public bool InFrame { get; private set; }

    public bool QuitRequested { get; private set; }

    public bool HasFocus { get; private set; } = true;

    /// <summary>Real seconds since the host was made, read from its clock now.</summary>
    public double RealtimeNow => clock.Now - clockStart;

    internal CoroutineScheduler Coroutines { get; }

    internal InvokeScheduler Invokes { get; }

    internal Destroyer Destroyer { get; }

    public int RoutineCount => Coroutines.Count;

    public int PendingDestroyCount => Destroyer.Pending;

    /// <summary>Raised after every behaviour had its quit call.</summary>
    public event Action? Quitting;

    public event Action<bool>? FocusChanged;

    /// <summary>Makes this the host of the calling thread, which becomes its main thread.</summary>
    public void MakeCurrent()
    {
        current = this;
        mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>
    /// Leaves the calling thread without a host: a thread that lent itself to a host's work for a moment (a pool
    /// thread of a test) must not go on handing later work to that host. Any thread.
    /// </summary>
    public static void ClearCurrent() => current = null;

    /// <summary>Work run once, before the first frame's logic: application start-up.</summary>
    public void AddStartupHook(Action hook)
    {
        if (started)
        {
            RunGuarded(hook, "start-up hook");
            return;
        }
        startupHooks.Add(hook);
    }

    /// <summary>Runs the start-up hooks if they have not run. <see cref="Step()"/> calls it.</summary>
    public void Start()
    {
        if (started)
        {
            return;
        }
        MakeCurrent();
        started = true;
        foreach (var hook in startupHooks)
        {
            RunGuarded(hook, "start-up hook");
        }
        startupHooks.Clear();
    }

    /// <summary>Advances a <see cref="ManualClock"/> by <paramref name="dt"/> and runs one frame.</summary>
    public void Step(double dt)
    {
        if (clock is not ManualClock manual)
        {
            throw new InvalidOperationException("Step(dt) needs a host made with a ManualClock.");
        }
        manual.Advance(dt);
        Step();
    }

    /// <summary>Runs frames on a <see cref="ManualClock"/>, each <paramref name="dt"/> seconds long.</summary>
    public void RunFrames(int frames, double dt)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(dt);
        }
    }

    /// <summary>Runs frames until <paramref name="keepGoing"/> says no or a quit was asked for.</summary>
    public void Run(Func<bool> keepGoing)
    {
        while (!QuitRequested && keepGoing())
        {
            Step();
        }
    }

    /// <summary>Runs one frame on the calling thread.</summary>
    public void Step()
    {
        if (InFrame)
        {
            throw new InvalidOperationException("A frame cannot run inside a frame.");
        }
        var previousContext = SynchronizationContext.Current;
        var previousHost = current;
        current = this;
        mainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(MainThread);
        InFrame = true;
        try
        {
            Start();
            AdvanceClocks();
            if (Input is { } input)
            {
                try
                {
                    input.Poll();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "[Engine] input poll failed:");
                }
            }
            RunPendingStarts();
            RunFixedSteps();
            RunPendingStarts();
            RunList(updates, static b => b.CallUpdate(), "Update");
            Invokes.Run();
            Coroutines.RunFramePhase();
            RunList(lates, static b => b.CallLateUpdate(), "LateUpdate");
            if (Animation is { } animation)
            {
                try
                {
                    animation.Evaluate(TimeState.DeltaTime);
                }
                catch (Exception e)
                {
                    Log.Exception(e, "[Engine] animation pass failed:");
                }
            }
            AfterUpdates.Run();
            if (Renderer is { } renderer)
            {
                try
                {
                    renderer.Render();
                }
                catch (Exception e)
                {
                    Log.Exception(e, "[Engine] render failed:");
                }
            }
            Coroutines.RunEndOfFrame();
            Destroyer.RunDue();
            Coroutines.Compact();
            CompactLists();
        }
        finally
        {
            InFrame = false;
            SynchronizationContext.SetSynchronizationContext(previousContext);
            if (previousHost is not null && previousHost != this)
            {
                current = previousHost;
            }
        }
        Scenes.RunPendingLoad();
    }

    /// <summary>Tells every behaviour that the application quits, then raises <see cref="Quitting"/>.</summary>
    public void Quit()
    {
        if (QuitRequested)
        {
            return;
        }
        QuitRequested = true;
        ForEachAwokenBehaviour(static (b, _) => b.CallOnApplicationQuit(), false, "OnApplicationQuit");
        try
        {
            Quitting?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Engine] quit handler failed:");
        }
    }

    /// <summary>The application gained or lost focus (went to the background).</summary>
    public void SetFocus(bool focused)
    {
        if (HasFocus == focused)
        {
            return;
        }
        HasFocus = focused;
        ForEachAwokenBehaviour(static (b, f) => b.CallOnApplicationFocus(f), focused, "OnApplicationFocus");
        ForEachAwokenBehaviour(static (b, f) => b.CallOnApplicationPause(!f), focused, "OnApplicationPause");
        try
        {
            FocusChanged?.Invoke(focused);
        }
        catch (Exception e)
        {
            Log.Exception(e, "[Engine] focus handler failed:");
        }
    }

    public void Dispose()
    {
        if (current == this)
        {
            current = null;
        }
    }

    internal void Activate(Behaviour b)
    {
        if (b.IsDestroyed)
        {
            return;
        }
        if (!b.Awoken)
        {
            b.Awoken = true;
            Destroyer.Guard(b, static x => x.CallAwake(), "Awake");
            if (b.IsDestroyed || !b.GameObject.ActiveInHierarchy)
            {
                return;
            }
        }
        if (b.Enabled)
        {
            EnableBehaviour(b);
        }
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.Live || b.IsDestroyed)
        {
            return;
        }
        b.Live = true;
        Destroyer.Guard(b, static x => x.CallOnEnable(), "OnEnable");
        if (!b.Live)
        {
            return;
        }
        b.JoinOwner(this);
        var kinds = b.Kinds;
        if (kinds.HasUpdate)
        {
            b.UpdateSlot = updates.Add(b);
        }
        if (kinds.HasLateUpdate)
        {
            b.LateSlot = lates.Add(b);
        }
        if (kinds.HasFixedUpdate)
        {
            b.FixedSlot = fixeds.Add(b);
        }
        if (!b.Started && !b.PendingStart)
        {
            b.PendingStart = true;
            pendingStarts.Add(b);
        }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.Live)
        {
            return;
        }
        b.Live = false;
        Unregister(b);
        Destroyer.Guard(b, static x => x.CallOnDisable(), "OnDisable");
        b.StopAllCoroutines();
    }

    internal void Unregister(Behaviour b)
    {
        b.LeaveOwner();
        updates.RemoveAt(b.UpdateSlot);
        lates.RemoveAt(b.LateSlot);
        fixeds.RemoveAt(b.FixedSlot);
        b.UpdateSlot = b.LateSlot = b.FixedSlot = -1;
        if (b.RoutineCount > 0)
        {
            Coroutines.StopAll(b);
        }
    }

    /// <summary>Delivers activation or deactivation to the behaviours under <paramref name="root"/>.</summary>
    internal void ApplyActivation(GameObject root, bool active) => Visit(root, root, active);

    private void Visit(GameObject obj, GameObject root, bool active)
    {
        if (obj != root && !obj.ActiveSelf)
        {
            return;
        }
        for (var i = 0; i < obj.ComponentCount; i++)
        {
            if (obj.GetComponentAt(i) is not Behaviour b)
            {
                continue;
            }
            if (active)
            {
                Activate(b);
            }
            else
            {
                DisableBehaviour(b);
            }
        }
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            Visit(obj.Transform.GetChild(i).GameObject, root, active);
        }
    }

    private void AdvanceClocks()
    {
        var now = clock.Now;
        var raw = Math.Max(0, now - lastNow);
        lastNow = now;
        var t = TimeState;
        t.FrameCount++;
        t.UnscaledDeltaTime = (float)raw;
        t.UnscaledTime = now - clockStart;
        t.RealtimeSinceStartup = t.UnscaledTime;
        var scaled = Math.Min(raw, t.MaximumDeltaTime) * t.TimeScale;
        t.DeltaTime = (float)scaled;
        t.TimeAsDouble += scaled;
        fixedAccumulator += scaled;
    }

    private void RunFixedSteps()
    {
        var t = TimeState;
        var step = (double)t.FixedDeltaTime;
        while (fixedAccumulator >= step - 1e-9)
        {
            fixedAccumulator -= step;
            t.FixedTime += step;
            t.InFixedStep = true;
            try
            {
                if (Physics is { } physics)
                {
                    try
                    {
                        physics.Step(t.FixedDeltaTime);
                        physics.DeliverEvents();
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, "[Engine] physics step failed:");
                    }
                }
                RunList(fixeds, static b => b.CallFixedUpdate(), "FixedUpdate");
                Coroutines.RunAfterFixedStep();
            }
            finally
            {
                t.InFixedStep = false;
            }
        }
    }

    private void RunPendingStarts()
    {
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            var b = pendingStarts[i];
            b.PendingStart = false;
            if (b.IsDestroyed || b.Started || !b.Live)
            {
                continue;
            }
            b.Started = true;
            Destroyer.Guard(b, static x => x.CallStart(), "Start");
        }
        pendingStarts.Clear();
    }

    private static void RunList(BehaviourList list, Action<Behaviour> call, string what)
    {
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b is null || !b.Started || !b.Live)
            {
                continue;
            }
            Destroyer.Guard(b, call, what);
        }
    }

    private void CompactLists()
    {
        updates.Compact(static (b, slot) => b.UpdateSlot = slot);
        lates.Compact(static (b, slot) => b.LateSlot = slot);
        fixeds.Compact(static (b, slot) => b.FixedSlot = slot);
    }

    private void ForEachAwokenBehaviour(Action<Behaviour, bool> call, bool arg, string what)
    {
        var list = new List<Behaviour>();
        foreach (var scene in Scenes.LoadedScenes)
        {
            foreach (var root in scene.GetRootObjects())
            {
                root.GetComponentsInChildren(list, includeInactive: true);
                foreach (var b in list)
                {
                    if (!b.Awoken || b.IsDestroyed)
                    {
                        continue;
                    }
                    try
                    {
                        call(b, arg);
                    }
                    catch (Exception e)
                    {
                        Log.Exception(e, $"[Engine] {what} of '{b.Name}' failed:");
                    }
                }
            }
        }
    }

    private static void RunGuarded(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"[Engine] {what} failed:");
        }
    }
}
