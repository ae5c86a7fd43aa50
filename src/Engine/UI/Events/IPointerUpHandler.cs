namespace Engine.UI;

/// <summary>Told when the press that went down on its object ends, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventRecord eventData);
}
