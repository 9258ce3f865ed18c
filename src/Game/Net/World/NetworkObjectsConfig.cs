namespace Zyvel.GameNetwork.General;

/// <summary>The content asset "NetworkObjects": the templates the world session can spawn, keyed by the hash of their object's name.</summary>
public sealed class NetworkObjectsConfig
{
    /// <summary>Content path of the asset.</summary>
    public const string AssetPath = "NetworkObjects";

    /// <summary>The spawnable templates, in order; a null entry is skipped.</summary>
    public List<NetworkObject?> networkObjects = new();
}
