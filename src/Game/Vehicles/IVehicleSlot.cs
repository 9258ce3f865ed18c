namespace Game.Vehicles;

/// <summary>
/// The HUD's enter-vehicle slot as the vehicles drive it: shown for a vehicle the local character comes within
/// reach of, hidden again when it walks away or takes a seat. Main thread.
/// </summary>
public interface IVehicleSlot
{
    /// <summary>The vehicle the slot shows now, or none.</summary>
    VehicleRoot? Offered { get; }

    void ShowVehicleSlot(VehicleRoot vehicle);

    /// <summary>Hides the slot only while it shows <paramref name="vehicle"/>.</summary>
    void HideVehicleSlot(VehicleRoot vehicle);

    /// <summary>Hides the slot whichever vehicle it shows.</summary>
    void HideVehicleSlotFor(VehicleBase body);
}
