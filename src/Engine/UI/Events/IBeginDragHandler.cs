namespace Engine.UI;

/// <summary>Told when a press under its object has moved past the drag threshold.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventRecord eventData);
}
