namespace Zyvel.GameNetwork.General;

/// <summary>A player of the world session. Main thread.</summary>
public sealed class NetPlayer
{
    /// <summary>Session player id.</summary>
    public uint PlayerId { get; set; }

    /// <summary>An integer the server may give the player; kept, not interpreted.</summary>
    public int Value { get; set; }

    /// <summary>Account id; null for a sender the session did not announce.</summary>
    public string? AccountId { get; set; }

    /// <summary>A second text the server may give the player; kept, not interpreted.</summary>
    public string? Text { get; set; }

    /// <summary>Server time of the join.</summary>
    public double JoinTime { get; set; }

    /// <summary>This client's own player.</summary>
    public bool IsLocal { get; set; }

    /// <summary>The registered objects this player owns.</summary>
    public List<NetworkObject> Objects { get; } = new();

    public override string ToString() => $"player {PlayerId} ({AccountId})";
}
