using Game.Core;
using Zyvel.Core;

namespace Game.Data;

/// <summary>
/// What every content record reads of the signed-in player besides its own node: the game's clock and the
/// player-wide bonus of the royal pass. Main thread.
/// </summary>
public static class PlayerState
{
    /// <summary>The account's client data: the root under which every record keeps its per-player state.</summary>
    public static DataNode Root => ServerHandler.Instance.ClientFlexData;

    /// <summary>The game's clock: the server's time, so timers agree with what the server decides.</summary>
    public static DateTime Now => ServerHandler.Instance.ServerNow;

    /// <summary>
    /// Whether the player holds a royal pass that has not run out ("royalpass" / "expireTime" after now). Holders get
    /// twice the daily tasks and half the waits; an absent or unreadable date means no pass.
    /// </summary>
    public static bool BonusActive
    {
        get
        {
            if (!Root.Has("royalpass"))
            {
                return false;
            }
            var expire = Root.Child("royalpass").Child("expireTime").GetDate(DateTime.MinValue);
            return expire > Now;
        }
    }
}
