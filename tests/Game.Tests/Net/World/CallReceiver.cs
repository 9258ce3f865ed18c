using System.Numerics;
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

    /// <summary>The arguments of the typed calls below, in the order they came.</summary>
    public List<object?[]> Typed { get; } = new();

    [NetRpc]
    public void NetShot(Vector3 point, Vector3 normal, int impact) => Typed.Add([point, normal, impact]);

    [NetRpc]
    public void NetModuleVector(int module, int code, int value, Vector3 vector) => Typed.Add([module, code, value, vector]);

    [NetRpc]
    public void NetDrive(float throttle, float brake, float steer, bool handbrake, float lift) => Typed.Add([throttle, brake, steer, handbrake, lift]);

    [NetRpc]
    public void NetKinds(byte small, char letter, double wide, long big) => Typed.Add([small, letter, wide, big]);

    [NetRpc]
    public void NetTurn(NetPlayer sender, Quaternion turn, short step, string? label) => Typed.Add([turn, step, label]);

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
