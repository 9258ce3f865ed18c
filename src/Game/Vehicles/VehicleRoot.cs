using Engine;
using Engine.Core;
using Game.Data;
using Zyvel.GameNetwork.General;

namespace Game.Vehicles;

/// <summary>The networked root of a vehicle: its networked object and its content record. Main thread.</summary>
public sealed class VehicleRoot : Behaviour
{
    /// <summary>The vehicle's content record.</summary>
    public VehicleData? VehicleData { get; set; }

    /// <summary>The vehicle's networked object (on the same object).</summary>
    public NetworkObject? NetworkObject => GetComponent<NetworkObject>();
}
