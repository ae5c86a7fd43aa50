namespace Engine.UI;

/// <summary>Told when the drag of its object ends.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventRecord eventData);
}
