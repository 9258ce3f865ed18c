using System.Text.Json.Nodes;
using Game.Core;
using Game.Net.Session;
using Zyvel.Core;

namespace Game.Data;

/// <summary>
/// The daily deals: the slots shown in the store and the price of refreshing them, which grows with each refresh
/// of the day. Its state lives under "dailyDeal" / name and is written by the server. Main thread.
/// </summary>
public sealed class DailyDealData
{
    /// <summary>The server script that refreshes the deals.</summary>
    public const string ControllerPath = "store/DailyDealController";

    public string name { get; set; } = "";

    /// <summary>The gem price of the first refresh of the day.</summary>
    public int refreshGemPrice { get; set; }

    /// <summary>The deal slots in display order.</summary>
    public List<DailyDealItemData> slots { get; set; } = [];

    /// <summary>"dailyDeal" / name.</summary>
    public DataNode StateNode => PlayerState.Root.Child("dailyDeal").Child(name);

    public List<DailyDealItemData> Slots => slots;

    /// <summary>The refreshes done today.</summary>
    public int RefreshCount
    {
        get
        {
            Check();
            return StateNode.Child("rCount").GetInt(0);
        }
    }

    /// <summary>The next refresh's gem price: one more <see cref="refreshGemPrice"/> for each refresh done today.</summary>
    public int RefreshPrice => refreshGemPrice + refreshGemPrice * RefreshCount;

    /// <summary>When the deals renew by themselves; the earliest date while the server has set none.</summary>
    public DateTime NextRefreshTime
    {
        get
        {
            Check();
            return StateNode.Child("nextRefreshTime").GetDate(DateTime.MinValue);
        }
    }

    public TimeSpan TimeToRefresh => NextRefreshTime - PlayerState.Now;

    /// <summary>Asks the server to refresh the deals; <paramref name="callback"/> (may be null) gets the result.</summary>
    public void RequestRefresh(Action<RequestResult<JsonNode>>? callback) =>
        ScriptHubBase.GetHub<ScriptHub>(ControllerPath).CallForResult<JsonNode>("Refresh", result => callback?.Invoke(result), name);

    // The server renews the deals itself; the client has nothing to bring up to date before reading them.
    private static void Check()
    {
    }
}
