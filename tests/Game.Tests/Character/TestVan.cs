/*
 * Gives tests a vehicle with seats and no driving. Template builds the van and adds it to the
 * network object config of the client it runs on; the vehicle test does this on both clients
 * before they join. A spawned copy then answers IVehicleRoot by looking up its own components.
 */
using Engine;
using Engine.Core;
using Game.Character;
using Game.Character.Contracts;
using Game.Data;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Character;

/// <summary>A networked vehicle double whose seats are the <see cref="CharacterSeat"/>s under it.</summary>
internal sealed class TestVan : Behaviour, IVehicleRoot
{
    public NetworkObject? NetworkObject => GetComponent<NetworkObject>();

    /// <summary>
    /// Searched afresh on each read, so hold on to a seat rather than an index. The vehicle test
    /// relies on Seats[0] having seatId 1.
    /// </summary>
    public IReadOnlyList<CharacterSeat> Seats => [.. GameObject.GetComponentsInChildren<CharacterSeat>(true)];

    public VehicleData? VehicleData { get; } = new() { name = "van" };

    public event Action<IVehicleRoot>? Removed;

    public void RaiseRemoved() => Removed?.Invoke(this);

    /// <summary>The van's template with two seats (1 and 2).</summary>
    public static NetworkObject Template()
    {
        var template = GameObject.NewTemplate("Van");
        var net = template.AddComponent<NetworkObject>();
        template.AddComponent<TestVan>();
        for (byte id = 1; id <= 2; id++)
        {
            var seat = new GameObject("Seat " + id);
            seat.Transform.SetParent(template.Transform, false);
            // Seat 1 lands at x -0.5 and seat 2 at x 0.5, one on each side of the van's centre.
            seat.Transform.LocalPosition = new System.Numerics.Vector3(id - 1.5f, 0.5f, 0);
            var component = seat.AddComponent<CharacterSeat>();
            component.seatId = id;
            component.bodyHelper = seat.Transform;
        }

        Assets.Load<NetworkObjectsConfig>(NetworkObjectsConfig.AssetPath)!.networkObjects.Add(net);
        return net;
    }
}
