using Zyvel.Core;

namespace Zyvel.GameNetwork.General;

/// <summary>The local spawn handlers registered under one key; a spawn order with the key runs all of them. Main thread.</summary>
public sealed class SpawnHandlerEntry
{
    private readonly List<Action<SpawnRequest, NetPlayer>> callbacks = new();

    public SpawnHandlerEntry(string key)
    {
        Key = key;
    }

    /// <summary>The key spawn orders name.</summary>
    public string Key { get; }

    /// <summary>Registered callbacks.</summary>
    public int Count => callbacks.Count;

    internal void Add(Action<SpawnRequest, NetPlayer> callback) => callbacks.Add(callback);

    internal bool Remove(Action<SpawnRequest, NetPlayer> callback) => callbacks.Remove(callback);

    /// <summary>Runs every callback with the request and the player it is for; one that throws is logged.</summary>
    internal void Invoke(SpawnRequest request, NetPlayer player)
    {
        foreach (var callback in callbacks.ToArray())
        {
            GameNetworkHandler.SafeInvoke(callback, request, player);
        }
    }
}
