using Game.Ui.Framework;

namespace Game.Ui.Screens.SignIn;

/// <summary>The item lists the settings pages share, each built once.</summary>
public static class OnOffItems
{
    public const string On = "on";
    public const string Off = "off";

    private static List<StateSwitcherButton.Item>? onOff;
    private static List<StateSwitcherButton.Item>? languages;

    /// <summary>"off" ("setting_off"), then "on" ("setting_on").</summary>
    public static List<StateSwitcherButton.Item> OnOff => onOff ??=
    [
        new() { value = Off, title = "setting_off" },
        new() { value = On, title = "setting_on" },
    ];

    /// <summary>"fa" ("lang_fa"), then "en" ("lang_en").</summary>
    public static List<StateSwitcherButton.Item> Languages => languages ??=
    [
        new() { value = "fa", title = "lang_fa" },
        new() { value = "en", title = "lang_en" },
    ];

    public static string Of(bool on) => on ? On : Off;

    /// <summary>Binds an on/off switcher, when there is one, to a flag.</summary>
    public static void Bind(StateSwitcherButton? switcher, bool current, Action<bool> store)
    {
        switcher?.Init(OnOff, Of(current), item => store(item.value == On));
    }
}
