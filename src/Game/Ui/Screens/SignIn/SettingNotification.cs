/*
 * Binds the switcher to the notification manager's AllowReminders whenever the page is enabled; a
 * change stores the new choice, and switching off also calls CancelAll, while switching on only
 * sets the flag.
 */
using Engine;
using Engine.Core;
using Game.Core;
using Game.Ui.Framework;

namespace Game.Ui.Screens.SignIn;

/// <summary>The notification page: local reminders on or off. Main thread.</summary>
public sealed class SettingNotification : Behaviour
{
    public StateSwitcherButton? switcher { get; set; }

    protected override void OnEnable()
    {
        var notifications = NotificationManager.Instance;
        OnOffItems.Bind(switcher, notifications.AllowReminders, on =>
        {
            notifications.AllowReminders = on;
            if (!on)
            {
                notifications.CancelAll();
            }
        });
    }
}
