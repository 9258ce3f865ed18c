using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Shared;
using Game.Data;
using Game.Data.Economy;
using Game.Ui.Screens.Store;

namespace Game.Ui.Framework;

/// <summary>
/// The client's one yes/no question, and the payment question for prices in coins: when the player lacks coins it
/// becomes an offer to cover the shortage with gems. The popup closes itself before it runs the chosen action, so a
/// double tap runs it once. Texts handed in are shown as given. Main thread.
/// </summary>
public sealed class UIConfirm_popup : UIPopupBase
{
    private static readonly Action Nothing = static () => { };

    private Action? okAction;
    private Action? cancelAction;

    public LUIText? descriptionTxt;
    public LUIText? okText;
    public LUIText? cancelText;
    public Button? okButton;
    public Button? cancelButton;

    /// <summary>The caller's tag of the current question; nothing here depends on it.</summary>
    public string tag = "";

    public static UIConfirm_popup? Instance => HostSingleton<UIConfirm_popup>.Live();

    public void Show(string? title, string? text, string? okLabel, Action? okAction, string? cancelLabel, Action? cancelAction,
        bool showCloseButton, string? tag, bool mandatory)
    {
        this.tag = tag ?? "";
        this.okAction = okAction;
        this.cancelAction = cancelAction;
        okButton?.GameObject.SetActive(!string.IsNullOrEmpty(okLabel));
        cancelButton?.GameObject.SetActive(!string.IsNullOrEmpty(cancelLabel));
        HasBack = !mandatory;
        closeButton?.GameObject.SetActive(showCloseButton && !mandatory);
        UiTexts.SetPlain(titleTxt, title);
        UiTexts.SetPlain(okText, okLabel);
        UiTexts.SetPlain(descriptionTxt, text);
        if (cancelLabel is not null)
        {
            UiTexts.SetPlain(cancelText, cancelLabel);
        }
        Open();
    }

    public void ShowGeneral(Action? okAction, Action? cancelAction) =>
        Show(ShareResource.Localize("popup_confirm_general_title"), ShareResource.Localize("popup_confirm_general_desc"),
            ShareResource.Localize("yes"), okAction, ShareResource.Localize("no"), cancelAction, true, "", false);

    public void ShowGeneralOk(Action? okAction) => ShowGeneral(okAction, Close);

    public void ShowAmount(string? title, string? text, int amount, string unitKey, Action? okAction, Action? cancelAction) =>
        Show(title, text + "\n" + amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + ShareResource.Localize(unitKey),
            ShareResource.Localize("yes"), okAction, ShareResource.Localize("no"), cancelAction ?? Nothing, true, "", false);

    /// <summary>
    /// Asks the player to pay <paramref name="coinPrice"/> coins; <paramref name="onResult"/> gets false for paying in
    /// coins and true for covering a shortage with gems, <paramref name="onCancel"/> runs when the player declines.
    /// With <paramref name="askOnlyOnShortage"/>, a player who holds the coins is not asked at all.
    /// </summary>
    public void ConfirmCoinPayment(string? title, string? text, int coinPrice, Action<bool>? onResult, Action? onCancel, bool askOnlyOnShortage) =>
        PlayerEconomy.GemsToCover(coinPrice, gems => AskPayment(title, text, coinPrice, gems, onResult, onCancel, askOnlyOnShortage));

    public void OkClick()
    {
        if (!IsOpen)
        {
            return;
        }
        Close();
        okAction?.Invoke();
    }

    public void CancelClick()
    {
        if (!IsOpen)
        {
            return;
        }
        Close();
        cancelAction?.Invoke();
    }

    public void CloseButton() => CancelClick();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!HostSingleton<UIConfirm_popup>.Claim(this))
        {
            Log.Warning("[UIConfirm_popup] a second confirm popup stays unused: " + GameObject.Name);
        }
        okButton?.OnClick.AddListener(OkClick);
        cancelButton?.OnClick.AddListener(CancelClick);
        closeButton?.OnClick.AddListener(CloseButton);
    }

    protected override void OnDestroy() => HostSingleton<UIConfirm_popup>.Release(this);

    private void AskPayment(string? title, string? text, int coins, int gems, Action<bool>? onResult, Action? onCancel, bool askOnlyOnShortage)
    {
        if (askOnlyOnShortage && gems < 1)
        {
            onResult?.Invoke(false);
            return;
        }
        if (gems < 1)
        {
            void PayCoins() => onResult?.Invoke(false);
            if (UICoin_popup.Instance is { } coinPopup)
            {
                coinPopup.Show(coins, title, text, PayCoins, onCancel);
            }
            else
            {
                ShowAmount(title, text, coins, "coin", PayCoins, onCancel);
            }
            return;
        }
        void PayGems() => onResult?.Invoke(true);
        var shortage = ShareResource.Localize("coin_shortage");
        var offer = ShareResource.Localize("gems_to_coins");
        if (UIGem_popup.Instance is { } gemPopup)
        {
            gemPopup.Show(gems, shortage, offer, PayGems, onCancel);
        }
        else
        {
            ShowAmount(shortage, offer, gems, "gem", PayGems, onCancel);
        }
    }
}
