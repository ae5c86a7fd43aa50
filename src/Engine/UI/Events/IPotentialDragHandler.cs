namespace Engine.UI;

/// <summary>Told at a press that may become a drag of its object, before the drag threshold is passed.</summary>
public interface IPotentialDragHandler
{
    void OnPotentialDrag(PointerEventRecord eventData);
}
