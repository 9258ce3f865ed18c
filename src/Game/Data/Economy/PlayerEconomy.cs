using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Game.Core;
using Game.Data.Catalog;
using Zyvel.Core;

namespace Game.Data.Economy;

/// <summary>
/// The one place that reads the signed-in player's economy and progress: balances, experience, level, salary, the
/// daily item limits, and the economy tables and ratios of the catalog in force. It keeps no state: each read goes
/// to the account's client data (under "economy") or to <see cref="CatalogStore.Catalog"/> at the moment of the
/// call, and it never writes the player's values. Main thread.
/// </summary>
public static class PlayerEconomy
{
    /// <summary>The daily drop and pick limit used when the catalog gives none (0) or a negative one.</summary>
    public const int DefaultDailyLimit = 40;

    private static readonly ServiceKey<HashSet<string>> MissingLogged = new("PlayerEconomy.MissingLogged");

    // Stands in for the catalog's economy whenever it or a table of it is missing, so the tables are never absent.
    private static readonly EconomyCatalogNode DefaultEconomy = new()
    {
        mainLevelupData = [],
        upgradeData = [],
        normalMultiplier = [],
    };

    /// <summary>The economy node of the catalog in force, or the built-in default (empty tables, every number 0).</summary>
    public static EconomyCatalogNode Economy => CatalogStore.Catalog?.economy ?? DefaultEconomy;

    public static List<MainLevelupEntry> LevelTable => Economy.mainLevelupData ?? DefaultEconomy.mainLevelupData!;

    public static List<UpgradeCatalogEntry> UpgradeTable => Economy.upgradeData ?? DefaultEconomy.upgradeData!;

    public static List<float> NormalMultipliers => Economy.normalMultiplier ?? DefaultEconomy.normalMultiplier!;

    /// <summary>Coins per gem.</summary>
    public static float GemToCoinRatio => Economy.gemToCoinRatio;

    /// <summary>Gems per coin, the reverse of <see cref="GemToCoinRatio"/>; 0 while the catalog gives no rate.</summary>
    public static float CoinToGemRatio => GemToCoinRatio == 0 ? 0 : 1f / GemToCoinRatio;

    /// <summary>The client data node "economy" of the signed-in player (made when missing).</summary>
    public static DataNode EconomyNode => ServerHandler.Instance.ClientFlexData.Child("economy");

    public static int Gems => EconomyNode.Child("gems").GetInt(Economy.defaultGem);

    public static int Coins => EconomyNode.Child("coins").GetInt(Economy.defaultCoins);

    public static int Energy => EconomyNode.Child("energy").GetInt(Economy.defaultEnergy);

    public static int Xp => EconomyNode.Child("xp").GetInt(0);

    public static int Trophy => EconomyNode.Child("trophy").GetInt(0);

    /// <summary>The player's salary; 0 (logged once) until the server has set it.</summary>
    public static int Salary => ServerSetInt("salary");

    public static int BuyWithCoinLimitations => ServerSetInt("buyWithCoinLimitations");

    public static int DailyDropItemCount => ServerSetInt("dailyDropItemCount");

    public static int DailyPickItemCount => ServerSetInt("dailyPickItemCount");

    /// <summary>
    /// Time left until the daily counters reset ("dailyResetStatics" minus the server's now); negative once the
    /// reset time has passed, and far negative (logged once) while the server has set no reset time.
    /// </summary>
    public static TimeSpan TimeToDailyReset => ServerSetDate("dailyResetStatics") - ServerHandler.Instance.ServerNow;

    /// <summary>The stored level (1 when absent), capped at the last row of the level table when there is one.</summary>
    public static int Level
    {
        get
        {
            var stored = EconomyNode.Child("level").GetInt(1);
            var table = LevelTable;
            if (table.Count == 0)
            {
                return stored;
            }
            return stored < table.Count - 1 ? stored : table.Count - 1;
        }
    }

    /// <summary>Whether the experience reaches that of the current level's row.</summary>
    public static bool CanLevelUp => Xp >= CurrentLevelXp;

    public static int CurrentLevelXp => LevelXp(Level);

    public static int MaxEnergy => LevelMaxEnergy(Level);

    public static int DailyRevenue => LevelDailyRevenue(Level);

    public static int BackpackCap => LevelBackpackCap(Level);

    public static int MaxDailyDropItemCount => LimitOrDefault(Economy.maxDailyDropItemCount);

    public static int MaxDailyPickItemCount => LimitOrDefault(Economy.maxDailyPickItemCount);

    public static bool DropLimitReached => DailyDropItemCount >= MaxDailyDropItemCount;

    public static bool PickLimitReached => DailyPickItemCount >= MaxDailyPickItemCount;

    /// <summary>Whether the player holds at least <paramref name="amount"/> coins (the balance prices are asked in).</summary>
    public static bool HasAtLeast(int amount) => Coins >= amount;

    /// <summary>
    /// Calls <paramref name="answer"/> with the gems that cover the part of <paramref name="coinPrice"/> the player's
    /// coins do not (a part of a gem costs a whole one), 0 when the coins suffice. Without a gem-to-coin rate in the
    /// catalog a gem counts as one coin, so a shortage is never offered for nothing; the line says so.
    /// </summary>
    public static void GemsToCover(int coinPrice, Action<int> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        var shortage = (long)coinPrice - Coins;
        if (shortage <= 0)
        {
            answer(0);
            return;
        }
        var ratio = GemToCoinRatio;
        if (!(ratio > 0) || !float.IsFinite(ratio))
        {
            Log.Warning("[PlayerEconomy] the catalog gives no gem-to-coin rate; a gem covers one coin");
            ratio = 1;
        }
        answer(Whole(Math.Ceiling(shortage / (double)ratio)));
    }

    public static int LimitOrDefault(int n) => n > 0 ? n : DefaultDailyLimit;

    /// <summary>The level table's row of <paramref name="level"/>, clamped to the table; null when the table is empty.</summary>
    public static MainLevelupEntry? LevelRow(int level)
    {
        var table = LevelTable;
        return table.Count == 0 ? null : table[Math.Clamp(level, 0, table.Count - 1)];
    }

    public static int LevelXp(int level) => LevelRow(level)?.xp ?? 0;

    public static int LevelMaxEnergy(int level) => LevelRow(level)?.maxEnergy ?? 0;

    public static int LevelDailyRevenue(int level) => LevelRow(level)?.dailyRevenue ?? 0;

    public static int LevelBackpackCap(int level) => LevelRow(level)?.backPackCap ?? 0;

    public static float NormalMultiplier(int level)
    {
        var list = NormalMultipliers;
        return list.Count == 0 ? 0 : list[Math.Clamp(level, 0, list.Count - 1)];
    }

    /// <summary>The tax on <paramref name="amount"/>: none below 2, else the tax rate's share rounded down (never over-charged).</summary>
    public static int Tax(int amount) => amount < 2 ? 0 : Whole(Math.Floor((double)amount * Economy.taxRate));

    /// <summary>Gems that skip <paramref name="duration"/> of waiting; any part of a gem costs a whole one, no wait costs none.</summary>
    public static int HoursToGems(TimeSpan duration) =>
        duration <= TimeSpan.Zero ? 0 : Whole(Math.Ceiling(duration.TotalHours * Economy.hourToGemRatio));

    /// <summary>The coins that <paramref name="amount"/> gems are worth, rounded down.</summary>
    public static int ConvertByRatio(int amount) => Whole(Math.Floor((double)amount * GemToCoinRatio));

    private static int Whole(double x) =>
        double.IsNaN(x) ? 0 : x >= int.MaxValue ? int.MaxValue : x <= int.MinValue ? int.MinValue : (int)x;

    // A fresh account has no salary, daily counts or reset date until the server's first daily pass; the screens
    // that show them read every frame, so a missing value reads as its default and is reported once, not thrown.
    private static int ServerSetInt(string key)
    {
        var node = EconomyNode.Child(key);
        try
        {
            return node.GetInt();
        }
        catch (FormatException)
        {
            LogMissingOnce(key, node.Value);
            return 0;
        }
    }

    private static DateTime ServerSetDate(string key)
    {
        var node = EconomyNode.Child(key);
        try
        {
            return node.GetDate();
        }
        catch (FormatException)
        {
            LogMissingOnce(key, node.Value);
            return DateTime.MinValue;
        }
    }

    private static void LogMissingOnce(string key, string? value)
    {
        var logged = MissingLogged.GetOrCreate(static () => new HashSet<string>(StringComparer.Ordinal));
        if (logged.Add(key))
        {
            Log.Warning("[economy] economy/" + key + (value is null ? " is not set yet" : " is not readable ('" + value + "')")
                + "; it reads as its default until the server sets it.");
        }
    }
}
