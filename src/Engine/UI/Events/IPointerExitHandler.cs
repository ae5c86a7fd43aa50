namespace Engine.UI;

/// <summary>Told when the pointer leaves its object and its children, or lifts off them.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventRecord eventData);
}
