using System.Globalization;
using System.Text;
using Game.Core;
using Zyvel.Core;

namespace Game.Tests.Data;

/// <summary>Small catalogs and player states the content record tests share.</summary>
internal static class RecordFixtures
{
    /// <summary>A catalog whose upgrade table has <paramref name="rows"/> rows: row i needs 2i cards, costs 100i coins and multiplies by 1 + i/10.</summary>
    public static string UpgradeTable(int rows)
    {
        var text = new StringBuilder("""{"economy":{"upgradeData":[""");
        for (var i = 0; i < rows; i++)
        {
            text.Append(i == 0 ? "" : ",").Append(CultureInfo.InvariantCulture, $$"""{"cards":{{2 * i}},"xp":{{10 * i}},"coin":{{100 * i}},"normalMultiplier":{{1 + i / 10.0}},"upgradePriceNormal":{{1 + i / 4.0}}}""");
        }
        return text.Append("]}}").ToString();
    }

    /// <summary>Gives the player a royal pass for a day, or takes it away.</summary>
    public static void Bonus(bool on)
    {
        var expire = ServerHandler.Instance.ServerNow + (on ? TimeSpan.FromDays(1) : TimeSpan.FromDays(-1));
        ServerHandler.Instance.ClientFlexData.Child("royalpass").Child("expireTime").SetDate(expire);
    }

    public static DataNode State(string kind, string name) => ServerHandler.Instance.ClientFlexData.Child(kind).Child(name);
}
