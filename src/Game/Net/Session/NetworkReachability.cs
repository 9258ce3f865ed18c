namespace Game.Net.Session;

/// <summary>How the device reaches the network right now.</summary>
public enum NetworkReachability
{
    /// <summary>No network at all.</summary>
    NotReachable = 0,

    /// <summary>A mobile data network.</summary>
    ViaCarrierDataNetwork = 1,

    /// <summary>A local network (Wi-Fi or cable).</summary>
    ViaLocalAreaNetwork = 2,
}
