using Engine;
using Engine.Core;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// Base of the networked behaviours: each engine call does nothing but call its hook, so derived behaviours extend
/// the hooks without hiding the base's wiring. "Once a frame, after all updates" is the engine's late call. Main thread.
/// </summary>
public abstract class NetBase : Behaviour
{
    /// <summary>When the component is created.</summary>
    protected virtual void OnNetAwake()
    {
    }

    /// <summary>When it starts, before its first frame.</summary>
    protected virtual void OnNetStart()
    {
    }

    /// <summary>Once a frame.</summary>
    protected virtual void OnNetUpdate()
    {
    }

    /// <summary>Once a frame, after all frame calls.</summary>
    protected virtual void OnNetAfterUpdate()
    {
    }

    /// <summary>When enabled.</summary>
    protected virtual void OnNetEnable()
    {
    }

    /// <summary>When disabled.</summary>
    protected virtual void OnNetDisable()
    {
    }

    /// <summary>Called by no engine call of the base; derived behaviours call it when their own wiring needs it.</summary>
    protected virtual void OnNetHook()
    {
    }

    protected sealed override void Awake() => OnNetAwake();

    protected sealed override void Start() => OnNetStart();

    protected sealed override void Update() => OnNetUpdate();

    protected sealed override void LateUpdate() => OnNetAfterUpdate();

    protected sealed override void OnEnable() => OnNetEnable();

    protected sealed override void OnDisable() => OnNetDisable();
}
