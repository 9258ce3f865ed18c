using System.Collections;
using Engine.Diagnostics;

namespace Engine.Core;

/// <summary>
/// A component with the engine's lifecycle: created (<see cref="Awake"/>, once, when its object is first active),
/// enabled, <see cref="Start"/> (once, before its first frame call), frame, late and fixed-step calls while it is
/// enabled on an active object, disabled, destroyed. Disabling it or its object stops its routines; they are not
/// resumed when it is enabled again. All calls run on the main thread.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    private BehaviourKinds? kinds;

    private LifecycleState state;
    internal int UpdateSlot = -1;
    internal int LateSlot = -1;
    internal int FixedSlot = -1;
    internal int RoutineCount;

    /// <summary>The lifecycle steps passed so far, as one value.</summary>
    internal LifecycleState State => state;

    internal bool Awoken
    {
        get => (state & LifecycleState.Awoken) != 0;
        set => Mark(LifecycleState.Awoken, value);
    }

    internal bool Started
    {
        get => (state & LifecycleState.Started) != 0;
        set => Mark(LifecycleState.Started, value);
    }

    internal bool Live
    {
        get => (state & LifecycleState.Live) != 0;
        set => Mark(LifecycleState.Live, value);
    }

    internal bool PendingStart
    {
        get => (state & LifecycleState.PendingStart) != 0;
        set => Mark(LifecycleState.PendingStart, value);
    }

    internal BehaviourKinds Kinds => kinds ??= BehaviourKinds.Of(GetType());

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value || IsDestroyed)
            {
                return;
            }
            enabled = value;
            if (!Awoken || !GameObject.ActiveInHierarchy)
            {
                return;
            }
            if (value)
            {
                GameObject.Host.EnableBehaviour(this);
            }
            else
            {
                GameObject.Host.DisableBehaviour(this);
            }
        }
    }

    internal void SetEnabledForClone(bool value) => enabled = value;

    /// <summary>True while it is enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live && !IsDestroyed;

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected virtual void OnApplicationPause(bool paused)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    /// <summary>
    /// The host system that owns this component while it is enabled, or null (most components). The frame loop
    /// enrols it there after <see cref="OnEnable"/> and withdraws it before <see cref="OnDisable"/> and on destroy.
    /// </summary>
    private protected virtual HostSystem? OwnerIn(EngineHost host) => null;

    /// <summary>The system holding this component now (null while it is not enabled).</summary>
    internal HostSystem? Owner { get; private set; }

    internal void JoinOwner(EngineHost host)
    {
        if (Owner is null && OwnerIn(host) is { } owner)
        {
            Owner = owner;
            owner.Enrol(this);
        }
    }

    internal void LeaveOwner()
    {
        if (Owner is { } owner)
        {
            Owner = null;
            owner.Withdraw(this);
        }
    }

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnApplicationQuit() => OnApplicationQuit();

    internal void CallOnApplicationFocus(bool hasFocus) => OnApplicationFocus(hasFocus);

    internal void CallOnApplicationPause(bool paused) => OnApplicationPause(paused);

    /// <summary>
    /// Starts a routine that runs up to its first yield now and then resumes as its yields say. It stops when
    /// this behaviour is disabled or destroyed. On an inactive behaviour nothing starts and the handle is done.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"[Engine] routine not started: '{Name}' ({GetType().Name}) is inactive.");
            return Coroutine.Finished(this);
        }
        return GameObject.Host.Coroutines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    public void StopAllCoroutines()
    {
        if (RoutineCount > 0 && Awoken)
        {
            GameObject.Host.Coroutines.StopAll(this);
        }
    }

    /// <summary>Calls the named method of this behaviour after a delay in scaled seconds.</summary>
    public void Invoke(string method, float delay) => GameObject.Host.Invokes.Add(this, method, delay, -1);

    /// <summary>Calls the named method after a delay and then every <paramref name="rate"/> scaled seconds.</summary>
    public void InvokeRepeating(string method, float delay, float rate)
    {
        if (rate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(rate), "A repeating call needs a positive rate.");
        }
        GameObject.Host.Invokes.Add(this, method, delay, rate);
    }

    public void CancelInvoke() => GameObject.Host.Invokes.Cancel(this, null);

    public void CancelInvoke(string method) => GameObject.Host.Invokes.Cancel(this, method);

    public bool IsInvoking(string method) => GameObject.Host.Invokes.IsInvoking(this, method);

    public bool IsInvoking() => GameObject.Host.Invokes.IsInvoking(this, null);

    private void Mark(LifecycleState step, bool reached) => state = reached ? state | step : state & ~step;
}
