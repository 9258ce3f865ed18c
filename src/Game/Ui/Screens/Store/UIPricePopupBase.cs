using System.Globalization;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Ui.Framework;

namespace Game.Ui.Screens.Store;

/// <summary>
/// What the coin and the gem popup share: an amount, a title and a text (already localized), OK and cancel. Each
/// show replaces the actions; OK and cancel close the popup first, so a double tap runs once. Main thread.
/// </summary>
public abstract class UIPricePopupBase : UIPopupBase
{
    private Action? okAction;
    private Action? cancelAction;

    public LUIText? descriptionTxt;
    public UiText? amountTxt;
    public Button? okButton;
    public Button? cancelButton;

    public int Amount { get; private set; }

    /// <summary>Fills the popup and opens it; <paramref name="cancel"/> may be null.</summary>
    public void Show(int amount, string? title, string? text, Action? ok, Action? cancel)
    {
        Amount = amount;
        okAction = ok;
        cancelAction = cancel;
        UiTexts.SetPlain(titleTxt, title);
        UiTexts.SetPlain(descriptionTxt, text);
        UiTexts.SetPlain(amountTxt, amount.ToString(CultureInfo.InvariantCulture));
        Open();
    }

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

    protected override void OnCreate()
    {
        base.OnCreate();
        okButton?.OnClick.AddListener(OkClick);
        cancelButton?.OnClick.AddListener(CancelClick);
        closeButton?.OnClick.AddListener(CancelClick);
    }
}
