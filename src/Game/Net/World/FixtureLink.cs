using Engine.Core;
using Protocol.World;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// The networked side of a two-state fixture (<see cref="NetLight"/>, <see cref="NetSimpleTransition"/>): the
/// object that carries its switch (the nearest one in its parents, or one it is bound to: a fixture of the scene
/// whose switch an object spawned for it carries), the owner's share of a switch (the remote call for the players
/// there now, a parameter that the server keeps for the players who come later) and the received state shown.
/// Main thread.
/// </summary>
internal sealed class FixtureLink
{
    private readonly Component fixture;
    private readonly string call;
    private readonly Action<bool, bool> show;
    private NetworkObject? bound;
    private NetworkObject? heard;

    /// <param name="fixture">The fixture component.</param>
    /// <param name="call">Name of its remote call.</param>
    /// <param name="param">Name of its state parameter.</param>
    /// <param name="show">Shows a received state: (state, at once rather than by its usual switch).</param>
    public FixtureLink(Component fixture, string call, string param, Action<bool, bool> show)
    {
        this.fixture = fixture;
        this.call = call;
        Param = param;
        this.show = show;
    }

    /// <summary>Name of the state parameter on the object that carries the switch.</summary>
    public string Param { get; }

    /// <summary>The object bound, while it lives; otherwise the nearest networked object in the fixture's parents.</summary>
    public NetworkObject? Network
    {
        get
        {
            if (bound is not null)
            {
                return EngineObject.IsAlive(bound) ? bound : null;
            }

            return EngineObject.IsAlive(fixture) ? fixture.GetComponentInParent<NetworkObject>(includeInactive: true) : null;
        }
    }

    /// <summary>
    /// Binds the fixture to <paramref name="net"/> (none: back to its parents): the fixture answers the object's
    /// remote call and shows the state its parameter holds.
    /// </summary>
    public void Bind(NetworkObject? net)
    {
        if (ReferenceEquals(bound, net))
        {
            return;
        }

        if (bound is not null && EngineObject.IsAlive(bound))
        {
            bound.RemoveRpcReceiver(fixture);
        }

        bound = net;
        net?.AddRpcReceiver(fixture);
        Listen();
    }

    /// <summary>Listens to the state parameter of the object that carries the switch, and shows at once the state it holds.</summary>
    public void Listen()
    {
        var net = Network;
        if (!ReferenceEquals(heard, net))
        {
            if (heard is not null && EngineObject.IsAlive(heard))
            {
                heard.RemoveParamListener(Param, OnParam);
            }

            heard = net;
            net?.AddParamListener(Param, OnParam);
        }

        Show(atOnce: true);
    }

    /// <summary>The owner's switch: the parameter and the remote call to the others. False when this client does not own the object.</summary>
    public bool Send(bool state)
    {
        var net = Network;
        if (net is null || !net.IsMine)
        {
            return false;
        }

        net.SetBool(Param, state);
        net.SendRpc(call, RemoteCallTarget.Others, state);
        return true;
    }

    /// <summary>Whether a received switch came from the owner of the object that carries it; a refusal is logged.</summary>
    public bool Accept(NetPlayer? sender) => OwnerCalls.Accept(Network, sender, call);

    /// <summary>Stops listening and answering: the fixture is going.</summary>
    public void Release()
    {
        if (heard is not null && EngineObject.IsAlive(heard))
        {
            heard.RemoveParamListener(Param, OnParam);
        }

        if (bound is not null && EngineObject.IsAlive(bound))
        {
            bound.RemoveRpcReceiver(fixture);
        }

        heard = null;
        bound = null;
    }

    private void OnParam() => Show(atOnce: false);

    private void Show(bool atOnce)
    {
        if (heard is not { } net || !EngineObject.IsAlive(net) || net.GetParam(Param, create: false) is not { IsDefault: false })
        {
            return;
        }

        show(net.GetBool(Param, false), atOnce);
    }
}
