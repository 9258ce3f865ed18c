using Engine;
using Engine.Core;
using Engine.Diagnostics;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// Composes a text message in the phone's messaging app. A desktop has none: composing answers false, and the phone
/// link shows its QR code for another phone instead. Each engine host keeps its own (a test replaces them on its
/// host only); a host that set none uses the desktop's. Main thread of the host.
/// </summary>
public static class SmsComposer
{
    private static readonly ServiceKey<Func<bool>> CanSendKey = new("SmsComposer.CanSend");
    private static readonly ServiceKey<Func<string, string, bool>> ComposeKey = new("SmsComposer.Compose");
    private static readonly Func<bool> Never = static () => false;
    private static readonly Func<string, string, bool> NoApp = static (_, _) =>
    {
        if (!told)
        {
            told = true;
            Log.Info("[PhoneLink] no messaging app on this device");
        }
        return false;
    };

    private static bool told;

    /// <summary>Whether this device can send text messages.</summary>
    /// <exception cref="InvalidOperationException">Set with no host current on this thread.</exception>
    public static Func<bool> CanSend
    {
        get => CanSendKey.Value ?? Never;
        set => CanSendKey.Value = value;
    }

    /// <summary>Opens the messaging app on a number with a body; false when it cannot.</summary>
    /// <exception cref="InvalidOperationException">Set with no host current on this thread.</exception>
    public static Func<string, string, bool> Compose
    {
        get => ComposeKey.Value ?? NoApp;
        set => ComposeKey.Value = value;
    }
}
