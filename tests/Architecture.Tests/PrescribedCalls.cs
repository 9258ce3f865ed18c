namespace Architecture.Tests;

/// <summary>
/// The calls from the game's lower subsystems (Core, Data) into its UI that the design calls for. Every other
/// reference from those subsystems to the UI fails <see cref="CrossSubsystemCallTests"/>. The list is the record of
/// which cross-subsystem calls are prescribed: a new one is added here on purpose, with what it is for, and in the
/// same words to the list in docs/architecture.md. A caller may name the type of a callee it has a prescribed
/// call of (a local or a field that holds it) without a line of its own.
/// </summary>
public static class PrescribedCalls
{
    /// <summary>One prescribed call: the calling type, the UI type called and its member (a property without get_/set_).</summary>
    public sealed record Call(string Caller, string Callee, string Member, string Purpose)
    {
        /// <summary>The line docs/architecture.md lists it by.</summary>
        public string DocLine => $"`{Short(Caller)}` → `{Short(Callee)}.{Member}` ({Purpose})";

        private static string Short(string fullName) => fullName[(fullName.LastIndexOf('.') + 1)..];
    }

    public static IReadOnlyList<Call> All { get; } =
    [
        // The world manager opens, updates and closes the HUD, map, shop, waiting and connect-to-world windows.
        new("Game.Core.World.WorldManager", "Game.Ui.Hud.UIGameWindow", "Instance", "the world manager's windows"),
        new("Game.Core.World.WorldManager", "Game.Ui.Hud.UIGameWindow", "OnWorldStart", "the world manager's windows"),
        new("Game.Core.World.WorldManager", "Game.Ui.Hud.UIGameWindow", "uIChangeServerButton", "the world manager's windows"),
        new("Game.Core.World.WorldManager", "Game.Ui.Screens.Social.UIChangeServerButton", "ShowTitle", "the world manager's windows"),
        new("Game.Core.World.WorldManager", "Game.Ui.Hud.UIMapWindow", "Instance", "the world manager's windows"),
        new("Game.Core.World.WorldManager", "Game.Ui.Hud.UIMapWindow", "RemoveMarker", "the world manager's windows"),
        new("Game.Core.World.WorldManager", "Game.Ui.Screens.Social.UIConnectToWorld", "Instance", "the world manager's windows"),
        new("Game.Core.World.WorldManager", "Game.Ui.Screens.Social.UIConnectToWorld", "Play", "the world manager's windows"),
        new("Game.Core.World.WorldManager", "Game.Ui.Framework.UIWaiting", "Instance", "the world manager's windows"),
        new("Game.Core.World.WorldManager", "Game.Ui.Framework.UIWaiting", "Show", "the world manager's windows"),
        new("Game.Core.World.WorldManager", "Game.Ui.Screens.Store.UIShopWindow", "Instance", "the world manager's windows"),
        new("Game.Core.World.WorldManager", "Game.Ui.Screens.Store.UIShopWindow", "PurchaseInProgress", "the world manager's windows"),
        new("Game.Core.World.WorldManager", "Game.Ui.Screens.Store.UIShopWindow", "RefreshData", "the world manager's windows"),

        // An energizing resource plays the power effect when it is eaten.
        new("Game.Data.EnergizingResource", "Game.Ui.Hud.UIScreenEffect", "Instance", "the power effect of an energizing resource"),
        new("Game.Data.EnergizingResource", "Game.Ui.Hud.UIScreenEffect", "ShowEffect", "the power effect of an energizing resource"),

        // A terms asset asks the terms popup whether its text was accepted, or shows it.
        new("Game.Data.TermsAndConditionData", "Game.Ui.Screens.Social.UITerms_Conditions", "CheckAccepted", "the terms popup of a terms asset"),
        new("Game.Data.TermsAndConditionData", "Game.Ui.Screens.Social.UITerms_Conditions", "ShowTerms", "the terms popup of a terms asset"),

        // An ability card that may not be used says why in a toast.
        new("Game.Data.InteractiveCardAbility", "Game.Ui.Framework.UIToast", "ShowToast", "the refusal toast of an ability card"),
    ];
}
