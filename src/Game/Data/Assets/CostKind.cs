namespace Game.Data;

/// <summary>How one purchase of a daily deal is paid.</summary>
public enum CostKind
{
    /// <summary>Free of charge.</summary>
    Free = 0,

    /// <summary>Paid with coins.</summary>
    Coin = 1,

    /// <summary>Paid with gems.</summary>
    Gem = 2,

    /// <summary>Paid by watching an advertisement.</summary>
    Ad = 3,
}
