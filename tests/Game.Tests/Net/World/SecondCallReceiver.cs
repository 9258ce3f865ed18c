using Engine;
using Engine.Core;
using Zyvel.GameNetwork.General;

namespace Game.Tests.Net.World;

/// <summary>A second component that declares some of the call names <see cref="CallReceiver"/> answers.</summary>
public sealed class SecondCallReceiver : Behaviour
{
    public List<string> Calls { get; } = new();

    [NetRpc]
    public void NetPing(NetPlayer sender, int value, string text) => Calls.Add($"second ping {value} {text}");

    [NetRpc]
    public void NetLeave() => Calls.Add("second leave");

    [NetRpc]
    public void NetOnlyHere() => Calls.Add("only here");
}
