using Engine;
using Engine.Core;
using Game.Data;
using Zyvel.GameNetwork.General;

namespace Game.Character.Contracts;

/// <summary>The networked top of a vehicle, as a character binds to it. Main thread.</summary>
public interface IVehicleRoot
{
    /// <summary>The vehicle's networked object, or null.</summary>
    NetworkObject? NetworkObject { get; }

    /// <summary>The vehicle's scene object.</summary>
    GameObject GameObject { get; }

    /// <summary>The seats of the vehicle's body.</summary>
    IReadOnlyList<CharacterSeat> Seats { get; }

    /// <summary>The vehicle's record, or null.</summary>
    VehicleData? VehicleData { get; }

    /// <summary>Raised when the vehicle leaves the world.</summary>
    event Action<IVehicleRoot>? Removed;
}
