namespace Engine.Ui;

/// <summary>
/// A selectable that raises <see cref="OnClick"/> when the left pointer is pressed and released on it while it
/// is interactable. Main thread.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }
        Press();
    }

    /// <summary>Clicks the button from code (does nothing while it is not interactable).</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
