namespace Engine.UI;

/// <summary>Told when the pointer moves while over its object or one of its children.</summary>
public interface IPointerMoveHandler
{
    void OnPointerMove(PointerEventRecord eventData);
}
