using System.Numerics;
using Engine;
using Engine.Core;
using Engine.Rendering;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Scene;
using Game.Core.Shared;
using Game.Net.Session;
using Game.Ui.Framework;
using Protocol.Account;

namespace Game.Ui.Screens.SignIn;

/// <summary>
/// The phone-number popup: binds this account to a number ("connect") or finds the account that owns a number
/// ("recover") through a text message with a server-issued code. It shows the code, the number to text and a QR
/// code of both for another phone, waits two minutes for the outcome, and offers a found account for recovery.
/// One per scene, reached through <see cref="Instance"/>. Main thread.
/// </summary>
public sealed class UIPhonenumberConnector : AccountPopup, IPhonenumberScreen
{
    public const string ModeConnect = LinkStatusResult.ModeConnect;
    public const string ModeRecover = LinkStatusResult.ModeRecover;

    /// <summary>The size value handed to the QR encoder: pixels per module.</summary>
    public const int QrModulePixels = 4;

    /// <summary>How long the outcome of a sent message is waited for.</summary>
    public static readonly TimeSpan WaitTime = TimeSpan.FromSeconds(120);

    private Action<string?>? resultCallback;
    private bool measured;
    private Vector2 otherDeviceOrigin, sentOtherOrigin, qrOrigin;
    private int starts;

    // Collaborators, resolved once (again only if the one found has gone).
    private PhonenumberManager? phonenumbers;

    public static UIPhonenumberConnector? Instance => HostSingleton<UIPhonenumberConnector>.Live();

    public GameObject? loading { get; set; }

    public string sendTo { get; private set; } = string.Empty;

    public string message { get; private set; } = string.Empty;

    public string token { get; private set; } = string.Empty;

    public UITimer? uITimer { get; set; }

    public GameObject? recoveryWindow { get; set; }

    private PhonenumberManager Phonenumbers => phonenumbers is { } found && EngineObject.IsAlive(found) ? found : phonenumbers = PhonenumberManager.Instance;

    public LUIText? recoveryAccountInfo { get; set; }

    public Button? recoveryButton { get; set; }

    public Button? recoveryCancel { get; set; }

    public LUIText? hintText { get; set; }

    public LUIText? otherDeviceSendText { get; set; }

    public LUIText? otherDeviceText { get; set; }

    public RawImage? qrSend { get; set; }

    public RawImage? qrWaiting { get; set; }

    public RectTransform? cancelWaitingButton { get; set; }

    public float cancelWithQrY { get; set; } = -470f;

    public float cancelAloneY { get; set; } = -300f;

    public RectTransform? sendSmsButton { get; set; }

    public RectTransform? sentFromOtherPhoneButton { get; set; }

    public string mode { get; private set; } = ModeConnect;

    public bool startRunning { get; private set; }

    /// <summary>The QR code shown now; replaced (and the old one let go) by each start.</summary>
    public Texture2D? QrCode { get; private set; }

    /// <summary>How many start requests went out.</summary>
    public int Starts => starts;

    /// <summary>Whether the wait for an outcome runs.</summary>
    public bool Waiting => uITimer is { running: true };

    /// <summary>Back closes this popup only; it was opened over the opening scene, not over a window.</summary>
    public bool NoReopenOnBack => noReopenOnBack;

    public void OpenToConnect(Action<string?>? callback) => OpenIn(ModeConnect, callback, reopenUnder: true);

    public void OpenToRecover(Action<string?>? callback) => OpenIn(ModeRecover, callback, reopenUnder: true);

    public void OpenRecover() => OpenToRecover(null);

    public void OpenRecoverFromIntro() => OpenIn(ModeRecover, null, reopenUnder: false);

    /// <summary>The close button: opened over the opening scene it only closes itself; otherwise Back shows what was under it.</summary>
    public void CloseButton()
    {
        if (noReopenOnBack || Framework.UIWindowManager.Instance is not { } manager)
        {
            Close();
            return;
        }
        manager.Back();
        if (IsOpen)
        {
            Close();
        }
    }

    /// <summary>Starts a link in <paramref name="linkMode"/>; a start already on its way is not repeated.</summary>
    public void StartLink(string linkMode)
    {
        if (startRunning)
        {
            return;
        }
        startRunning = true;
        mode = linkMode;
        sendTo = string.Empty;
        loading?.SetActive(true);
        starts++;
        Phonenumbers.StartLink(linkMode, OnStarted);
    }

    public void SendSMS()
    {
        if (!HasStart())
        {
            return;
        }
        if (SmsComposer.Compose(sendTo, message))
        {
            EnterWait(withQr: false);
        }
        else
        {
            LayoutWithoutSend();
        }
    }

    public void SentFromOtherPhone()
    {
        if (HasStart())
        {
            EnterWait(withQr: false);
        }
    }

    /// <summary>Waits for the outcome with the QR code on view, for a message sent from another phone after scanning it.</summary>
    public void WaitWithQr()
    {
        if (HasStart())
        {
            EnterWait(withQr: true);
        }
    }

    public void CancelWaiting()
    {
        loading?.SetActive(false);
        uITimer?.Stop();
        uITimer?.GameObject.SetActive(false);
    }

    public void RecoveryAccount()
    {
        SetRecoveryButtons(false);
        Phonenumbers.Recover(ok =>
        {
            if (!ok)
            {
                SetRecoveryButtons(true);
                ScreenWidgets.ToastKey("phonenumber_recovery_failed");
                return;
            }
            Close();
            RestartSession();
        });
    }

    /// <summary>
    /// Signs in again with the credential just stored: the account connection starts over, the world of the old
    /// account is left, and the sign-in scene walks the player into the recovered account's game.
    /// </summary>
    public static void RestartSession()
    {
        SessionWatcher.ClearConnectedMark();
        Zyvel.Core.ServerHandler.Instance.Connect();
        Zyvel.GameNetwork.General.GameNetworkHandler.Existing?.LeaveWorld();
        SessionWatcher.EnterLoginScene();
    }

    public void CancelRecovery() => recoveryWindow?.SetActive(false);

    bool IPhonenumberScreen.ConfirmStartedLink()
    {
        if (sendTo.Length > 0)
        {
            return true;
        }
        ScreenWidgets.ToastKey("phonenumber_start_failed");
        StartLink(mode);
        return false;
    }

    void IPhonenumberScreen.ShowOutcome(string text, string messageKey)
    {
        loading?.SetActive(false);
        uITimer?.Stop();
        var callback = resultCallback;
        Close();
        ScreenWidgets.ToastKey(messageKey);
        // The server's change of the client data ("phonenumber") comes ahead of its outcome: that is the linked number.
        var phone = PhonenumberManager.GetPhoneNumber();
        callback?.Invoke(phone.Length > 0 ? phone : null);
    }

    void IPhonenumberScreen.ShowFoundAccount(FoundAccount account)
    {
        if (!IsOpen)
        {
            Open();
        }
        SetTitle("phonenumber_recover");
        loading?.SetActive(false);
        uITimer?.Stop();
        uITimer?.GameObject.SetActive(false);
        SetRecoveryButtons(true);
        recoveryWindow?.SetActive(true);
        // The found account's nickname was chosen by a player: shown as written.
        ScreenKit.SetPlain(recoveryAccountInfo, account.Nickname + "  ·  " + account.Level.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void OnCreate() => HostSingleton<UIPhonenumberConnector>.Claim(this);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        QrCode = null;
        if (GameScenePorts.Current.PhonenumberScreen() == this)
        {
            GameScenePorts.Current.PhonenumberScreen = static () => null;
        }
        HostSingleton<UIPhonenumberConnector>.Release(this);
    }

    protected override void OnOpened()
    {
        // The manager hands outcomes to this popup only while it is open.
        GameScenePorts.Current.PhonenumberScreen = () => IsOpen ? this : null;
    }

    private void OpenIn(string linkMode, Action<string?>? callback, bool reopenUnder)
    {
        resultCallback = callback;
        noReopenOnBack = !reopenUnder;
        recoveryWindow?.SetActive(false);
        loading?.SetActive(false);
        if (uITimer is not null)
        {
            uITimer.Stop();
            uITimer.GameObject.SetActive(false);
            uITimer.Finished -= OnTooLate;
            uITimer.Finished += OnTooLate;
        }
        Open();
        StartLink(linkMode);
    }

    private void OnStarted(LinkStartResult? start)
    {
        startRunning = false;
        loading?.SetActive(false);
        if (!IsOpen || IsDestroyed)
        {
            return;
        }
        if (start is null)
        {
            ScreenWidgets.ToastKey("phonenumber_start_failed");
            return;
        }
        sendTo = start.SendTo;
        message = start.Message;
        token = start.Code;
        var recover = mode == ModeRecover;
        SetTitle(recover ? "phonenumber_recover" : "connect_phonenumber");
        if (hintText is not null)
        {
            hintText.Text = recover ? "phonenumber_recover_hint" : "set_phonenumber_desc";
        }
        var other = recover ? "phonenumber_other_device_recover" : "phonenumber_other_device";
        var instructions = ShareResource.Localize(other, token, sendTo);
        ScreenKit.SetPlain(otherDeviceSendText, instructions);
        ScreenKit.SetPlain(otherDeviceText, instructions);
        QrCode = QrTexture.Render("SMSTO:" + sendTo + ":" + token, QrModulePixels);
        if (qrSend is not null)
        {
            qrSend.Texture = QrCode;
        }
        if (qrWaiting is not null)
        {
            qrWaiting.Texture = QrCode;
        }
        if (SmsComposer.CanSend())
        {
            sendSmsButton?.GameObject.SetActive(true);
        }
        else
        {
            LayoutWithoutSend();
        }
        PhonenumberManager.MarkLinkPending();
        PhonenumberManager.ListenForLinkEvents();
    }

    private bool HasStart()
    {
        if (sendTo.Length > 0)
        {
            return true;
        }
        ScreenWidgets.ToastKey("phonenumber_start_failed");
        StartLink(mode);
        return false;
    }

    private void LayoutWithoutSend()
    {
        if (sendSmsButton is null)
        {
            return;
        }
        if (!measured)
        {
            measured = true;
            otherDeviceOrigin = Place(otherDeviceSendText?.GameObject.GetComponent<RectTransform>());
            sentOtherOrigin = Place(sentFromOtherPhoneButton);
            qrOrigin = Place(qrSend?.GameObject.GetComponent<RectTransform>());
        }
        var lift = new Vector2(0, sendSmsButton.SizeDelta.Y + 6);
        sendSmsButton.GameObject.SetActive(false);
        Move(otherDeviceSendText?.GameObject.GetComponent<RectTransform>(), otherDeviceOrigin + lift);
        Move(sentFromOtherPhoneButton, sentOtherOrigin + lift);
        Move(qrSend?.GameObject.GetComponent<RectTransform>(), qrOrigin + lift);
    }

    private void EnterWait(bool withQr)
    {
        otherDeviceText?.GameObject.SetActive(withQr);
        qrWaiting?.GameObject.SetActive(withQr);
        if (cancelWaitingButton is not null)
        {
            cancelWaitingButton.AnchoredPosition = new Vector2(cancelWaitingButton.AnchoredPosition.X, withQr ? cancelWithQrY : cancelAloneY);
        }
        loading?.SetActive(true);
        if (uITimer is not null)
        {
            uITimer.StartCountdown(WaitTime);
            uITimer.GameObject.SetActive(true);
        }
        PhonenumberManager.MarkLinkPending();
        PhonenumberManager.ListenForLinkEvents();
    }

    private void OnTooLate()
    {
        loading?.SetActive(false);
        ScreenWidgets.ToastKey("phonenumber_sms_late");
    }

    private void SetTitle(string key)
    {
        if (titleTxt is not null)
        {
            titleTxt.Text = key;
        }
    }

    private void SetRecoveryButtons(bool on)
    {
        if (recoveryButton is not null)
        {
            recoveryButton.Interactable = on;
        }
        if (recoveryCancel is not null)
        {
            recoveryCancel.Interactable = on;
        }
    }

    private static Vector2 Place(RectTransform? rect) => rect?.AnchoredPosition ?? Vector2.Zero;

    private static void Move(RectTransform? rect, Vector2 to)
    {
        if (rect is not null)
        {
            rect.AnchoredPosition = to;
        }
    }
}
