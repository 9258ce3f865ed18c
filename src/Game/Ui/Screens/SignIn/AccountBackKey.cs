using Engine;
using Engine.Core;
using Engine.Input;
using Game.Ui.Framework;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// Escape on a scene without the framework's window manager: it closes the confirm popup unless that is locked,
/// else the account popup on top. Where the window manager runs, it answers Escape itself. Main thread.
/// </summary>
public sealed class AccountBackKey : Behaviour
{
    /// <summary>What Escape does here; true when it closed something.</summary>
    public static bool Back()
    {
        if (UIConfirm_popup.Instance is { IsOpen: true } confirm)
        {
            // A locked question stays until it is answered.
            if (!confirm.HasBack)
            {
                return false;
            }
            confirm.CloseButton();
            return true;
        }
        return AccountPopup.Back();
    }

    protected override void Update()
    {
        if (UIWindowManager.Instance is not null || !Input.BackPressed)
        {
            return;
        }
        Back();
    }
}
