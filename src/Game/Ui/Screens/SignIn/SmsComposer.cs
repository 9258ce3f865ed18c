using Engine.Diagnostics;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// Composes a text message in the phone's messaging app. A desktop has none: composing answers false, and the phone
/// link shows its QR code for another phone instead.
/// </summary>
public static class SmsComposer
{
    private static bool told;

    /// <summary>Whether this device can send text messages.</summary>
    public static Func<bool> CanSend { get; set; } = static () => false;

    /// <summary>Opens the messaging app on <paramref name="number"/> with <paramref name="body"/>; false when it cannot.</summary>
    public static Func<string, string, bool> Compose { get; set; } = static (_, _) =>
    {
        if (!told)
        {
            told = true;
            Log.Info("[PhoneLink] no messaging app on this device");
        }
        return false;
    };
}
