namespace Engine.Ui;

/// <summary>A press landed on an object that can be dragged: a drag may follow.</summary>
public interface IInitializePotentialDragHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
