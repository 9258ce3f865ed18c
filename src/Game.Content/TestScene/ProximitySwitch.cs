using Engine;
using Engine.Core;
using Zyvel.GameNetwork.General;

namespace Game.Content.TestScene;

/// <summary>
/// The scene's binding of a two-state fixture: on while the person is within <see cref="Radius"/>, off when it
/// walks away (an automatic door, a lamp that lights the way). Main thread.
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

    /// <summary>Whether the fixture is switched on.</summary>
    public bool IsOn => state == true;

    protected override void Update()
    {
        if (Visitor is null)
        {
            return;
        }

        var near = System.Numerics.Vector3.Distance(Visitor.Position, Transform.Position) <= Radius;
        if (state == near)
        {
            return;
        }

        // The first frame only places the fixture; later changes run the door's transition.
        if (state is null)
        {
            Transition?.SetStateForce(near);
        }
        else
        {
            Transition?.SetState(near);
        }

        Light?.SetState(near);
        state = near;
    }
}
