using System.Globalization;
using Engine.Diagnostics;

namespace Zyvel.GameNetwork.General;

/// <summary>
/// The check of remote calls that change what an object's owner decides: any peer can send any call, so such a
/// call is taken only from the object's owner. A refused call is logged with the sender and changes nothing.
/// </summary>
internal static class OwnerCalls
{
    /// <summary>Whether <paramref name="sender"/> owns <paramref name="net"/>, the object that carries the call; a refusal is logged.</summary>
    public static bool Accept(NetworkObject? net, NetPlayer? sender, string call)
    {
        if (net is not null && net.IsFromOwner(sender))
        {
            return true;
        }

        var id = net?.NetworkId.ToString(CultureInfo.InvariantCulture) ?? "none";
        var who = sender?.PlayerId.ToString(CultureInfo.InvariantCulture) ?? "unknown";
        Log.Warning($"[GameNetwork] Remote call {call} on object {id} refused: player {who} is not its owner.");
        return false;
    }
}
