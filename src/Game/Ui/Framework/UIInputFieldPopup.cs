using System.Globalization;
using Engine;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Text;
using Engine.Ui;
using Game.Core;
using Game.Core.Localization;
using Game.Ui.Screens.Store;

namespace Game.Ui.Framework;

/// <summary>
/// Asks the player for one line or a block of text and hands it to the caller on OK; one form charges gems for the
/// submission and shows the price on its OK button (the caller's submit action charges them). The OK buttons work
/// only once the entry holds <see cref="minLength"/> characters. Main thread.
/// </summary>
public class UIInputFieldPopup : UIPopupBase
{
    public static readonly Color PriceAffordableColor = new(1, 1, 1, 1);
    public static readonly Color PriceShortColor = new(1, 0.36f, 0.32f, 1);

    public LUIInputText? multilineInputText;
    public LUIInputText? singleLineInputText;

    /// <summary>The label of the plain OK button.</summary>
    public LUIText? okButtonText;

    public Button? okButtonSimple;
    public Button? okButtonWithGem;

    /// <summary>The price shown on <see cref="okButtonWithGem"/>.</summary>
    public UiText? gemAmountTxt;

    /// <summary>Gems the current question costs; 0 is free.</summary>
    public int gemPrice;

    /// <summary>Characters from which the OK buttons work; kept from one question to the next unless a question sets it.</summary>
    public int minLength = 3;

    /// <summary>A note the caller may attach to a question; nothing here reads it.</summary>
    public string? note;

    private UiInputField? subscribedMultiline;
    private UiInputField? subscribedSingleLine;

    private Action<string>? onSubmit { get; set; }

    private bool isMultiline { get; set; }

    public static UIInputFieldPopup? Instance => HostSingleton<UIInputFieldPopup>.Live();

    /// <summary>The text of the entry shown for this question.</summary>
    public string EnteredText => (isMultiline ? multilineInputText : singleLineInputText)?.Text ?? string.Empty;

    public void ShowInput(string? title, string? okLabel, Action<string>? onSubmit, Action? onClosed, bool multiline, string? note)
    {
        Open();
        okButtonSimple?.GameObject.SetActive(true);
        okButtonWithGem?.GameObject.SetActive(false);
        UiTexts.SetPlain(okButtonText, okLabel);
        ShowEntry(multiline);
        isMultiline = multiline;
        this.note = note;
        this.onSubmit = onSubmit;
        OnClosed = onClosed;
        gemPrice = 0;
        UiTexts.SetPlain(titleTxt, title);
        // The buttons follow the entry now, not only at its next edit: the other entry of the last question may
        // have left them usable over a text that is too short.
        RefreshButtons();
    }

    public void ShowInputWithGemPrice(int gemPrice, string? title, Action<string>? onSubmit, Action? onClosed, bool multiline, string? note,
        int minLength, int characterLimit)
    {
        Open();
        var price = Math.Max(0, gemPrice);
        if (price != gemPrice)
        {
            Log.Warning($"[UIInputFieldPopup] a gem price of {gemPrice} is asked as free");
        }
        okButtonSimple?.GameObject.SetActive(price == 0);
        okButtonWithGem?.GameObject.SetActive(price > 0);
        ShowEntry(multiline);
        this.minLength = minLength;
        isMultiline = multiline;
        this.note = note;
        this.onSubmit = onSubmit;
        OnClosed = onClosed;
        this.gemPrice = price;
        UiTexts.SetPlain(titleTxt, title);
        if (gemAmountTxt is not null)
        {
            UiTexts.SetPlain(gemAmountTxt, price.ToString(CultureInfo.InvariantCulture));
            gemAmountTxt.Color = StoreGems.GemBalance < price ? PriceShortColor : PriceAffordableColor;
        }
        RefreshButtons();
        SetCharacterLimit(multilineInputText, characterLimit);
        SetCharacterLimit(singleLineInputText, characterLimit);
    }

    /// <summary>Both OK buttons work exactly when the shown entry holds at least <see cref="minLength"/> characters.</summary>
    public void RefreshButtons()
    {
        var usable = LongEnough(EnteredText);
        if (okButtonSimple is not null)
        {
            okButtonSimple.Interactable = usable;
        }
        if (okButtonWithGem is not null)
        {
            okButtonWithGem.Interactable = usable;
        }
    }

    /// <summary>Closes (running the close action) and hands the text to the caller.</summary>
    public void PressOKButton()
    {
        if (!CanSubmit(out var text))
        {
            return;
        }
        Close();
        onSubmit?.Invoke(text);
    }

    /// <summary>Closes; submits only when the player holds the price, else the store's answer to a gem shortage.</summary>
    public void PressOKButton_Gem()
    {
        if (!CanSubmit(out var text))
        {
            return;
        }
        Close();
        if (StoreGems.GemBalance >= gemPrice)
        {
            onSubmit?.Invoke(text);
        }
        else
        {
            StoreGems.OnNotEnoughGems();
        }
    }

    // A second press before the close animation ends, or a press over a too-short text, submits nothing: a
    // submission may cost gems.
    private bool CanSubmit(out string text)
    {
        text = EnteredText;
        return IsOpen && LongEnough(text);
    }

    private bool LongEnough(string text) => new StringInfo(text).LengthInTextElements >= minLength;

    private void ShowEntry(bool multiline)
    {
        multilineInputText?.GameObject.SetActive(multiline);
        singleLineInputText?.GameObject.SetActive(!multiline);
    }

    private static void SetCharacterLimit(LUIInputText? entry, int limit)
    {
        if (entry?.GetComponent<UiInputField>() is { } field)
        {
            field.CharacterLimit = Math.Max(0, limit);
        }
    }

    private void OnEntryChanged(string _) => RefreshButtons();

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!HostSingleton<UIInputFieldPopup>.Claim(this))
        {
            Log.Warning("[UIInputFieldPopup] a second text-entry popup stays unused: " + GameObject.Name);
        }
        subscribedMultiline = multilineInputText?.GetComponent<UiInputField>();
        subscribedSingleLine = singleLineInputText?.GetComponent<UiInputField>();
        if (subscribedMultiline is not null)
        {
            subscribedMultiline.ValueChanged += OnEntryChanged;
        }
        if (subscribedSingleLine is not null)
        {
            subscribedSingleLine.ValueChanged += OnEntryChanged;
        }
        okButtonSimple?.OnClick.AddListener(PressOKButton);
        okButtonWithGem?.OnClick.AddListener(PressOKButton_Gem);
        closeButton?.OnClick.AddListener(Close);
    }

    protected override void OnDestroy()
    {
        if (subscribedMultiline is not null)
        {
            subscribedMultiline.ValueChanged -= OnEntryChanged;
        }
        if (subscribedSingleLine is not null)
        {
            subscribedSingleLine.ValueChanged -= OnEntryChanged;
        }
        HostSingleton<UIInputFieldPopup>.Release(this);
    }
}
