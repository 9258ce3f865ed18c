using Engine.Core;

namespace Engine.Ui;

/// <summary>
/// Base of the widgets a player presses: it tracks hover, press and selection and tints its
/// <see cref="TargetGraphic"/> by <see cref="Colors"/> (through the renderer colour, so the graphic's own colour
/// stays). It is usable when <see cref="Interactable"/> and every canvas group above allows interaction.
/// Subclasses override the pointer handlers and call the base. Main thread.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    [SerializeField]
    private bool interactable = true;
    private bool hovered;
    private bool pressed;
    private bool selected;
    private SelectionState shown = (SelectionState)(-1);
    [SerializeField]
    private ColorBlock colors = ColorBlock.Default;
    [SerializeField]
    private Graphic? targetGraphic;

    public bool Interactable
    {
        get => interactable;
        set
        {
            interactable = value;
            if (!value)
            {
                pressed = false;
            }
            RefreshState(false);
        }
    }

    /// <summary>The graphic tinted by state; the one on the same object when not set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            targetGraphic = value;
            shown = (SelectionState)(-1);
            RefreshState(true);
        }
    }

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value;
            shown = (SelectionState)(-1);
            RefreshState(true);
        }
    }

    /// <summary>The state the widget shows now.</summary>
    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : pressed ? SelectionState.Pressed
        : hovered ? SelectionState.Highlighted
        : selected ? SelectionState.Selected
        : SelectionState.Normal;

    public bool IsPointerInside => hovered;

    public bool IsPointerDown => pressed;

    /// <summary>True when this widget and every canvas group above it allow interaction.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>Makes this the event system's selected object.</summary>
    public void Select() => EventSystem.Current?.SetSelectedGameObject(GameObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsInteractable())
        {
            return;
        }
        pressed = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        pressed = false;
        RefreshState(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        RefreshState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        RefreshState(false);
    }

    public virtual void OnSelect(EventSystem eventSystem)
    {
        selected = true;
        RefreshState(false);
    }

    public virtual void OnDeselect(EventSystem eventSystem)
    {
        selected = false;
        RefreshState(false);
    }

    protected override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    protected override void OnEnable() => RefreshState(true);

    protected override void OnDisable()
    {
        hovered = pressed = false;
        RefreshState(true);
    }

    /// <summary>Canvas groups above can change without telling: the tint follows them here.</summary>
    protected override void Update() => RefreshState(false);

    private void RefreshState(bool instant)
    {
        var state = CurrentState;
        if (state == shown || targetGraphic is null || targetGraphic.IsDestroyed)
        {
            return;
        }
        shown = state;
        var tint = state switch
        {
            SelectionState.Highlighted => colors.Highlighted,
            SelectionState.Pressed => colors.Pressed,
            SelectionState.Selected => colors.Selected,
            SelectionState.Disabled => colors.Disabled,
            _ => colors.Normal,
        } * colors.ColorMultiplier;
        targetGraphic.CrossFadeColor(tint, instant ? 0 : colors.FadeDuration, true, true);
    }
}
