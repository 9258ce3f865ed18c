namespace Engine.Ui;

/// <summary>The pointer moved while over the object.</summary>
public interface IPointerMoveHandler
{
    void OnPointerMove(PointerEventData eventData);
}
