namespace Engine.UI;

/// <summary>Told when the pointer comes over its object or one of its children.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventRecord eventData);
}
