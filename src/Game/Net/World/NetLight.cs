using Engine.Core;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// A two-state light fixture: switches its light object on or off. The scene binds the switches; an owner shares
/// its switch with <see cref="SendState"/>, which the other clients apply through the owner-checked remote call,
/// and which the object's state parameter keeps for the players who come later. The object that carries the
/// switch is the nearest networked object in its parents, or the one set in <see cref="Network"/>. Main thread.
/// </summary>
public sealed class NetLight : Behaviour
{
    /// <summary>Name of the remote call that carries a switch.</summary>
    public const string StateCall = "NetLightState";

    /// <summary>Name of the parameter that holds the light's state (true: on) on the object that carries it.</summary>
    public const string StateParam = "lightState";

    /// <summary>The light object to switch; set in the scene.</summary>
    [SerializeField]
    public GameObject? targetLight;

    private FixtureLink? link;

    private FixtureLink Link => link ??= new FixtureLink(this, StateCall, StateParam, (state, _) =>
    {
        if (State != state)
        {
            SetState(state);
        }
    });

    /// <summary>The state last switched to; none before the first switch.</summary>
    public bool? State { get; private set; }

    /// <summary>
    /// The networked object that carries the switch: the one set here (a fixture of the scene bound to an object
    /// spawned for it, which it then answers for), while it lives; else the nearest in its parents. Set or found,
    /// the state its parameter holds is shown at once.
    /// </summary>
    public NetworkObject? Network
    {
        get => Link.Network;
        set => Link.Bind(value);
    }

    /// <summary>Switches the light.</summary>
    public void SetState(bool state)
    {
        State = state;
        if (targetLight is not null && EngineObject.IsAlive(targetLight))
        {
            targetLight.SetActive(state);
        }
    }

    /// <summary>The same as <see cref="SetState"/>: a light has no transition.</summary>
    public void SetStateForce(bool state) => SetState(state);

    /// <summary>The owner's switch: applied here at once, sent to every other client and kept in the state parameter.</summary>
    public void SendState(bool state)
    {
        if (Link.Network is { IsMine: true })
        {
            SetState(state);
            Link.Send(state);
        }
    }

    [NetRpc]
    public void NetLightState(NetPlayer sender, bool state)
    {
        if (Link.Accept(sender))
        {
            SetState(state);
        }
    }

    protected override void Start() => Link.Listen();

    protected override void OnDestroy() => link?.Release();
}
