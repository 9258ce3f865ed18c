using Engine;
using Engine.Core;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World;

/// <summary>Answers remote calls for the tests and keeps what it got.</summary>
public sealed class CallReceiver : CallReceiverBase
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
    protected override void NetOverridden() => Calls.Add("overridden");

    [NetRpc]
    public void NetThrows() => throw new InvalidOperationException("handler failed");
}

/// <summary>Handlers a receiver inherits, one of them private to the base class.</summary>
public abstract class CallReceiverBase : Behaviour
{
    public List<string> BaseCalls { get; } = new();

    [NetRpc]
    private void NetBasePing(int value) => BaseCalls.Add("base ping " + value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    [NetRpc]
    protected virtual void NetOverridden() => BaseCalls.Add("base overridden");
}
