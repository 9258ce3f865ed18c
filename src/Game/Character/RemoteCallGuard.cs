using System.Numerics;
using Engine.Diagnostics;
using Zyvel.GameNetwork.General;

namespace Game.Character;

/// <summary>
/// Refuses remote calls of characters that carry a float or a vector that is not a finite number: such a value
/// would spread into positions and animation weights. One line is logged per object and call name, so a peer that
/// keeps sending them cannot fill the log. Main thread.
/// </summary>
public static class RemoteCallGuard
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, HashSet<string>> Logged = new();
    private static readonly object NoObject = new();

    /// <summary>True when every vector is finite; otherwise logs (once per object and call) and answers false.</summary>
    public static bool Finite(NetworkObject? obj, string call, Vector3 a, Vector3 b = default) =>
        Check(obj, call, float.IsFinite(a.X) && float.IsFinite(a.Y) && float.IsFinite(a.Z) && float.IsFinite(b.X) && float.IsFinite(b.Y) && float.IsFinite(b.Z));

    /// <summary>True when the float is finite; otherwise logs (once per object and call) and answers false.</summary>
    public static bool Finite(NetworkObject? obj, string call, float value) => Check(obj, call, float.IsFinite(value));

    private static bool Check(NetworkObject? obj, string call, bool ok)
    {
        if (ok)
        {
            return true;
        }

        var id = obj?.NetworkId ?? 0;
        var calls = Logged.GetOrCreateValue((object?)obj ?? NoObject);
        if (!calls.Add(call))
        {
            return false;
        }

        Log.Warning($"[GameNetwork] Remote call {call} on object {id} carries a value that is not a finite number; such calls are dropped.");
        return false;
    }
}
