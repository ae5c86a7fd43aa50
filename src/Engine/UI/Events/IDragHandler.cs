namespace Engine.UI;

/// <summary>Told on every move of a drag of its object; the nearest drag handler above a press owns the drag.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventRecord eventData);
}
