using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// An on/off selectable: a click flips <see cref="IsOn"/>, which shows <see cref="Graphic"/> (the checkmark)
/// and raises <see cref="OnValueChanged"/>. In a <see cref="ToggleGroup"/> at most one is on. Main thread.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler
{
    [SerializeField]
    private bool isOn;
    [SerializeField]
    private ToggleGroup? group;
    [SerializeField]
    private Graphic? graphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    /// <summary>The checkmark, shown while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowGraphic();
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Unregister(this);
            group = value;
            if (group is not null && IsActiveAndEnabled)
            {
                group.Register(this);
                if (isOn)
                {
                    group.NotifyOn(this);
                }
            }
        }
    }

    public bool IsOn
    {
        get => isOn;
        set => Set(value, true);
    }

    /// <summary>Changes the state without raising <see cref="OnValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left && IsInteractable())
        {
            IsOn = !isOn;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        group?.Register(this);
        ShowGraphic();
    }

    protected override void OnDisable()
    {
        group?.Unregister(this);
        base.OnDisable();
    }

    private void Set(bool value, bool notify)
    {
        if (isOn == value)
        {
            return;
        }
        // A group that must keep one on refuses to turn its last one off.
        if (!value && group is { AllowSwitchOff: false } g && IsActiveAndEnabled && !g.AnyOtherOn(this))
        {
            return;
        }
        isOn = value;
        if (value && group is not null && IsActiveAndEnabled)
        {
            group.NotifyOn(this, notify);
        }
        ShowGraphic();
        if (notify)
        {
            OnValueChanged.Invoke(isOn);
        }
    }

    private void ShowGraphic()
    {
        if (graphic is { IsDestroyed: false })
        {
            graphic.CrossFadeAlpha(isOn ? 1 : 0, 0, true);
        }
    }
}
