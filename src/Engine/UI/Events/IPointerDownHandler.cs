namespace Engine.UI;

/// <summary>Told when a press lands on its object or a child that has no down handler of its own.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventRecord eventData);
}
