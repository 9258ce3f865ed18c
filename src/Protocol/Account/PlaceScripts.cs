namespace Protocol.Account;

/// <summary>The server script of the city's places and its method names.</summary>
public static class PlaceScripts
{
    public const string Path = "places/PlaceManager";

    /// <summary>(interaction name, amount) → "" when paid at the server's own price, else an error key.</summary>
    public const string PayInteraction = "PayInteraction";

    /// <summary>(workshop, build, worker or "", with worker) → {"error","duration"}.</summary>
    public const string Craft = "Craft";

    /// <summary>(workshop, build, worker or "", with worker) → {"error","duration"}: the missing materials paid in gems.</summary>
    public const string CraftWithGems = "CraftWithGems";

    /// <summary>(workshop, build) → "" when the running craft was due and its product is in the backpack, else an error key.</summary>
    public const string CompleteCraft = "CompleteCraft";

    /// <summary>(workshop, build) → the gems the missing materials cost.</summary>
    public const string MissingMaterialsPrice = "MissingMaterialsPrice";

    /// <summary>(worker) → the gems a worker's overtime costs.</summary>
    public const string OvertimeOffer = "OvertimeOffer";

    /// <summary>(worker) → "" when the overtime was bought, else an error key.</summary>
    public const string BuyOvertime = "BuyOvertime";

    /// <summary>(wheel) → the wheel's view {"wheel","title","type","canSpin","nextSpinTime","remainSeconds","slots"}.</summary>
    public const string WheelView = "WheelView";

    /// <summary>(wheel) → {"error","slotIndex","nextSpinTime","remainSeconds"}; the won coins are paid by the server.</summary>
    public const string WheelSpin = "WheelSpin";

    /// <summary>(mine) → {"error","duration"}: a timed work starts, its energy taken.</summary>
    public const string MineStart = "MineStart";

    /// <summary>(mine) → {"error","resource","count"}: the finished work's yield, put in the backpack.</summary>
    public const string MineCollect = "MineCollect";

    /// <summary>() → {"error","amount"}: the salary, less its tax, paid in coins.</summary>
    public const string ClaimSalary = "ClaimSalary";

    /// <summary>(nickname) → "" when it became the account's nickname, else an error key.</summary>
    public const string ChangeNickname = "ChangeNickname";
}
