namespace Protocol.Account;

/// <summary>Names of pushes ("emit") the client subscribes to.</summary>
public static class PushNames
{
    /// <summary>Outcome of a phone-number link: a link status record.</summary>
    public const string PhoneLink = "phone_link";

    /// <summary>The player's citizen score changed: {"citizen": the new score}.</summary>
    public const string CitizenChange = "citizen-change";

    /// <summary>Account changes made by others (payload "source", "from", "time", "changes"); the citizen score is one of the changes.</summary>
    public const string AccountChange = "account-change";
}
