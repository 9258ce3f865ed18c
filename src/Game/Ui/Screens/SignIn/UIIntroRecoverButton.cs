using Engine;
using Engine.Core;
using Engine.Ui;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// The opening scene's "recover my account" button: it hides the opening scene's canvas, opens the phone-number
/// popup to recover, and shows the canvas again once that popup closes. Main thread.
/// </summary>
public sealed class UIIntroRecoverButton : Behaviour
{
    private bool listening;

    public Canvas? cutsceneCanvas { get; set; }

    public void Open()
    {
        cutsceneCanvas?.GameObject.SetActive(false);
        AccountPopup.AnyClosed -= OnPopupClosed;
        AccountPopup.AnyClosed += OnPopupClosed;
        listening = true;
        UIPhonenumberConnector.Instance?.OpenRecoverFromIntro();
    }

    protected override void OnDestroy()
    {
        if (listening && EngineHost.Current is not null)
        {
            AccountPopup.AnyClosed -= OnPopupClosed;
            listening = false;
        }
    }

    private void OnPopupClosed(AccountPopup popup)
    {
        if (popup is not UIPhonenumberConnector)
        {
            return;
        }
        AccountPopup.AnyClosed -= OnPopupClosed;
        listening = false;
        cutsceneCanvas?.GameObject.SetActive(true);
    }
}
