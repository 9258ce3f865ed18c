using Protocol.Account;

namespace Game.Core.Scene;

/// <summary>The phone-number screen while it is open. Main thread.</summary>
public interface IPhonenumberScreen
{
    /// <summary>
    /// True when the screen holds a started link (its send-to number is set). When it does not, the screen itself says
    /// the start failed and starts its link request again.
    /// </summary>
    bool ConfirmStartedLink();

    /// <summary>Shows a link outcome: the server's text and the localization key of the message.</summary>
    void ShowOutcome(string text, string messageKey);

    /// <summary>Offers recovery of the account already bound to the number.</summary>
    void ShowFoundAccount(FoundAccount account);
}
