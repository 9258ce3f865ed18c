using Game.Net.Session;

namespace Game.Tests.Net.Session;

/// <summary>A network that is what the test says it is.</summary>
internal sealed class FakeReachability : INetworkReachability
{
    public NetworkReachability Current { get; set; } = NetworkReachability.ViaLocalAreaNetwork;
}
