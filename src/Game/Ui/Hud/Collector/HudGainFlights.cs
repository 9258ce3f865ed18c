using Engine;
using Engine.Core;
using Game.Data.Economy;
using Game.Ui.Hud.Header;
using Zyvel.Core;

namespace Game.Ui.Hud.Collector;

/// <summary>
/// Shows what the server gives: when the player's coins, gems, experience or energy rise, the item collector flies
/// icons of it from the screen's centre into the header's counter, which counts on as they land. The account's
/// state arriving at sign-in is no gain: a rise counts only once the values have been known for
/// <see cref="SettleSeconds"/>, and a rise that a caller already flies (its counter holds a collection reaching it)
/// flies once. Main thread.
/// </summary>
public sealed class HudGainFlights : Behaviour
{
    /// <summary>Seconds of real time between looks at the player's state (as often as the counters look).</summary>
    public const float PollSeconds = 0.25f;

    /// <summary>Seconds the values must have been known before a rise of them counts as a gain.</summary>
    public const float SettleSeconds = 1f;

    /// <summary>Whether the player's state is the server's now; by default, while the account is online.</summary>
    public Func<bool> known = static () => ServerHandler.Current is { State: ConnectionState.Online };

    private readonly int[] last = new int[4];
    private bool seen;
    private float knownFor;
    private float untilPoll;

    protected override void LateUpdate()
    {
        untilPoll -= Time.UnscaledDeltaTime;
        if (untilPoll > 0)
        {
            return;
        }
        untilPoll = PollSeconds;
        if (!known())
        {
            seen = false;
            knownFor = 0;
            return;
        }
        Span<int> now = [PlayerEconomy.Coins, PlayerEconomy.Gems, PlayerEconomy.Xp, PlayerEconomy.Energy];
        var settled = seen && knownFor >= SettleSeconds;
        knownFor += PollSeconds;
        var collector = UIItemCollector.Instance;
        for (var i = 0; i < last.Length; i++)
        {
            if (settled && now[i] > last[i] && collector is not null && !Covered(i, now[i]))
            {
                var gained = now[i] - last[i];
                switch (i)
                {
                    case 0:
                        collector.CollectCoins(gained, null, last[i]);
                        break;
                    case 1:
                        collector.CollectGems(gained, null, last[i]);
                        break;
                    case 2:
                        collector.CollectXp(gained);
                        break;
                    default:
                        collector.CollectEnergy(gained, null, last[i]);
                        break;
                }
            }
            last[i] = now[i];
        }
        seen = true;
    }

    /// <summary>Whether the counter already holds a collection that reaches <paramref name="now"/>: whoever gave it flies it.</summary>
    private static bool Covered(int kind, int now)
    {
        var header = UIHeader.Instance;
        var counter = kind switch { 0 => header?.coinInfo, 1 => header?.gemInfo, 2 => header?.xpInfo, _ => header?.energyInfo };
        return counter is { HeldTarget: { } target } && target >= now;
    }
}
