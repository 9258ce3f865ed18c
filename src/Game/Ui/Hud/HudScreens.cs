using Engine;
using Engine.Core;
using Engine.Diagnostics;

namespace Game.Ui.Hud;

/// <summary>
/// The screens the HUD's buttons open, by name ("shop" with a tab, "levelup", "chat", "backpack", "settings",
/// "profile", "nearby", "chestcycle", "motion"): each screen registers how it opens when its scene builds it, so the
/// HUD needs no reference to screens of other parts of the game. A button whose screen this scene lacks logs that once
/// and does nothing. Main thread; per host.
/// </summary>
public static class HudScreens
{
    public const string Shop = "shop";
    public const string LevelUp = "levelup";
    public const string Chat = "chat";
    public const string Backpack = "backpack";
    public const string Settings = "settings";
    public const string Profile = "profile";
    public const string Nearby = "nearby";
    public const string ChestCycle = "chestcycle";

    private static readonly ServiceKey<Dictionary<string, Action<string?>>> Openers = new("HudScreens.Openers");
    private static readonly ServiceKey<HashSet<string>> Missing = new("HudScreens.Missing");

    /// <summary>Tells the HUD how the screen <paramref name="name"/> opens; the argument is a tab or an id, may be null.</summary>
    public static void Register(string name, Action<string?> open)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(open);
        Openers.GetOrCreate(static () => new Dictionary<string, Action<string?>>(StringComparer.Ordinal))[name] = open;
    }

    public static void Unregister(string name) => Openers.Value?.Remove(name);

    public static bool Has(string name) => Openers.Value?.ContainsKey(name) == true;

    /// <summary>Opens the screen <paramref name="name"/> with <paramref name="argument"/>; false when the scene has none.</summary>
    public static bool Open(string name, string? argument = null)
    {
        if (Openers.Value is { } openers && openers.TryGetValue(name, out var open))
        {
            open(argument);
            return true;
        }
        if (Missing.GetOrCreate(static () => new HashSet<string>(StringComparer.Ordinal)).Add(name))
        {
            Log.Info("[HUD] this scene has no screen '" + name + "'");
        }
        return false;
    }

    public static void OpenShop(string tab) => Open(Shop, tab);

    public static void OpenLevelUp() => Open(LevelUp);
}
