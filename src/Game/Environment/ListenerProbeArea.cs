using Engine.Core;
using Engine.Physics;
using Game.Core;

namespace Game.CityEnvironment;

/// <summary>
/// An area that tells the audio manager when the listener's probe comes in and goes out, and goes out when it is
/// disabled; a global area is the manager's fallback and ignores the probe. Main thread (trigger calls).
/// </summary>
public abstract class ListenerProbeArea : Behaviour, ITriggerReceiver
{
    /// <summary>A global area stands for the whole world and is never entered or left.</summary>
    protected abstract bool IsGlobal { get; }

    /// <summary>The probe came in: the area is registered with <paramref name="manager"/>.</summary>
    protected abstract void Enter(AudioManager manager);

    /// <summary>The probe went out, or the area was disabled: the area is withdrawn from <paramref name="manager"/>.</summary>
    protected abstract void Leave(AudioManager manager);

    void ITriggerReceiver.OnTriggerEnter(Collider other)
    {
        if (!IsGlobal && AmbientListenerProbe.IsProbe(other) && AudioManager.Existing is { } manager)
        {
            Enter(manager);
        }
    }

    void ITriggerReceiver.OnTriggerExit(Collider other)
    {
        if (!IsGlobal && AmbientListenerProbe.IsProbe(other) && AudioManager.Existing is { } manager)
        {
            Leave(manager);
        }
    }

    protected override void OnDisable()
    {
        if (!IsGlobal && AudioManager.Existing is { } manager)
        {
            Leave(manager);
        }
    }
}
