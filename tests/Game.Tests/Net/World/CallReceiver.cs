using Engine;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World;

/// <summary>Answers remote calls for the tests and keeps what it got.</summary>
public sealed class CallReceiver : Behaviour
{
    public List<string> Calls { get; } = new();

    public List<NetPlayer> Senders { get; } = new();

    /// <summary>What <see cref="NetLeave"/> does (a test makes it end or replace the session).</summary>
    public Action? OnLeave { get; set; }

    [NetRpc]
    public void NetPing(NetPlayer sender, int value, string text)
    {
        Senders.Add(sender);
        Calls.Add($"ping {value} {text}");
    }

    [NetRpc]
    private void NetNoSender(float value) => Calls.Add("nosender " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [NetRpc]
    public void NetLeave()
    {
        Calls.Add("leave");
        OnLeave?.Invoke();
    }

    [NetRpc]
    public void NetThrows() => throw new InvalidOperationException("handler failed");
}
