using Engine;
using Engine.Core;
using Zyvel.GameNetwork.General;

namespace Game.Content.TestScene;

/// <summary>
/// The scene's binding of a two-state fixture: on while the person is within <see cref="Radius"/>, off when it
/// walks away (an automatic door, a lamp that lights the way). A fixture whose switch a networked object carries
/// (<see cref="NetSimpleTransition.Network"/>, <see cref="NetLight.Network"/>) is decided by that object's owner
/// alone, which shares its switch through the fixture's owner-checked path; every other game shows what it hears.
/// Main thread.
/// </summary>
public sealed class ProximitySwitch : Behaviour
{
    private bool? state;

    /// <summary>Who switches the fixture by coming near.</summary>
    public Transform? Visitor { get; set; }

    public float Radius { get; set; } = 3.5f;

    /// <summary>The transition to run, when the fixture is a door or a gate.</summary>
    public NetSimpleTransition? Transition { get; set; }

    /// <summary>The light to switch, when the fixture is a lamp.</summary>
    public NetLight? Light { get; set; }

    /// <summary>
    /// The decision is held: the fixture is shared in a world but no networked object carries it yet, so no game
    /// decides until one does (its owner then decides).
    /// </summary>
    public bool Held { get; set; }

    /// <summary>Whether the fixture is switched on.</summary>
    public bool IsOn => state == true;

    /// <summary>The networked object that carries the fixture's switch, or none.</summary>
    public NetworkObject? Network => Transition?.Network ?? Light?.Network;

    protected override void Update()
    {
        if (Visitor is null)
        {
            return;
        }

        var net = Network;
        if (Held || net is { IsMine: false })
        {
            // Another game decides: this one keeps what it shows, to go on from there should it decide later.
            state = Transition?.State ?? Light?.State;
            return;
        }

        var near = System.Numerics.Vector3.Distance(Visitor.Position, Transform.Position) <= Radius;
        if (state == near)
        {
            return;
        }

        if (net is not null)
        {
            Transition?.SendState(near);
            Light?.SendState(near);
        }
        else if (state is null)
        {
            // The first frame only places the fixture; later changes run the door's transition.
            Transition?.SetStateForce(near);
            Light?.SetState(near);
        }
        else
        {
            Transition?.SetState(near);
            Light?.SetState(near);
        }

        state = near;
    }
}
