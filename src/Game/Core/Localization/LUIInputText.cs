using Engine;
using Engine.Core;
using Engine.Text;
using Engine.Ui;

namespace Game.Core.Localization;

/// <summary>
/// An input field whose typed text is shown through a <see cref="LUIText"/> (<see cref="rtlText"/>), so Persian
/// input appears joined and right to left as the player types. Main thread.
/// </summary>
public sealed class LUIInputText : Behaviour
{
    private UiInputField? inputField;
    private bool subscribed;

    /// <summary>The text that shows what was typed (shown as typed, never as a localization key).</summary>
    public LUIText? rtlText { get; set; }

    /// <summary>The field's text; setting it sets the field and the display.</summary>
    public string Text
    {
        get => Field?.Text ?? string.Empty;
        set
        {
            if (Field is { } f)
            {
                f.Text = value;
            }
            UpdateDisplay();
        }
    }

    private UiInputField? Field
    {
        get
        {
            if (!subscribed)
            {
                subscribed = true;
                inputField = GameObject.GetComponent<UiInputField>();
                if (inputField is not null)
                {
                    inputField.ValueChanged += OnFieldChanged;
                    inputField.Submit += OnFieldChanged;
                }
            }
            return inputField;
        }
    }

    protected override void Awake() => _ = Field;

    protected override void OnEnable() => UpdateDisplay();

    protected override void OnDestroy()
    {
        if (inputField is not null)
        {
            inputField.ValueChanged -= OnFieldChanged;
            inputField.Submit -= OnFieldChanged;
        }
    }

    private void OnFieldChanged(string _) => UpdateDisplay();

    private void UpdateDisplay()
    {
        if (rtlText is null)
        {
            return;
        }
        // What a player types is never looked up as a key.
        rtlText.autoTranslate = false;
        rtlText.Text = Field?.Text ?? string.Empty;
    }
}
