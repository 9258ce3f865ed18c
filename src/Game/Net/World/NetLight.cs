using Engine;
using Engine.Core;
using Protocol.World;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// A two-state light fixture: switches its light object on or off. The scene binds the switches; an owner shares
/// its switch with <see cref="SendState"/>, which the other clients apply through the owner-checked remote call.
/// Main thread.
/// </summary>
public sealed class NetLight : Behaviour
{
    /// <summary>Name of the remote call that carries a switch.</summary>
    public const string StateCall = "NetLightState";

    /// <summary>The light object to switch; set in the scene.</summary>
    [SerializeField]
    public GameObject? targetLight;

    /// <summary>Switches the light.</summary>
    public void SetState(bool state)
    {
        if (targetLight is not null && EngineObject.IsAlive(targetLight))
        {
            targetLight.SetActive(state);
        }
    }

    /// <summary>The same as <see cref="SetState"/>: a light has no transition.</summary>
    public void SetStateForce(bool state) => SetState(state);

    /// <summary>The owner's switch: applied here at once and sent to every other client.</summary>
    public void SendState(bool state)
    {
        var net = GetComponentInParent<NetworkObject>(includeInactive: true);
        if (net is null || !net.IsMine)
        {
            return;
        }

        SetState(state);
        net.SendRpc(StateCall, RemoteCallTarget.Others, state);
    }

    [NetRpc]
    public void NetLightState(NetPlayer sender, bool state)
    {
        if (OwnerCalls.Accept(this, sender, StateCall))
        {
            SetState(state);
        }
    }
}
