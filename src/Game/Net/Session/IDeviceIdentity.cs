using Protocol.Account;

namespace Game.Net.Session;

/// <summary>The device as the sign-in body describes it.</summary>
public interface IDeviceIdentity
{
    /// <summary>The device's unique identifier ("deviceId").</summary>
    string DeviceId { get; }

    /// <summary>The second identifier of the device-identity routine ("deviceId2").</summary>
    string DeviceId2 { get; }

    /// <summary>A fresh device record ("deviceInfo"). Main thread.</summary>
    DeviceInfo Describe();
}
