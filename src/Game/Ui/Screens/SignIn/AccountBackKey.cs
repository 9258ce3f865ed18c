using Engine;
using Engine.Input;
using Game.Ui.Framework;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// Escape on a scene without the framework's window manager: it closes the confirm popup unless that is locked,
/// else the account popup on top. Where the window manager runs, it answers Escape itself. Main thread.
/// </summary>
public sealed class AccountBackKey : Behaviour
{
    protected override void Update()
    {
        if (UIWindowManager.Instance is not null || !Input.BackPressed)
        {
            return;
        }
        if (SignInPopup.Instance is { IsOpen: true } confirm)
        {
            confirm.PressClose();
            return;
        }
        AccountPopup.Back();
    }
}
