namespace Game.Net.Session;

/// <summary>Tells the session whether the device has a network. Replaced in tests to play a device without one.</summary>
public interface INetworkReachability
{
    /// <summary>The device's network now. Called on the main thread.</summary>
    NetworkReachability Current { get; }
}
