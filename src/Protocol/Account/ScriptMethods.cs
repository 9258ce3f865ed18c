namespace Protocol.Account;

/// <summary>Method names of the server scripts.</summary>
public static class ScriptMethods
{
    /// <summary>ReportManager: four texts (kind, target id, source, reason) → {"ok","id"}.</summary>
    public const string Submit = "Submit";

    /// <summary>ServerSwitcherManager: no arguments → <see cref="ServerInfo"/>.</summary>
    public const string AutoConnect = "AutoConnect";

    /// <summary>ServerSwitcherManager: no arguments → <see cref="ServerList"/>.</summary>
    public const string ServerListRequest = "ServerListRequest";

    /// <summary>ServerSwitcherManager: server id, password text ("no_password") → true.</summary>
    public const string SelectServer = "SelectServer";

    /// <summary>WorldCache: (session, key) → bool.</summary>
    public const string CacheExists = "Exists";

    /// <summary>WorldCache: (session, key, value, lifetime) → bool.</summary>
    public const string CacheSet = "Set";

    /// <summary>WorldCache: (session, key, second argument) → text (the stored value, or the second argument when none).</summary>
    public const string CacheGet = "Get";

    /// <summary>WorldCache: (session, key, amount, lifetime) → the new value (double).</summary>
    public const string CacheIncrement = "Inc";

    /// <summary>PhoneNumberV2: mode ("connect" or "recover") → <see cref="LinkStartResult"/>.</summary>
    public const string PhoneStart = "Start";

    /// <summary>PhoneNumberV2: no arguments → <see cref="LinkStatusResult"/>.</summary>
    public const string PhoneStatus = "Status";

    /// <summary>PhoneNumberV2: no arguments → <see cref="RecoverResult"/>.</summary>
    public const string PhoneRecover = "Recover";

    /// <summary>EconomyManager: no arguments → the salary claim view {"salary","tax","employeeShare","received","canClaim","citizenScoreLow"}.</summary>
    public const string SalaryView = "SalaryView";

    /// <summary>EconomyManager: no arguments → the gems a full energy refill costs now (0 when the energy is full).</summary>
    public const string EnergyRefillPrice = "EnergyRefillPrice";

    /// <summary>EconomyManager: no arguments → "" when the energy was filled for gems, else an error key.</summary>
    public const string BuyEnergyRefill = "BuyEnergyRefill";

    /// <summary>EconomyManager: motion's animation name → "" when the motion may play (its energy is taken), else an error key.</summary>
    public const string PlayMotion = "PlayMotion";
}
