using Engine;
using Engine.Core;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Net.Session;
using Zyvel.Core;

namespace Game.Ui.Screens.SignIn;

/// <summary>The phone-number page of the settings: whether a number is linked (masked), and the buttons to link one or recover an account. Main thread.</summary>
public sealed class SettingPhoneNumber : Behaviour
{
    private bool listening;

    // Collaborators, resolved on first use and again only when the one found has gone: the phone-number popup lives
    // with its scene and registers once, as it is made.
    private UIPhonenumberConnector? connector;

    public GameObject? loading { get; set; }

    public Button? connectPhonenumberButton { get; set; }

    public Button? recoverButton { get; set; }

    public GameObject? linkedTag { get; set; }

    public LUIText? phonenumberTxt { get; set; }

    private UIPhonenumberConnector? Connector => connector is { } found && EngineObject.IsAlive(found) ? found : connector = UIPhonenumberConnector.Instance;

    public void Attach()
    {
        connectPhonenumberButton?.OnClick.AddListener(ConnectPhonenumber);
        recoverButton?.OnClick.AddListener(RecoverAccount);
    }

    public void ConnectPhonenumber() => Connector?.OpenToConnect(OnResult);

    public void RecoverAccount() => Connector?.OpenToRecover(OnResult);

    /// <summary>Shows the linked number (masked) or, when <paramref name="number"/> is given, that one.</summary>
    public void Refresh(string? number = null)
    {
        loading?.SetActive(false);
        number ??= PhonenumberManager.GetMaskedPhoneNumber();
        var linked = number.Length > 0;
        connectPhonenumberButton?.GameObject.SetActive(!linked);
        linkedTag?.SetActive(linked);
        recoverButton?.GameObject.SetActive(true);
        phonenumberTxt?.GameObject.SetActive(linked);
        if (linked)
        {
            ScreenKit.SetPlain(phonenumberTxt, ShareResource.Localize("phonenumber_linked", number));
        }
    }

    protected override void OnEnable()
    {
        if (!listening && ServerHandler.Current is not null)
        {
            ServerHandler.FieldChanged += OnFieldChanged;
            listening = true;
        }
        Refresh();
    }

    protected override void OnDisable()
    {
        if (listening)
        {
            ServerHandler.FieldChanged -= OnFieldChanged;
            listening = false;
        }
    }

    private void OnFieldChanged(string name)
    {
        if (name == "clientFlexData")
        {
            Refresh();
        }
    }

    private void OnResult(string? phone)
    {
        if (!IsDestroyed && GameObject.ActiveInHierarchy)
        {
            Refresh(phone is null ? null : PhonenumberManager.MaskPhoneNumber(phone));
        }
    }
}
